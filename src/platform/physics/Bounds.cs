/*
 * Stores a box as centre and half sizes and derives full size and corners on every read, so
 * changing a field moves them all.
 */
using System.Numerics;

namespace Hatchet.Platform.Physics;

/// <summary>An axis-aligned box in world space, given by its centre and half sizes.</summary>
public struct Bounds
{
    public Vector3 center;

    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public readonly Vector3 size => extents * 2f;

    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - center);
        // Points on a face count as inside; a NaN coordinate fails its comparison and gives false.
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public override readonly string ToString() => $"Bounds(center {center}, extents {extents})";
}
