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

    public static TheoryData<string, Mesh, int> Cases => new()
    {
        // A box in one swatch, as every body part is: one vertex per corner.
        { "one-colour box", OneColour(Mesh.Box(0.4f, 0.2f, 0.3f)), 8 },
        // Each side maps the whole texture: only corners whose coordinates happen to agree on two sides are shared.
        { "textured box", Mesh.Box(1f, 1f, 1f), 20 },
        // Smooth normals belong to the vertices: each one that a triangle uses stays.
        { "smooth sphere", OneColour(Mesh.Sphere(0.5f, 10, 6, smooth: true)), Mesh.Sphere(0.5f, 10, 6, smooth: true).triangles.Distinct().Count() },
        // Two boxes side by side share the four corners where they touch.
        { "two touching boxes", OneColour(Mesh.Combine(new[] { (Mesh.Box(1f, 1f, 1f), Matrix4x4.Identity), (Mesh.Box(1f, 1f, 1f), Matrix4x4.CreateTranslation(1f, 0f, 0f)) })), 12 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shared_corners_keep_every_triangle_in_place(string name, Mesh mesh, int expected)
    {
        var corners = Corners.Shared(mesh);

        Assert.True(expected == corners.source.Length, $"{name}: {corners.source.Length} vertices");
        Assert.Equal(mesh.triangles.Count, corners.triangles.Length);
        for (var i = 0; i < corners.triangles.Length; i++)
        {
            var original = mesh.vertices[mesh.triangles[i]];
            var shared = mesh.vertices[corners.source[corners.triangles[i]]];
            Assert.Equal(original, shared);
            Assert.Equal(mesh.uv[mesh.triangles[i]], mesh.uv[corners.source[corners.triangles[i]]]);
        }
        // A vertex that keeps its normal is never one a flat face's corner was folded into.
        for (var v = 0; v < corners.source.Length; v++)
        {
            if (!corners.flat[v]) Assert.Contains(v, corners.triangles);
        }
    }
}
