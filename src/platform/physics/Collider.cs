using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Hatchet.Platform.Physics;

/// <summary>
/// A collision shape. It is a shape of the nearest rigid body on its own object or above it, and static when there
/// is none; it follows its transform's position, rotation and lossy scale. A trigger pushes nothing: it reports the
/// solid colliders it overlaps through the trigger hooks. Queries never see triggers; disabled colliders and colliders
/// on inactive objects take part in nothing.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest extent a shape is given, in metres, so that a collider scaled to nothing stays valid.</summary>
    internal const float MinExtent = 1e-3f;

    private bool isTriggerValue;
    private Vector3 centerValue;

    internal PhysicsWorld? world;
    internal int id;
    internal Rigidbody? owner;
    internal ColliderShape? shape;
    internal RigidBody? staticBody;
    internal bool shapeDirty;

    // The pose the shape was built from, to notice when the transform has since moved or rescaled it.
    internal Vector3 builtScale;
    internal Vector3 builtPosition;
    internal Quaternion builtRotation;

    // The transform's world version and the centre a static body last followed; -1 until it has.
    internal int followedVersion = -1;
    internal Vector3 followedCenter;

    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value) return;
            isTriggerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            if (centerValue == value) return;
            centerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider is a shape of: the nearest on its object or an ancestor; null when static.</summary>
    public Rigidbody? attachedRigidbody => world == null || destroyed ? null : sceneObject.GetInParent<Rigidbody>();

    /// <summary>The world-space box around the shape at its transform's current pose.</summary>
    public Bounds bounds
    {
        get
        {
            GetWorldPose(out var c, out var r, out var s);
            return ComputeBounds(c, r, s);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="worldPoint"/>, or the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint)
    {
        GetWorldPose(out var c, out var r, out var s);
        return ClosestPointOnShape(worldPoint, c, r, s);
    }

    /// <summary>World centre, rotation and absolute lossy scale of the shape as its transform stands now.</summary>
    internal void GetWorldPose(out Vector3 worldCenter, out Quaternion rotation, out Vector3 scale)
    {
        var t = transform;
        scale = Vector3.Abs(t.lossyScale);
        rotation = t.rotation;
        worldCenter = t.TransformPoint(centerValue);
    }

    /// <summary>A Jitter shape centred at the origin for this scale; <paramref name="shapeRotation"/> turns it into the collider's frame.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion shapeRotation);

    internal abstract Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale);

    internal abstract Vector3 ClosestPointOnShape(Vector3 point, Vector3 worldCenter, Quaternion rotation, Vector3 scale);

    internal abstract void AppendOutline(List<ColliderOutline> outlines, Vector3 worldCenter, Quaternion rotation, Vector3 scale);

    /// <summary>Called by the shape's own settings; the body rebuilds its shapes at the next safe point.</summary>
    internal void ShapeChanged() => world?.ColliderShapeChanged(this);

    internal override void Attached()
    {
        world = engine.physics;
        world.ColliderAttached(this);
    }

    internal override void Detached() => world?.StructureChanged();

    internal override void LiveChanged() => world?.StructureChanged();
}
