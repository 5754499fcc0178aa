using System;
using System.Collections.Generic;
using System.Numerics;

namespace Hatchet.Platform.Rendering;

// The factories: every shape is centred on the origin, y up. Curved shapes come flat-shaded unless smooth is asked
// for, and their segment counts default low because software GL pays per vertex.
public sealed partial class Mesh
{
    public static Mesh Box(float width, float height, float depth) => Box(new Vector3(width, height, depth));

    /// <summary>A box of the given full size; each face maps the whole texture, seen upright from outside.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var builder = new ShapeBuilder();
        // Each face: its centre (along its outward normal) and its up as seen from outside.
        builder.Quad(new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), h.Z);
        builder.Quad(new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), h.Z);
        builder.Quad(new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), h.X);
        builder.Quad(new Vector3(0, -h.Y, 0), new Vector3(0, 0, -h.Z), h.X);
        builder.Quad(new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), h.X);
        builder.Quad(new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), h.X);
        return builder.Build("Box", smooth: true);
    }

    /// <summary>A flat rectangle in the x-z plane facing up, split into a grid of quads.</summary>
    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var builder = new ShapeBuilder();
        for (var iz = 0; iz <= segmentsZ; iz++)
        {
            for (var ix = 0; ix <= segmentsX; ix++)
            {
                var u = (float)ix / segmentsX;
                var v = (float)iz / segmentsZ;
                builder.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        var row = segmentsX + 1;
        for (var iz = 0; iz < segmentsZ; iz++)
        {
            for (var ix = 0; ix < segmentsX; ix++)
            {
                var a = iz * row + ix;
                builder.Triangle(a, a + row, a + row + 1);
                builder.Triangle(a, a + row + 1, a + 1);
            }
        }
        return builder.Build("Plane", smooth: true);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 10, int rings = 6, bool smooth = false, UvMapping uvMapping = UvMapping.Wrap)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var builder = new ShapeBuilder();
        var rows = new List<(float polar, float yOffset)>();
        for (var i = 0; i <= rings; i++) rows.Add((MathF.PI * i / rings, 0f));
        builder.Rings(rows, radius, segments, uvMapping);
        return builder.Build("Sphere", smooth);
    }

    /// <summary>A capsule standing on y; <paramref name="height"/> is the full height, caps included (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 10, int capRings = 3, bool smooth = false)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        var half = Math.Max(0f, height * 0.5f - radius);
        var rows = new List<(float polar, float yOffset)>();
        for (var i = 0; i <= capRings; i++) rows.Add((MathF.PI * 0.5f * i / capRings, half));
        for (var i = 0; i <= capRings; i++) rows.Add((MathF.PI * 0.5f * (1f + (float)i / capRings), -half));
        var builder = new ShapeBuilder();
        builder.Rings(rows, radius, segments, UvMapping.Wrap);
        return builder.Build("Capsule", smooth);
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 10, bool smooth = false)
    {
        segments = Math.Max(3, segments);
        var builder = new ShapeBuilder();
        var top = height * 0.5f;
        var sideStart = builder.count;
        for (var row = 0; row < 2; row++)
        {
            var y = row == 0 ? top : -top;
            for (var j = 0; j <= segments; j++)
            {
                var dir = RingDirection(j, segments);
                builder.Vertex(dir * radius + new Vector3(0, y, 0), dir, new Vector2((float)j / segments, row));
            }
        }
        for (var j = 0; j < segments; j++)
        {
            var a = sideStart + j;
            var b = a + segments + 1;
            builder.Triangle(a, b, b + 1);
            builder.Triangle(a, b + 1, a + 1);
        }
        builder.Cap(top, radius, segments, up: true);
        builder.Cap(-top, radius, segments, up: false);
        // The caps are flat either way; smoothing only rounds the side.
        return builder.Build("Cylinder", smooth);
    }

    /// <summary>A cone with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 10, bool smooth = false)
    {
        segments = Math.Max(3, segments);
        var builder = new ShapeBuilder();
        var top = height * 0.5f;
        var slope = height > 0f ? radius / height : 0f;
        for (var j = 0; j < segments; j++)
        {
            var d0 = RingDirection(j, segments);
            var d1 = RingDirection(j + 1, segments);
            var mid = RingDirection(j + 0.5f, segments);
            var apex = builder.Vertex(new Vector3(0, top, 0), Vector3.Normalize(mid + new Vector3(0, slope, 0)), new Vector2((j + 0.5f) / segments, 0f));
            var b = builder.Vertex(d0 * radius + new Vector3(0, -top, 0), Vector3.Normalize(d0 + new Vector3(0, slope, 0)), new Vector2((float)j / segments, 1f));
            var c = builder.Vertex(d1 * radius + new Vector3(0, -top, 0), Vector3.Normalize(d1 + new Vector3(0, slope, 0)), new Vector2((float)(j + 1) / segments, 1f));
            builder.Triangle(apex, b, c);
        }
        builder.Cap(-top, radius, segments, up: false);
        return builder.Build("Cone", smooth);
    }

    /// <summary>A mesh from raw triangles; normals are computed (per face unless smooth).</summary>
    public static Mesh FromTriangles(Vector3[] vertices, int[] triangles, Vector2[]? uv = null, bool smooth = false, string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetData(vertices, triangles, null, uv);
        return smooth ? mesh : mesh.Flattened();
    }

    /// <summary>Direction of ring point <paramref name="j"/>: +X at 0, then turning toward -Z.</summary>
    private static Vector3 RingDirection(float j, int segments)
    {
        var angle = 2f * MathF.PI * j / segments;
        return new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle));
    }

    private sealed class ShapeBuilder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normalList = new();
        private readonly List<Vector2> uvList = new();
        private readonly List<int> indices = new();

        public int count => positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normalList.Add(normal);
            uvList.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>A face of half-height |up| and half-width <paramref name="halfWidth"/>, upright seen from outside.</summary>
        public void Quad(Vector3 centre, Vector3 up, float halfWidth)
        {
            var normal = Vector3.Normalize(centre);
            // Looking at the face means looking along -normal; in a left-handed frame the viewer's right is up × view.
            var right = Vector3.Normalize(Vector3.Cross(normal, up)) * halfWidth;
            var first = Vertex(centre - right - up, normal, new Vector2(0, 1));
            Vertex(centre + right - up, normal, new Vector2(1, 1));
            Vertex(centre + right + up, normal, new Vector2(1, 0));
            Vertex(centre - right + up, normal, new Vector2(0, 0));
            Triangle(first, first + 2, first + 1);
            Triangle(first, first + 3, first + 2);
        }

        /// <summary>Latitude rows from the top down, each at a polar angle and shifted up or down by an offset.</summary>
        public void Rings(List<(float polar, float yOffset)> rows, float radius, int segments, UvMapping mapping)
        {
            var start = count;
            for (var i = 0; i < rows.Count; i++)
            {
                var (polar, yOffset) = rows[i];
                var sin = MathF.Sin(polar);
                var cos = MathF.Cos(polar);
                for (var j = 0; j <= segments; j++)
                {
                    var normal = RingDirection(j, segments) * sin + new Vector3(0, cos, 0);
                    var uv = mapping == UvMapping.FrontPlanar ? FrontPlanar(normal) : new Vector2((float)j / segments, (float)i / (rows.Count - 1));
                    Vertex(normal * radius + new Vector3(0, yOffset, 0), normal, uv);
                }
            }
            var row = segments + 1;
            for (var i = 0; i < rows.Count - 1; i++)
            {
                for (var j = 0; j < segments; j++)
                {
                    var a = start + i * row + j;
                    var b = a + row;
                    // Skip the triangles that collapse at the poles.
                    if (rows[i + 1].polar < MathF.PI - 1e-4f) Triangle(a, b, b + 1);
                    if (rows[i].polar > 1e-4f) Triangle(a, b + 1, a + 1);
                }
            }
        }

        public void Cap(float y, float radius, int segments, bool up)
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            var centre = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            var first = count;
            for (var j = 0; j <= segments; j++)
            {
                var dir = RingDirection(j, segments);
                Vertex(dir * radius + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
            }
            for (var j = 0; j < segments; j++)
            {
                if (up) Triangle(centre, first + j, first + j + 1);
                else Triangle(centre, first + j + 1, first + j);
            }
        }

        public Mesh Build(string name, bool smooth)
        {
            var mesh = new Mesh(name);
            mesh.SetData(positions.ToArray(), indices.ToArray(), normalList.ToArray(), uvList.ToArray());
            return smooth ? mesh : mesh.Flattened();
        }

        // The front (+Z) half shows the texture upright to someone facing it, whose right is the shape's -X;
        // the back half is pushed out to the rim of the inscribed disc, which a face texture fills with skin.
        private static Vector2 FrontPlanar(Vector3 n)
        {
            var offset = new Vector2(-n.X, -n.Y) * 0.5f;
            if (n.Z < 0f)
            {
                offset = offset.LengthSquared() > 1e-8f ? Vector2.Normalize(offset) * 0.5f : new Vector2(-0.5f, 0f);
            }
            return new Vector2(0.5f, 0.5f) + offset;
        }
    }
}
