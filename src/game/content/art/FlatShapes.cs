using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Art;

/// <summary>Thin shapes in the x-y plane, seen from both sides: stars and rings for effects.</summary>
public static class FlatShapes
{
    /// <summary>A star of <paramref name="points"/> points with outer radius <paramref name="outer"/> and a small thickness.</summary>
    public static Mesh Star(float outer, float inner, int points)
    {
        var outline = new List<Vector2>();
        for (var i = 0; i < points * 2; i++)
        {
            var angle = MathF.PI / 2f + MathF.PI * i / points;
            var r = i % 2 == 0 ? outer : inner;
            outline.Add(new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r));
        }
        return Slab(outline, 0.012f, "Star");
    }

    /// <summary>A ring of <paramref name="segments"/> flat bars round a circle of <paramref name="radius"/>.</summary>
    public static Mesh Ring(float radius, float width, int segments)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var length = 2f * MathF.PI * radius / segments * 1.05f;
        var bar = Mesh.Box(length, width, 0.01f);
        for (var i = 0; i < segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            var place = Matrix4x4.CreateRotationZ(angle + MathF.PI / 2f) * Matrix4x4.CreateTranslation(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            parts.Add((bar, place));
        }
        return Mesh.Combine(parts, "Ring");
    }

    /// <summary>The outline filled as a fan from the origin (so it must see all its edges from there), given a thickness.</summary>
    private static Mesh Slab(List<Vector2> outline, float thickness, string name)
    {
        var n = outline.Count;
        var half = thickness * 0.5f;
        var vertices = new List<Vector3> { new(0f, 0f, -half), new(0f, 0f, half) };
        foreach (var p in outline) vertices.Add(new Vector3(p.X, p.Y, -half));
        foreach (var p in outline) vertices.Add(new Vector3(p.X, p.Y, half));
        var triangles = new List<int>();
        for (var i = 0; i < n; i++)
        {
            var a = i;
            var b = (i + 1) % n;
            // Front (-z) and back (+z) fans, each wound to face outward.
            triangles.AddRange(new[] { 0, 2 + b, 2 + a });
            triangles.AddRange(new[] { 1, 2 + n + a, 2 + n + b });
            // The rim.
            triangles.AddRange(new[] { 2 + a, 2 + b, 2 + n + b });
            triangles.AddRange(new[] { 2 + a, 2 + n + b, 2 + n + a });
        }
        return Mesh.FromTriangles(vertices.ToArray(), triangles.ToArray(), null, smooth: false, name);
    }
}
