using Hatchet.Platform.Core;

namespace Hatchet.Platform.Physics;

/// <summary>The rigid-body world of one engine, stepped by the frame loop.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine engine;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    /// <summary>One fixed step: drive kinematic bodies, step the world, write dynamic transforms back, deliver trigger hooks.</summary>
    internal void Step(float fixedDelta)
    {
        _ = engine;
        _ = fixedDelta;
    }

    /// <summary>Removes bodies and shapes whose components left the scene; called at safe points only.</summary>
    internal void FlushRemovals() { }
}
