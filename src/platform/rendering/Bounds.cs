using System;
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

    /// <summary>The box around this one after a transform (row-vector System.Numerics convention).</summary>
    public Bounds Transformed(Matrix4x4 matrix)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            corners[i] = Vector3.Transform(corner, matrix);
        }
        var lo = corners[0];
        var hi = corners[0];
        for (var i = 1; i < 8; i++)
        {
            lo = Vector3.Min(lo, corners[i]);
            hi = Vector3.Max(hi, corners[i]);
        }
        return new Bounds(lo, hi);
    }
}
