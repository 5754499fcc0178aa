/*
 * Checks the geometry that Mesh builds: winding, normals, size, texture coordinates, combining and
 * the checks on raw data. Triangles are read as groups of three indices, and a face is taken to
 * point along the cross product of its first two edges, so the tests need no renderer. The shapes
 * are centred on the origin, which lets a simple dot product tell outward from inward. The texture
 * tests take v = 0 as the top of the picture and judge left and right as a viewer outside the
 * shape sees them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Rendering;
using Xunit;

namespace Hatchet.Platform.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// The vector is the full extent expected on each axis, so a radius of 0.5 becomes 1. The
    /// capsule's 2 is its whole height with the caps included.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes => new()
    {
        { "box", Mesh.Box(2f, 1f, 3f), new Vector3(2f, 1f, 3f) },
        { "sphere", Mesh.Sphere(0.5f, 10, 6), new Vector3(1f, 1f, 1f) },
        { "smooth sphere", Mesh.Sphere(0.5f, 8, 5, smooth: true), new Vector3(1f, 1f, 1f) },
        { "face sphere", Mesh.Sphere(0.5f, 12, 8, uvMapping: Mesh.UvMapping.FrontPlanar), new Vector3(1f, 1f, 1f) },
        { "capsule", Mesh.Capsule(0.5f, 2f, 10, 3), new Vector3(1f, 2f, 1f) },
        { "cylinder", Mesh.Cylinder(0.5f, 1.5f, 8), new Vector3(1f, 1.5f, 1f) },
        { "cone", Mesh.Cone(1f, 2f, 6), new Vector3(2f, 2f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outward_and_fill_their_size(string shape, Mesh mesh, Vector3 size)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        Assert.True(mesh.triangleCount > 0, shape);
        for (var i = 0; i < t.Count; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product is twice the triangle's area, so a length near zero means two
            // corners coincide or all three lie on a line.
            Assert.True(face.Length() > 1e-7f, $"{shape}: triangle {i / 3} is degenerate");
            // Every shape is convex around the origin, so a front face points away from it.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{shape}: triangle {i / 3} faces inward");
            // Smooth shapes average their normals across faces, so a normal may lean away from its
            // face; the loose limit of 0.3 allows that but still catches a flipped one.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), mesh.normals[t[i]]) > 0.3f, $"{shape}: a normal of triangle {i / 3} disagrees with its face");
        }
        foreach (var n in mesh.normals) Assert.Equal(1f, n.Length(), 3);
        // Polygons fall a little short of the round shape's extent between their corners.
        var fill = mesh.bounds.size / size;
        // The lower limit leaves room for coarse polygons: the cone's six-sided base of radius 1
        // is 2 wide across corners but only 1.732 across flats, which is 0.866 of its size.
        Assert.True(MathF.Max(fill.X, MathF.Max(fill.Y, fill.Z)) < 1.0001f && MathF.Min(fill.X, MathF.Min(fill.Y, fill.Z)) > 0.85f, $"{shape}: size {mesh.bounds.size}");
        Assert.True(mesh.bounds.center.Length() < 1e-3f, $"{shape}: centre {mesh.bounds.center}");
    }

    [Fact]
    public void Flat_shapes_share_no_vertex_so_every_face_keeps_its_own_normal()
    {
        var mesh = Mesh.Sphere(0.5f, 6, 4);
        // Three vertices of its own for each triangle is exactly what no sharing means; the smooth
        // sphere below must need fewer.
        Assert.Equal(mesh.triangleCount * 3, mesh.vertexCount);
        var smooth = Mesh.Sphere(0.5f, 6, 4, smooth: true);
        Assert.True(smooth.vertexCount < smooth.triangleCount * 3);
        // On a sphere around the origin the smooth normal is the direction of the vertex itself. A
        // vertex at the start and one from the middle are sampled.
        foreach (var i in new[] { 0, smooth.vertexCount / 2 }) Assert.Equal(1f, Vector3.Dot(smooth.normals[i], Vector3.Normalize(smooth.vertices[i])), 3);
    }

    [Fact]
    public void A_face_sphere_shows_the_texture_upright_on_its_forward_side_as_its_viewer_sees_it()
    {
        var mesh = Mesh.Sphere(1f, 16, 8, smooth: true, uvMapping: Mesh.UvMapping.FrontPlanar);
        Vector2 UvNear(Vector3 direction)
        {
            var best = 0;
            for (var i = 1; i < mesh.vertexCount; i++)
            {
                // Finds the vertex lying furthest along the direction. Only comparisons matter, so
                // the direction needn't have length 1, and on a tie the earlier vertex stays.
                if (Vector3.Dot(mesh.vertices[i], direction) > Vector3.Dot(mesh.vertices[best], direction)) best = i;
            }
            return mesh.uv[best];
        }
        var front = UvNear(Vector3.UnitZ);
        Assert.True(Vector2.Distance(front, new Vector2(0.5f, 0.5f)) < 0.05f, $"front {front}");
        Assert.True(UvNear(Vector3.UnitY + Vector3.UnitZ).Y < 0.3f, "the top of the head is the top of the texture");
        // Someone facing the front looks along -Z, so their right is the head's -X.
        Assert.True(UvNear(-Vector3.UnitX + Vector3.UnitZ).X > 0.7f, "the viewer's right is the texture's right");
    }

    [Fact]
    public void Box_faces_show_the_texture_upright_and_unmirrored_from_outside()
    {
        var box = Mesh.Box(2f, 2f, 2f);
        for (var i = 0; i < box.vertexCount; i++)
        {
            var (p, n, uv) = (box.vertices[i], box.normals[i], box.uv[i]);
            // Box normals lie exactly on the axes, so comparing with == works. Corners are at -1
            // or 1, so the sign of a coordinate alone decides whether uv is 0 or 1.
            if (n == Vector3.UnitZ)
            {
                // Facing the front means looking along -Z, with -X on the right.
                Assert.Equal(p.X < 0f ? 1f : 0f, uv.X);
                Assert.Equal(p.Y > 0f ? 0f : 1f, uv.Y);
            }
            else if (n == Vector3.UnitX)
            {
                Assert.Equal(p.Z > 0f ? 1f : 0f, uv.X);
            }
            else if (n == Vector3.UnitY)
            {
                // From above with forward up the picture: texture top toward +Z.
                Assert.Equal(p.Z > 0f ? 0f : 1f, uv.Y);
                Assert.Equal(p.X > 0f ? 1f : 0f, uv.X);
            }
        }
    }

    [Fact]
    public void Combining_moves_each_part_and_keeps_mirrored_parts_facing_out()
    {
        var box = Mesh.Box(1f, 1f, 1f);
        // A negative scale on one axis mirrors the part and so reverses its winding; unless
        // Combine turns the triangles back, the second box would face inwards. The scale comes
        // before the translation, so the offset of -10 isn't mirrored.
        var combined = Mesh.Combine(new List<(Mesh, Matrix4x4)>
        {
            (box, Matrix4x4.CreateTranslation(10f, 0f, 0f)),
            (box, Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateTranslation(-10f, 0f, 0f)),
        });
        Assert.Equal(box.vertexCount * 2, combined.vertexCount);
        // The second box is doubled in height and centred at x = -10, so it reaches -10.5 in x and
        // -1 in y.
        Assert.Equal(new Vector3(-10.5f, -1f, -0.5f), combined.bounds.min);
        Assert.Equal(new Vector3(10.5f, 1f, 0.5f), combined.bounds.max);
        var v = combined.vertices;
        var t = combined.triangles;
        for (var i = 0; i < t.Count; i += 3)
        {
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The parts lie on opposite sides of x = 0, so the sign of a triangle's centre tells
            // which box it belongs to and which point counts as inside.
            var partCentre = centre.X > 0 ? new Vector3(10f, 0f, 0f) : new Vector3(-10f, 0f, 0f);
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, centre - partCentre) > 0f, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(combined.normals[t[i]], centre - partCentre) > 0f, $"normal of triangle {i / 3} points inward");
        }
    }

    [Fact]
    public void Bad_data_is_refused_with_the_mesh_name_and_changes_raise_the_version()
    {
        var mesh = new Mesh("Rock");
        // Three vertices allow indices 0 to 2, so 3 is the first bad one, and the message must
        // name it. The next two calls break other rules: indices come in threes, and the third
        // array must match the vertices in length.
        var error = Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[3], new[] { 0, 1, 3 }));
        Assert.Contains("Rock", error.Message);
        Assert.Contains("3", error.Message);
        Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[3], new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[3], new[] { 0, 1, 2 }, new Vector3[2]));

        var version = mesh.version;
        mesh.SetData(new[] { Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ }, new[] { 0, 1, 2 });
        Assert.True(mesh.version > version);
        // No normals were passed, so SetData worked them out from the winding: X cross -Z is +Y.
        Assert.Equal(Vector3.UnitY, mesh.normals[0]);
    }
}
