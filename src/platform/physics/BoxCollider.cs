/*
 * Turns one stored size into a solver shape, world bounds, nearest point and debug outline. All
 * four go through HalfExtents, so they agree on scaling and minimum thickness. Pose and scale
 * arrive as arguments, and only a size that really changes is reported through ShapeChanged.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hatchet.Platform.Physics;

/// <summary>A box collider: <see cref="size"/> is the full extent along each local axis before scaling.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            var v = Vector3.Abs(value);
            if (sizeValue == v) return;
            sizeValue = v;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Each full side is raised to MinExtent before halving: size (2, 1, 0) at scale 1 gives (1,
    /// 0.5, 0.0005).
    /// </summary>
    internal Vector3 HalfExtents(Vector3 scale) => Vector3.Max(sizeValue * scale, new Vector3(MinExtent)) * 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion shapeRotation)
    {
        shapeRotation = Quaternion.Identity;
        var full = HalfExtents(scale) * 2f;
        return new BoxShape(full.X, full.Y, full.Z);
    }

    internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        var half = HalfExtents(scale);
        // The matrix rows are the box's local axes in world space. Turned 45° about z, half sizes
        // (1, 1, 1) give extents near (1.414, 1.414, 1).
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Each world extent is the sum of the box's half extents projected on that world axis.
        var extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(worldCenter, extents * 2f);
    }

    internal override Vector3 ClosestPointOnShape(Vector3 point, Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        var half = HalfExtents(scale);
        // The conjugate undoes a unit rotation, so a per-axis clamp in the box's frame finds the
        // nearest point.
        var local = Vector3.Transform(point - worldCenter, Quaternion.Conjugate(rotation));
        var clamped = Vector3.Clamp(local, -half, half);
        // An inside point is returned as given, without rounding from the trip through the
        // rotation.
        return clamped == local ? point : worldCenter + Vector3.Transform(clamped, rotation);
    }

    internal override void AppendOutline(List<ColliderOutline> outlines, Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        var half = HalfExtents(scale);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the sign on x, y and z: corner 5 is (+x, -y, +z).
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = worldCenter + Vector3.Transform(local, rotation);
        }
        // Corners differ in one bit along each edge.
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // Starting only from the end whose bit is clear adds each of the 12 edges once.
                if ((i & bit) == 0) outlines.Add(new ColliderOutline(corners[i], corners[i | bit], isTrigger));
            }
        }
    }
}
