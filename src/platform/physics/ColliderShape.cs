using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hatchet.Platform.Physics;

/// <summary>
/// The Jitter shape of one collider, placed in its body's frame. It carries what the contact filter and the trigger
/// scan read on every pair, copied from the components at the last safe point.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape inner, JVector translation, JMatrix rotation, Collider collider, Rigidbody? owner)
        : base(inner, translation, rotation)
    {
        this.collider = collider;
        this.owner = owner;
        colliderId = collider.id;
        isTrigger = collider.isTrigger;
        detectCollisions = owner?.detectCollisions ?? true;
        group = owner?.group ?? 0;
    }

    public readonly Collider collider;

    /// <summary>The rigid body this shape belongs to; null for a static collider.</summary>
    public readonly Rigidbody? owner;

    public readonly int colliderId;

    public readonly bool isTrigger;

    public bool detectCollisions;

    /// <summary>Ragdoll group of the owning body; shapes of one group never touch. Zero for static colliders.</summary>
    public int group;

    // The body's pose before the step, for the sweep of a moving trigger.
    public JVector startPosition;
    public JQuaternion startOrientation;
}
