using System;
using System.Numerics;
using Raylib_cs;

namespace Hatchet.Desktop.Map;

/// <summary>
/// A picture drawn in memory, no window or GPU: shapes are filled by their distance to each pixel's centre, so
/// every edge is smoothed over one pixel; raylib only encodes the PNG.
/// </summary>
internal sealed class MapCanvas
{
    private readonly float[] rgb;

    public MapCanvas(int width, int height, Color background)
    {
        this.width = width;
        this.height = height;
        rgb = new float[width * height * 3];
        clip = (0, 0, width, height);
        for (var i = 0; i < width * height; i++)
        {
            rgb[i * 3] = background.R / 255f;
            rgb[i * 3 + 1] = background.G / 255f;
            rgb[i * 3 + 2] = background.B / 255f;
        }
    }

    public int width { get; }

    /// <summary>Only pixels inside this rectangle (left, top, right, bottom; right and bottom excluded) are drawn.</summary>
    public (int left, int top, int right, int bottom) clip { get; set; }

    /// <summary>Lets drawing reach the whole picture again.</summary>
    public void ClearClip() => clip = (0, 0, width, height);

    public int height { get; }

    /// <summary>A convex polygon, corners in either winding; <paramref name="hatch"/> darkens diagonal stripes of that pitch in pixels.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> corners, Color color, float hatch = 0f)
    {
        var (min, max) = Bounds(corners);
        var n = corners.Length;
        var sign = Area(corners) >= 0f ? 1f : -1f;
        Span<Vector2> normals = stackalloc Vector2[n];
        Span<float> offsets = stackalloc float[n];
        for (var i = 0; i < n; i++)
        {
            var a = corners[i];
            var edge = corners[(i + 1) % n] - a;
            var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X) * sign);
            normals[i] = normal;
            offsets[i] = Vector2.Dot(normal, a);
        }
        for (var y = (int)MathF.Floor(min.Y); y <= (int)MathF.Ceiling(max.Y); y++)
        {
            for (var x = (int)MathF.Floor(min.X); x <= (int)MathF.Ceiling(max.X); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = float.NegativeInfinity;
                for (var i = 0; i < n; i++) d = MathF.Max(d, Vector2.Dot(normals[i], p) - offsets[i]);
                var c = color;
                if (hatch > 0f && ((x + y) % (int)hatch + (int)hatch) % (int)hatch < hatch * 0.3f) c = Shade(color, 0.88f);
                Blend(x, y, c, Coverage(d));
            }
        }
    }

    /// <summary>A filled disc.</summary>
    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        Shape(centre - new Vector2(radius + 1f), centre + new Vector2(radius + 1f), p => Vector2.Distance(p, centre) - radius, color);
    }

    /// <summary>A circle's outline <paramref name="thickness"/> pixels wide.</summary>
    public void StrokeCircle(Vector2 centre, float radius, float thickness, Color color)
    {
        var reach = radius + thickness + 1f;
        Shape(centre - new Vector2(reach), centre + new Vector2(reach), p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f, color);
    }

    /// <summary>A straight line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var half = thickness * 0.5f;
        var ab = b - a;
        var length2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Shape(Vector2.Min(a, b) - new Vector2(half + 1f), Vector2.Max(a, b) + new Vector2(half + 1f), p =>
        {
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - half;
        }, color);
    }

    /// <summary>A line drawn as dashes of <paramref name="dash"/> pixels with gaps of the same length.</summary>
    public void DashedLine(Vector2 a, Vector2 b, float thickness, float dash, Color color)
    {
        var length = Vector2.Distance(a, b);
        if (length < 1e-3f) return;
        var step = (b - a) / length;
        for (var s = 0f; s < length; s += dash * 2f) Line(a + step * s, a + step * MathF.Min(s + dash, length), thickness, color);
    }

    /// <summary>Lays a coverage mask (0..255 per pixel, row by row) in one colour with its top-left corner at a pixel.</summary>
    public void Mask(int left, int top, int maskWidth, int maskHeight, ReadOnlySpan<byte> coverage, Color color)
    {
        for (var y = 0; y < maskHeight; y++)
        {
            for (var x = 0; x < maskWidth; x++) Blend(left + x, top + y, color, coverage[y * maskWidth + x] / 255f);
        }
    }

    /// <summary>Encodes the picture as a PNG; false when the file could not be written.</summary>
    public unsafe bool SavePng(string path)
    {
        var bytes = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            for (var k = 0; k < 3; k++) bytes[i * 4 + k] = (byte)Math.Clamp((int)MathF.Round(rgb[i * 3 + k] * 255f), 0, 255);
            bytes[i * 4 + 3] = 255;
        }
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }

    /// <summary>The colour with its red, green and blue scaled by <paramref name="factor"/>, alpha kept.</summary>
    public static Color Shade(Color c, float factor) =>
        new((byte)Math.Clamp(c.R * factor, 0f, 255f), (byte)Math.Clamp(c.G * factor, 0f, 255f), (byte)Math.Clamp(c.B * factor, 0f, 255f), c.A);

    /// <summary>The colour moved a fraction <paramref name="t"/> toward <paramref name="to"/>.</summary>
    public static Color Mix(Color from, Color to, float t) => new(
        (byte)(from.R + (to.R - from.R) * t), (byte)(from.G + (to.G - from.G) * t), (byte)(from.B + (to.B - from.B) * t), (byte)(from.A + (to.A - from.A) * t));

    private void Shape(Vector2 min, Vector2 max, Func<Vector2, float> distance, Color color)
    {
        for (var y = (int)MathF.Floor(min.Y); y <= (int)MathF.Ceiling(max.Y); y++)
        {
            for (var x = (int)MathF.Floor(min.X); x <= (int)MathF.Ceiling(max.X); x++) Blend(x, y, color, Coverage(distance(new Vector2(x + 0.5f, y + 0.5f))));
        }
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private void Blend(int x, int y, Color color, float coverage)
    {
        if (coverage <= 0f || x < clip.left || y < clip.top || x >= clip.right || y >= clip.bottom) return;
        var a = coverage * color.A / 255f;
        var i = (y * width + x) * 3;
        rgb[i] += (color.R / 255f - rgb[i]) * a;
        rgb[i + 1] += (color.G / 255f - rgb[i + 1]) * a;
        rgb[i + 2] += (color.B / 255f - rgb[i + 2]) * a;
    }

    private static (Vector2 min, Vector2 max) Bounds(ReadOnlySpan<Vector2> corners)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return (min - Vector2.One, max + Vector2.One);
    }

    private static float Area(ReadOnlySpan<Vector2> corners)
    {
        var sum = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }
}
