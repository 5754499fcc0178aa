using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Art;

/// <summary>Pieces the hero's, the axe's and the chest's models are put together from: placed meshes and flat-shaded prisms.</summary>
internal static class ModelParts
{
    /// <summary>A child object drawing <paramref name="mesh"/> at a local position and Euler rotation in degrees.</summary>
    public static SceneObject Part(Scene scene, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 euler = default)
    {
        var part = scene.Create(name, parent);
        part.transform.localPosition = position;
        part.transform.localEulerAngles = euler;
        var renderer = part.Add<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return part;
    }

    /// <summary>An empty child object, a joint or an anchor, at a local position and Euler rotation in degrees.</summary>
    public static SceneObject Node(Scene scene, SceneObject parent, string name, Vector3 position, Vector3 euler = default)
    {
        var node = scene.Create(name, parent);
        node.transform.localPosition = position;
        node.transform.localEulerAngles = euler;
        return node;
    }

    /// <summary>
    /// A convex outline in the z-y plane (points as (z, y)) extruded along x by <paramref name="thickness"/>, centred on
    /// x = 0, flat-shaded. <paramref name="taper"/> scales the thickness at the outline's far z end (1 keeps it even),
    /// which sharpens a blade toward its edge.
    /// </summary>
    public static Mesh Prism(IReadOnlyList<Vector2> outline, float thickness, float taper = 1f, string name = "Prism")
    {
        var minZ = float.MaxValue;
        var maxZ = float.MinValue;
        foreach (var p in outline)
        {
            minZ = System.MathF.Min(minZ, p.X);
            maxZ = System.MathF.Max(maxZ, p.X);
        }
        var n = outline.Count;
        var vertices = new Vector3[n * 2];
        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var along = maxZ > minZ ? (p.X - minZ) / (maxZ - minZ) : 0f;
            var half = thickness * 0.5f * VectorMath.Lerp(1f, taper, along);
            vertices[i] = new Vector3(half, p.Y, p.X);
            vertices[n + i] = new Vector3(-half, p.Y, p.X);
        }
        var triangles = new List<int>();
        for (var i = 1; i < n - 1; i++)
        {
            triangles.AddRange(new[] { 0, i, i + 1 });
            triangles.AddRange(new[] { n, n + i + 1, n + i });
        }
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            triangles.AddRange(new[] { i, n + i, n + j });
            triangles.AddRange(new[] { i, n + j, j });
        }
        return Mesh.FromTriangles(vertices, Outward(vertices, triangles.ToArray()), name: name);
    }

    /// <summary>A box whose top face is scaled by topScaleX and topScaleZ: a tapered block, flat-shaded.</summary>
    public static Mesh Frustum(Vector3 size, float topScaleX, float topScaleZ, string name = "Frustum")
    {
        var h = size * 0.5f;
        var vertices = new[]
        {
            new Vector3(-h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, h.Z), new Vector3(-h.X, -h.Y, h.Z),
            new Vector3(-h.X * topScaleX, h.Y, -h.Z * topScaleZ), new Vector3(h.X * topScaleX, h.Y, -h.Z * topScaleZ),
            new Vector3(h.X * topScaleX, h.Y, h.Z * topScaleZ), new Vector3(-h.X * topScaleX, h.Y, h.Z * topScaleZ),
        };
        var triangles = new[]
        {
            0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6,
            0, 4, 5, 0, 5, 1, 1, 5, 6, 1, 6, 2, 2, 6, 7, 2, 7, 3, 3, 7, 4, 3, 4, 0,
        };
        return Mesh.FromTriangles(vertices, Outward(vertices, triangles), name: name);
    }

    /// <summary>Orders every triangle of a convex solid so that its face normal points away from the centre.</summary>
    private static int[] Outward(Vector3[] vertices, int[] triangles)
    {
        var centre = Vector3.Zero;
        foreach (var v in vertices) centre += v;
        centre /= vertices.Length;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(normal, (a + b + c) / 3f - centre) < 0f)
            {
                (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
            }
        }
        return triangles;
    }
}
