using System;
using System.Collections.Generic;
using System.Numerics;
using PlatformMesh = Hatchet.Platform.Rendering.Mesh;

namespace Hatchet.Desktop.Render;

/// <summary>
/// The solids a merged mesh was put together from, found again from its triangles: corners at the same place join
/// their triangles, so each box, cylinder or prism of a model part is one island. Used to leave out the triangles
/// that another solid of the same rigid mesh covers from every side, such as a boot's top inside the shin.
/// </summary>
internal static class MeshIslands
{
    // Corners closer than this (a tenth of a millimetre on a character) are one place, and a corner this near a
    // face lies on it.
    private const float Weld = 1e-4f;

    private sealed class Island
    {
        public readonly List<int> triangles = new();
        public Vector3 min = new(float.MaxValue);
        public Vector3 max = new(float.MinValue);
        public bool closedConvex;
    }

    /// <summary>
    /// The triangles (by their first index in the triangle list) that some closed convex solid of the same mesh hides:
    /// all three corners inside it or on its surface, and not lying on one of its faces while facing the same way
    /// (that face and the triangle fight for the same pixels, so neither may go).
    /// </summary>
    public static HashSet<int> Hidden(PlatformMesh mesh)
    {
        var islands = Find(mesh);
        var hidden = new HashSet<int>();
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        foreach (var island in islands)
        {
            foreach (var solid in islands)
            {
                if (solid == island || !solid.closedConvex || !Overlap(island, solid)) continue;
                foreach (var t in island.triangles)
                {
                    if (!hidden.Contains(t) && HiddenIn(mesh, solid, vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]])) hidden.Add(t);
                }
            }
        }
        return hidden;
    }

    private static List<Island> Find(PlatformMesh mesh)
    {
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        var parent = new int[vertices.Count];
        for (var i = 0; i < parent.Length; i++) parent[i] = i;
        var byPlace = new Dictionary<(int, int, int), int>();
        for (var i = 0; i < vertices.Count; i++)
        {
            var key = Key(vertices[i]);
            if (byPlace.TryGetValue(key, out var other)) Join(parent, i, other);
            else byPlace[key] = i;
        }
        for (var t = 0; t < triangles.Count; t += 3)
        {
            Join(parent, triangles[t], triangles[t + 1]);
            Join(parent, triangles[t], triangles[t + 2]);
        }
        var byRoot = new Dictionary<int, Island>();
        var islands = new List<Island>();
        for (var t = 0; t < triangles.Count; t += 3)
        {
            var root = Root(parent, triangles[t]);
            if (!byRoot.TryGetValue(root, out var island))
            {
                island = new Island();
                byRoot[root] = island;
                islands.Add(island);
            }
            island.triangles.Add(t);
            for (var c = 0; c < 3; c++)
            {
                var v = vertices[triangles[t + c]];
                island.min = Vector3.Min(island.min, v);
                island.max = Vector3.Max(island.max, v);
            }
        }
        foreach (var island in islands) island.closedConvex = IsClosedConvex(mesh, island);
        return islands;
    }

    private static bool HiddenIn(PlatformMesh mesh, Island solid, Vector3 a, Vector3 b, Vector3 c)
    {
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        var normal = FaceNormal(a, b, c);
        if (normal == Vector3.Zero) return false;
        foreach (var f in solid.triangles)
        {
            var p = vertices[triangles[f]];
            var n = FaceNormal(p, vertices[triangles[f + 1]], vertices[triangles[f + 2]]);
            var da = Vector3.Dot(n, a - p);
            var db = Vector3.Dot(n, b - p);
            var dc = Vector3.Dot(n, c - p);
            if (da > Weld || db > Weld || dc > Weld) return false;
            var onFace = da > -Weld && db > -Weld && dc > -Weld;
            if (onFace && Vector3.Dot(n, normal) > 0f) return false;
        }
        return true;
    }

    /// <summary>Every edge shared by two of its triangles and every corner behind every face: a closed convex solid.</summary>
    private static bool IsClosedConvex(PlatformMesh mesh, Island island)
    {
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        if (island.triangles.Count < 4) return false;
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        foreach (var t in island.triangles)
        {
            var n = FaceNormal(vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
            if (n == Vector3.Zero) return false;
            foreach (var u in island.triangles)
            {
                for (var c = 0; c < 3; c++)
                {
                    if (Vector3.Dot(n, vertices[triangles[u + c]] - vertices[triangles[t]]) > Weld) return false;
                }
            }
            for (var c = 0; c < 3; c++)
            {
                var from = Key(vertices[triangles[t + c]]);
                var to = Key(vertices[triangles[t + (c + 1) % 3]]);
                var edge = from.CompareTo(to) < 0 ? (from, to) : (to, from);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        foreach (var uses in edges.Values)
        {
            if (uses != 2) return false;
        }
        return true;
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() <= 1e-20f ? Vector3.Zero : Vector3.Normalize(n);
    }

    private static bool Overlap(Island a, Island b) =>
        a.min.X <= b.max.X + Weld && b.min.X <= a.max.X + Weld
        && a.min.Y <= b.max.Y + Weld && b.min.Y <= a.max.Y + Weld
        && a.min.Z <= b.max.Z + Weld && b.min.Z <= a.max.Z + Weld;

    private static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X / Weld), (int)MathF.Round(v.Y / Weld), (int)MathF.Round(v.Z / Weld));

    private static int Root(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    private static void Join(int[] parent, int a, int b)
    {
        var ra = Root(parent, a);
        var rb = Root(parent, b);
        if (ra != rb) parent[ra] = rb;
    }
}
