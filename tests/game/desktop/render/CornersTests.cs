using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Desktop.Render;
using Hatchet.Platform.Rendering;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.Render;

public class CornersTests
{
    private static Mesh OneColour(Mesh shape)
    {
        var mesh = new Mesh(shape.name);
        mesh.SetData(shape.vertices.ToArray(), shape.triangles.ToArray(), shape.normals.ToArray(), Enumerable.Repeat(new Vector2(0.375f, 0.125f), shape.vertexCount).ToArray());
        return mesh;
    }

    private static Mesh Boxes(params (Vector3 size, Vector3 at)[] boxes) =>
        OneColour(Mesh.Combine(boxes.Select(b => (Mesh.Box(b.size), Matrix4x4.CreateTranslation(b.at))).ToArray()));

    private static readonly Mesh SmoothSphere = OneColour(Mesh.Sphere(0.5f, 10, 6, smooth: true));

    public static TheoryData<string, Mesh, int, int> Cases => new()
    {
        // A box in one swatch, as every body part is: one vertex per corner.
        { "one-colour box", OneColour(Mesh.Box(0.4f, 0.2f, 0.3f)), 8, 12 },
        // Each side maps the whole texture: only corners whose coordinates happen to agree on two sides are shared.
        { "textured box", Mesh.Box(1f, 1f, 1f), 20, 12 },
        // Smooth normals belong to the vertices: each one that a triangle uses stays.
        { "smooth sphere", SmoothSphere, SmoothSphere.triangles.Distinct().Count(), SmoothSphere.triangleCount },
        // Side by side, sharing corners, they read as one solid that is not convex, so nothing is left out.
        { "two touching boxes", Boxes((Vector3.One, Vector3.Zero), (Vector3.One, Vector3.UnitX)), 12, 24 },
        // Overlapping, the box ends inside the other go, as a shin's top inside its boot.
        { "two overlapping boxes", Boxes((Vector3.One, Vector3.Zero), (Vector3.One, new Vector3(0.5f, 0f, 0f))), 16, 20 },
        // A buckle sunk wholly into the body is never seen.
        { "box inside a box", Boxes((Vector3.One, Vector3.Zero), (new Vector3(0.2f), new Vector3(0.1f, 0f, 0f))), 8, 12 },
        // A band flush with a side, facing the same way, fights that side for its pixels: both stay.
        { "two boxes in one place", Boxes((Vector3.One, Vector3.Zero), (Vector3.One, Vector3.Zero)), 8, 24 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shared_corners_keep_the_seen_triangles_in_place(string name, Mesh mesh, int vertices, int triangles)
    {
        var corners = Corners.Shared(mesh);

        Assert.True(vertices == corners.source.Length, $"{name}: {corners.source.Length} vertices");
        Assert.True(triangles * 3 == corners.triangles.Length, $"{name}: {corners.triangles.Length / 3} triangles");
        var original = new HashSet<(Vector3, Vector3, Vector3)>();
        for (var t = 0; t < mesh.triangles.Count; t += 3) original.Add((mesh.vertices[mesh.triangles[t]], mesh.vertices[mesh.triangles[t + 1]], mesh.vertices[mesh.triangles[t + 2]]));
        for (var t = 0; t < corners.triangles.Length; t += 3)
        {
            Vector3 At(int c) => mesh.vertices[corners.source[corners.triangles[t + c]]];
            Assert.Contains((At(0), At(1), At(2)), original);
        }
        // A vertex that keeps its normal is never one a flat face's corner was folded into.
        for (var v = 0; v < corners.source.Length; v++)
        {
            if (!corners.flat[v]) Assert.Contains(v, corners.triangles);
        }
    }
}
