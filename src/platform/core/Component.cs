namespace Hatchet.Platform.Core;

/// <summary>
/// A piece of a scene object: data or behaviour. The engine calls the internal hooks when the component is
/// attached, detached, and when whether it takes part in the scene (enabled and active in the hierarchy) changes.
/// </summary>
public abstract class Component
{
    private bool enabledValue = true;
    private SceneObject? owner;

    public SceneObject sceneObject => owner ?? throw new System.InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform transform => sceneObject.transform;

    public Engine engine => sceneObject.scene.engine;

    /// <summary>True once the component was removed or its object destroyed.</summary>
    public bool destroyed { get; internal set; }

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            var wasLive = isLive;
            enabledValue = value;
            if (owner != null && wasLive != isLive) LiveChanged();
        }
    }

    /// <summary>Enabled, attached, not destroyed and on an object active in the hierarchy.</summary>
    public bool isLive => enabledValue && owner != null && !destroyed && owner.activeInHierarchy;

    public T? Get<T>() where T : class => sceneObject.Get<T>();

    internal void AttachTo(SceneObject target) => owner = target;

    /// <summary>Called once, right after the component joins its object.</summary>
    internal virtual void Attached() { }

    /// <summary>Called once when the component leaves the scene (removed or destroyed).</summary>
    internal virtual void Detached() { }

    /// <summary>Called when <see cref="isLive"/> flips.</summary>
    internal virtual void LiveChanged() { }
}
