using System;
using System.Collections.Generic;
using System.Numerics;

namespace Hatchet.Platform.Core;

/// <summary>The live scene: root objects in order, lookups, cloning from templates and destruction.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<(SceneObject obj, float at)> delayedDestroys = new();
    private readonly Dictionary<Type, KeptWalk> found = new();

    internal Scene(Engine engine) => this.engine = engine;

    public Engine engine { get; }

    /// <summary>The objects without a parent, in order; enumerating it allocates nothing.</summary>
    public ListView<SceneObject> rootObjects => new(roots);

    /// <summary>More than zero while a template builds; creation hooks wait until the whole tree exists.</summary>
    internal int buildDepth { get; private set; }

    /// <summary>Counts reparenting anywhere in the scene, so physics knows when to re-resolve which body owns a collider.</summary>
    internal int hierarchyVersion { get; set; }

    /// <summary>Counts changes of a local scale anywhere in the scene: while it stands, no world scale has changed but by reparenting.</summary>
    internal int scaleVersion { get; set; }

    public SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        roots.Add(obj);
        if (parent != null) obj.transform.SetParent(parent, keepWorld: false);
        return obj;
    }

    public SceneObject Create(string name, SceneObject parent) => Create(name, parent.transform);

    /// <summary>Builds a template at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Clone(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject root;
        buildDepth++;
        try
        {
            root = template.Build(this);
            if (parent != null) root.transform.SetParent(parent, keepWorld: false);
            root.transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0) engine.FlushCreation();
        return root;
    }

    public SceneObject Clone(Template template, Transform? parent = null)
    {
        SceneObject root;
        buildDepth++;
        try
        {
            root = template.Build(this);
            if (parent != null) root.transform.SetParent(parent, keepWorld: false);
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0) engine.FlushCreation();
        return root;
    }

    public SceneObject Clone(string resourcePath, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Clone(engine.resources.GetTemplate(resourcePath), position, rotation, parent);

    /// <summary>Runs a builder as one unit: creation hooks of what it makes wait until it returns.</summary>
    public T Build<T>(Func<T> builder)
    {
        buildDepth++;
        T result;
        try
        {
            result = builder();
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0) engine.FlushCreation();
        return result;
    }

    /// <summary>The first active object with exactly this name, depth first over the roots in order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            var found = FindTagIn(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on active objects, in scene order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        // The walk is kept per type until a change could alter it; callers get a list of their own.
        if (found.TryGetValue(typeof(T), out var kept) && kept.fresh) return new List<T>((List<T>)kept.results);
        var results = new List<T>();
        foreach (var root in roots) root.CollectInChildren(results);
        found[typeof(T)] = new KeptWalk(new List<T>(results));
        return results;
    }

    /// <summary>Asks for destruction at the end of this frame, or at the end of the frame in which the delay has passed.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, engine.time.time + delay));
            return;
        }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>A component joined or left the walk of the scene: the kept walks of its types are stale.</summary>
    internal void ComponentChanged(Component component)
    {
        if (found.Count == 0) return;
        foreach (var (type, walk) in found)
        {
            if (walk.fresh && type.IsInstanceOfType(component)) walk.fresh = false;
        }
    }

    /// <summary>An object's own components joined or left the walk (its activity in the hierarchy changed).</summary>
    internal void ComponentsChanged(SceneObject obj)
    {
        if (found.Count == 0) return;
        foreach (var component in obj.allComponents) ComponentChanged(component);
    }

    /// <summary>A subtree moved in the tree: the kept walks of every type found in it are stale.</summary>
    internal void SubtreeChanged(SceneObject obj)
    {
        if (found.Count == 0) return;
        ComponentsChanged(obj);
        foreach (var child in obj.transform.children) SubtreeChanged(child.sceneObject);
    }

    /// <summary>Completes the destruction requested so far; called at the end of the frame.</summary>
    internal void CompleteDestruction()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (obj.destroyed)
            {
                delayedDestroys.RemoveAt(i);
            }
            else if (engine.time.time >= at)
            {
                delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
        // Destroying can queue more (a behaviour's OnDestroyed may destroy others), so drain until empty.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch)
            {
                if (obj.destroyed) continue;
                obj.transform.DetachFromParentForDestroy();
                DestroyTree(obj);
            }
        }
    }

    internal void Clear()
    {
        foreach (var root in roots.ToArray()) DestroyTree(root);
        roots.Clear();
        found.Clear();
        destroyQueue.Clear();
        delayedDestroys.Clear();
    }

    private static void DestroyTree(SceneObject obj)
    {
        for (var i = obj.transform.childCount - 1; i >= 0; i--)
        {
            DestroyTree(obj.transform.GetChild(i).sceneObject);
        }
        obj.RemoveAllComponentsForDestroy();
        obj.destroyed = true;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.activeInHierarchy) return null;
        if (obj.name == name) return obj;
        foreach (var child in obj.transform.children)
        {
            var found = FindIn(child.sceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject obj, string tag)
    {
        if (!obj.activeInHierarchy) return null;
        if (obj.tag == tag) return obj;
        foreach (var child in obj.transform.children)
        {
            var found = FindTagIn(child.sceneObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    // One type's find-all result, fresh until a component of the type joins, leaves or moves in the walk.
    private sealed class KeptWalk(object results)
    {
        public object results { get; } = results;

        public bool fresh { get; set; } = true;
    }
}
