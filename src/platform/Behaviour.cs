using System.Collections;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Input;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Services;
using Hatchet.Platform.Ui;

namespace Hatchet.Platform;

/// <summary>
/// A component with hooks, called in this order: <see cref="OnCreate"/> (when it first becomes part of an active
/// scene, after its whole template is built), <see cref="OnFirstFrame"/> (before its first frame tick, lower
/// <see cref="firstFrameOrder"/> first), then every frame <see cref="OnPhysicsStep"/> with
/// <see cref="OnTriggerEnter"/> and <see cref="OnTriggerStay"/> after each physics step, <see cref="OnFrame"/>,
/// animation, <see cref="OnLateFrame"/>. Hooks run only while the behaviour is enabled on an active object.
/// </summary>
public abstract class Behaviour : Component
{
    internal LifeStage stage;

    internal enum LifeStage
    {
        Attached,
        Created,
        Started,
    }

    /// <summary>First-frame hooks run in ascending order of this value, then in creation order.</summary>
    public virtual int firstFrameOrder => 0;

    protected GameTime Time => engine.time;

    protected PhysicsWorld Physics => engine.physics;

    protected InputState Input => engine.input;

    protected GameRandom Random => engine.random;

    protected Scene Scene => engine.scene;

    protected ILog Log => engine.services.log;

    protected UiSystem Ui => engine.ui;

    protected NavigationSystem Navigation => engine.navigation;

    protected AnimationSystem Animation => engine.animation;

    protected EngineServices Services => engine.services;

    /// <summary>Called once when the behaviour first takes part in an active scene, after its template is complete.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Called once, in the frame's first-frame phase, before the behaviour's first frame tick.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Called once per fixed physics step, before the world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Called once per frame, after the physics steps and first-frame hooks.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Called once per frame after animation has posed the skeletons.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Called after a physics step when a trigger first overlaps another collider (either may be the trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called after every later physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Called once when the behaviour is destroyed or removed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Runs a timed sequence up to its first wait at once; it ends with this behaviour.</summary>
    public Sequence StartSequence(IEnumerator routine) => engine.sequences.Start(this, routine);

    /// <summary>Calls one of this behaviour's own parameterless methods by name after some seconds of game time.</summary>
    public void CallLater(string methodName, float seconds) => engine.delayedCalls.Add(this, methodName, seconds);
}
