using System;
using System.Collections.Generic;
using System.Numerics;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// World-space triangles copied from the live sources on the main thread; the worker reads only this.
/// Every triangle is wound so that its upper side is the side agents stand on.
/// </summary>
internal sealed class SourceGeometry
{
    // Box corners by bit: x from bit 0, y from bit 1, z from bit 2; each face wound so (b-a)x(c-a) points out.
    private static readonly int[] BoxTriangles =
    {
        2, 6, 7, 2, 7, 3, // +y
        0, 1, 5, 0, 5, 4, // -y
        1, 3, 7, 1, 7, 5, // +x
        0, 4, 6, 0, 6, 2, // -x
        4, 5, 7, 4, 7, 6, // +z
        0, 2, 3, 0, 3, 1, // -z
    };

    private readonly List<string> sourceNames = new();
    private readonly List<int> sourceFirstTriangle = new();
    private float[] xyz = new float[3 * 64];
    private int[] tris = new int[3 * 64];
    private float[] bottoms = new float[64];

    public int vertexCount { get; private set; }

    /// <summary>The first source that could not be copied, or null; the build then fails with this message.</summary>
    public string? problem { get; private set; }

    public int triangleCount { get; private set; }

    public ReadOnlySpan<float> positions => xyz.AsSpan(0, vertexCount * 3);

    public ReadOnlySpan<int> triangles => tris.AsSpan(0, triangleCount * 3);

    /// <summary>
    /// Per triangle, the bottom of the solid it is the top of, or NaN. An upright box is only its top face with
    /// the solid reaching down to here: one span per column instead of a top, a bottom and four sides.
    /// </summary>
    public ReadOnlySpan<float> solidBottoms => bottoms.AsSpan(0, triangleCount);

    /// <summary>The name of the source a triangle came from, for build error messages.</summary>
    public string SourceOf(int triangle)
    {
        var i = sourceFirstTriangle.BinarySearch(triangle);
        if (i < 0) i = ~i - 1;
        return i >= 0 ? sourceNames[i] : "?";
    }

    public void AddBox(string name, Vector3 center, Vector3 size, Matrix4x4 world)
    {
        BeginSource(name);
        var first = vertexCount;
        var half = size * 0.5f;
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = center + new Vector3(
                (corner & 1) != 0 ? half.X : -half.X,
                (corner & 2) != 0 ? half.Y : -half.Y,
                (corner & 4) != 0 ? half.Z : -half.Z);
            var p = Vector3.Transform(local, world);
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
            AddVertex(p);
        }
        if (IsUpright(world))
        {
            // A vertical prism: its top is the four corners at the top height, wound to face up.
            var top = new int[4];
            var n = 0;
            for (var corner = 0; corner < 8 && n < 4; corner++)
            {
                if (Vertex(first + corner).Y >= high - 1e-4f * MathF.Max(1f, MathF.Abs(high))) top[n++] = first + corner;
            }
            if (n == 4)
            {
                // The top corners in the order the bits give are 0-1-3-2 round the face; wind them upward.
                AddUpwardTriangle(top[0], top[1], top[3], low);
                AddUpwardTriangle(top[0], top[3], top[2], low);
                return;
            }
        }
        // A mirroring transform turns the faces inside out; swap two corners of each triangle back.
        var mirrored = world.GetDeterminant() < 0f;
        for (var t = 0; t < BoxTriangles.Length; t += 3)
        {
            var b = BoxTriangles[t + 1];
            var c = BoxTriangles[t + 2];
            AddTriangle(first + BoxTriangles[t], first + (mirrored ? c : b), first + (mirrored ? b : c));
        }
    }

    /// <summary>True when the transform keeps local x and z horizontal, so a box stays a vertical prism.</summary>
    private static bool IsUpright(Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        const float Tilt = 1e-5f;
        return MathF.Abs(m.M12) <= Tilt * x.Length() && MathF.Abs(m.M32) <= Tilt * z.Length()
            && MathF.Abs(m.M21) <= Tilt * y.Length() && MathF.Abs(m.M23) <= Tilt * y.Length() && y.LengthSquared() > 0f;
    }

    private void AddUpwardTriangle(int a, int b, int c, float bottom)
    {
        var n = Vector3.Cross(Vertex(b) - Vertex(a), Vertex(c) - Vertex(a));
        if (n.Y < 0f) (b, c) = (c, b);
        AddTriangle(a, b, c);
        bottoms[triangleCount - 1] = bottom;
    }

    /// <summary>
    /// Adds a triangle list of either winding. An open surface faces the way most of its area faces up; a closed
    /// one faces the way that gives it a positive volume. Content made for either winding convention then works.
    /// </summary>
    public void AddMesh(string name, Vector3[] vertices, int[] indices, Matrix4x4 world)
    {
        BeginSource(name);
        // The arrays belong to the content and may have changed since the source was set up.
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] < (uint)vertices.Length && indices.Length % 3 == 0) continue;
            problem ??= $"source '{name}' has index {i} = {indices[i]} for {vertices.Length} vertices in {indices.Length} indices";
            return;
        }
        var first = vertexCount;
        var centroid = Vector3.Zero;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], world);
            centroid += p;
            AddVertex(p);
        }
        if (vertices.Length > 0) centroid /= vertices.Length;
        double upArea = 0, totalArea = 0, volume = 0;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = Vertex(first + indices[t]) - centroid;
            var b = Vertex(first + indices[t + 1]) - centroid;
            var c = Vertex(first + indices[t + 2]) - centroid;
            var n = Vector3.Cross(b - a, c - a);
            upArea += n.Y;
            totalArea += n.Length();
            volume += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        var flip = Math.Abs(upArea) > 1e-3 * totalArea ? upArea < 0 : volume < 0;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var b = first + indices[t + 1];
            var c = first + indices[t + 2];
            AddTriangle(first + indices[t], flip ? c : b, flip ? b : c);
        }
    }

    public Vector3 Vertex(int i) => new(xyz[3 * i], xyz[3 * i + 1], xyz[3 * i + 2]);

    private void BeginSource(string name)
    {
        sourceNames.Add(name);
        sourceFirstTriangle.Add(triangleCount);
    }

    private void AddVertex(Vector3 p)
    {
        if (xyz.Length < (vertexCount + 1) * 3) Array.Resize(ref xyz, xyz.Length * 2);
        xyz[3 * vertexCount] = p.X;
        xyz[3 * vertexCount + 1] = p.Y;
        xyz[3 * vertexCount + 2] = p.Z;
        vertexCount++;
    }

    private void AddTriangle(int a, int b, int c)
    {
        if (tris.Length < (triangleCount + 1) * 3) Array.Resize(ref tris, tris.Length * 2);
        if (bottoms.Length < triangleCount + 1) Array.Resize(ref bottoms, bottoms.Length * 2);
        bottoms[triangleCount] = float.NaN;
        tris[3 * triangleCount] = a;
        tris[3 * triangleCount + 1] = b;
        tris[3 * triangleCount + 2] = c;
        triangleCount++;
    }
}
