/*
 * Gives a sphere's physics shape, bounds, closest point and outline, all sized through
 * ScaledRadius so that they agree for the same scale. Setting a different radius calls
 * ShapeChanged. Rotation affects only the outline, whose three full circles turn with it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hatchet.Platform.Physics;

/// <summary>A sphere collider; its radius follows the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            // The sign is dropped before the comparison, so setting -0.5 over 0.5 counts as no
            // change.
            var v = MathF.Abs(value);
            if (radiusValue == v) return;
            radiusValue = v;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 1.5; MinExtent is the lower bound.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) => MathF.Max(radiusValue * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent);

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion shapeRotation)
    {
        shapeRotation = Quaternion.Identity;
        return new SphereShape(ScaledRadius(scale));
    }

    internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        new(worldCenter, new Vector3(2f * ScaledRadius(scale)));

    internal override Vector3 ClosestPointOnShape(Vector3 point, Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        var r = ScaledRadius(scale);
        var d = point - worldCenter;
        var length = d.Length();
        // A point inside or on the sphere comes back unchanged. With r 1, a point 4 from the
        // centre has its offset multiplied by 0.25.
        return length <= r ? point : worldCenter + d * (r / length);
    }

    internal override void AppendOutline(List<ColliderOutline> outlines, Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        var r = ScaledRadius(scale);
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        ColliderOutline.AppendArc(outlines, worldCenter, x, y, r, 0f, 2f * MathF.PI, isTrigger);
        ColliderOutline.AppendArc(outlines, worldCenter, y, z, r, 0f, 2f * MathF.PI, isTrigger);
        ColliderOutline.AppendArc(outlines, worldCenter, z, x, r, 0f, 2f * MathF.PI, isTrigger);
    }
}
