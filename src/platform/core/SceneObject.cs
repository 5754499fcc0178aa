using System;
using System.Collections.Generic;

namespace Hatchet.Platform.Core;

/// <summary>A node of the scene: name, tag, active flag, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelfValue = true;
    private bool activeInHierarchyValue = true;

    internal SceneObject(Scene scene, string name)
    {
        this.scene = scene;
        this.name = name;
        transform = new Transform(this);
    }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public Scene scene { get; }

    public Transform transform { get; }

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy => activeInHierarchyValue;

    /// <summary>True once destruction has completed at the end of a frame.</summary>
    public bool destroyed { get; internal set; }

    /// <summary>True between a destroy request and its completion at the end of the frame.</summary>
    public bool destroyPending { get; internal set; }

    /// <summary>The components in the order they were added; enumerating it allocates nothing.</summary>
    public ListView<Component> allComponents => new(components);

    /// <summary>True for a reference to an object that still exists.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.destroyed;

    public void SetActive(bool active)
    {
        if (activeSelfValue == active) return;
        var was = activeInHierarchyValue;
        activeSelfValue = active;
        HierarchyActiveMayHaveChanged(was);
    }

    public T Add<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{name}'.");
        component.AttachTo(this);
        components.Add(component);
        scene.ComponentChanged(component);
        scene.engine.ComponentAdded(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.destroyed) return match;
        }
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        var found = Get<T>();
        component = found!;
        return found != null;
    }

    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.destroyed) results.Add(match);
        }
    }

    /// <summary>The first component of the type on this object or the nearest ancestor.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.sceneObject.Get<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first component of the type on this object or a descendant, depth first in child order.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.sceneObject.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return;
        GetAll(results);
        foreach (var child in transform.children) child.sceneObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = transform;
        foreach (var part in path.Split('/'))
        {
            var next = current.Find(part);
            if (next == null) return null;
            current = next;
        }
        return current.sceneObject;
    }

    /// <summary>Removes a component at once; its engine hooks stop and physics lets go of it at the next safe point.</summary>
    public void Remove(Component component)
    {
        if (!components.Remove(component)) return;
        scene.ComponentChanged(component);
        scene.engine.ComponentRemoved(component);
    }

    /// <summary>
    /// Calls every method named <paramref name="methodName"/> that accepts <paramref name="argument"/> on the behaviours
    /// of this object, then of each ancestor in turn. No receiver is required. Inactive objects are skipped.
    /// </summary>
    public void SendUpwards(string methodName, object? argument = null)
    {
        for (var t = transform; t != null; t = t.parent)
        {
            t.sceneObject.SendMessage(methodName, argument);
        }
    }

    /// <summary>Calls the named method on this object's behaviours only; no receiver is required.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        if (!activeInHierarchyValue || destroyed) return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && !behaviour.destroyed)
            {
                MessageDispatch.Invoke(behaviour, methodName, argument);
            }
        }
    }

    public override string ToString() => name;

    internal void RemoveAllComponentsForDestroy()
    {
        for (var i = components.Count - 1; i >= 0; i--)
        {
            scene.engine.ComponentRemoved(components[i]);
        }
        components.Clear();
    }

    internal void HierarchyActiveMayHaveChanged(bool was)
    {
        var parentActive = transform.parent?.sceneObject.activeInHierarchyValue ?? true;
        var now = activeSelfValue && parentActive;
        if (now == was && activeInHierarchyValue == now)
        {
            return;
        }
        activeInHierarchyValue = now;
        scene.ComponentsChanged(this);
        foreach (var component in components)
        {
            if (component.enabled && !component.destroyed) component.LiveChanged();
        }
        foreach (var child in transform.children)
        {
            var so = child.sceneObject;
            so.HierarchyActiveMayHaveChanged(so.activeInHierarchyValue);
        }
        if (now) scene.engine.ObjectActivated(this);
    }
}
