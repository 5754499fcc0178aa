/*
 * Holds an axis-aligned box as two corners and computes centre, size and half size from them on
 * each read; the corners are not reordered, so callers must pass min below max.
 */
using System.Collections.Generic;
using System.Numerics;

namespace Hatchet.Platform.Rendering;

/// <summary>An axis-aligned box given by its corners.</summary>
public readonly record struct Bounds(Vector3 min, Vector3 max)
{
    public Vector3 center => (min + max) * 0.5f;

    public Vector3 size => max - min;

    public Vector3 extents => (max - min) * 0.5f;

    public bool Contains(Vector3 point) =>
        point.X >= min.X && point.Y >= min.Y && point.Z >= min.Z && point.X <= max.X && point.Y <= max.Y && point.Z <= max.Z;

    public static Bounds FromPoints(IReadOnlyList<Vector3> points)
    {
        // An empty list gives a box with both corners at the origin.
        if (points.Count == 0) return default;
        var lo = points[0];
        var hi = points[0];
        for (var i = 1; i < points.Count; i++)
        {
            lo = Vector3.Min(lo, points[i]);
            hi = Vector3.Max(hi, points[i]);
        }
        return new Bounds(lo, hi);
    }
}
