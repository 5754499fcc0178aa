/*
 * Paints antialiased shapes into a square in-memory pixel buffer and copies the result into a
 * texture. Each shape comes down to a bounding box and an inside test, and Paint does the sampling
 * and blending for all of them; Circle goes through Ellipse, and Curve through Polyline to Line.
 * The calls share one buffer, so their order matters: later shapes cover earlier ones, Fill
 * replaces the whole picture, and ToTexture captures what has been painted so far.
 */
using System;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Art;

/// <summary>
/// A small painter for textures drawn by code. Coordinates run 0..1 across and down the image; every shape is
/// antialiased by counting 4 x 4 samples per pixel, and painted over what is already there (straight alpha, so a
/// clear background stays clear around the strokes).
/// </summary>
internal sealed class FaceCanvas
{
    private const int Samples = 4;

    private readonly int size;
    /// <summary>
    /// Row by row from the top, pixel (x, y) at y * size + x, colour not multiplied by alpha. A new
    /// array is all zeros, hence fully clear.
    /// </summary>
    private readonly Vector4[] pixels;

    public FaceCanvas(int size)
    {
        this.size = size;
        pixels = new Vector4[size * size];
    }

    public void Fill(Color color) => Array.Fill(pixels, ToVector(color));

    /// <summary>A filled ellipse turned by <paramref name="degrees"/>; only where <paramref name="clip"/> holds, when given.</summary>
    public void Ellipse(Vector2 centre, Vector2 radii, Color color, float degrees = 0f, Func<Vector2, bool>? clip = null)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        // The longer radius, used both ways, bounds the ellipse at any angle.
        var reach = MathF.Max(radii.X, radii.Y);
        Paint(centre - new Vector2(reach), centre + new Vector2(reach), color, p =>
        {
            // Turns the sample back by the angle so that an unturned ellipse can be tested. As y
            // points down, positive degrees turn the shape clockwise on screen.
            var d = p - centre;
            var x = d.X * cos + d.Y * sin;
            var y = -d.X * sin + d.Y * cos;
            return x * x / (radii.X * radii.X) + y * y / (radii.Y * radii.Y) <= 1f && (clip == null || clip(p));
        });
    }

    public void Circle(Vector2 centre, float radius, Color color, Func<Vector2, bool>? clip = null) =>
        Ellipse(centre, new Vector2(radius), color, 0f, clip);

    /// <summary>A straight stroke with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var r = width * 0.5f;
        // The box grows by r to hold the round ends. Equal end points give a dot of diameter
        // width.
        Paint(Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r), color, p => DistanceToSegment(p, a, b) <= r);
    }

    /// <summary>A round-ended stroke through the points in order.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        // Segments are painted one by one, so a translucent colour builds up where their round
        // ends overlap. Fewer than two points paint nothing.
        for (var i = 0; i + 1 < points.Length; i++) Line(points[i], points[i + 1], width, color);
    }

    /// <summary>A stroke along a quadratic curve from a to c bending toward b.</summary>
    public void Curve(Vector2 a, Vector2 b, Vector2 c, float width, Color color, int steps = 10)
    {
        // The points live on the stack, so steps must stay small, and at least 1. The curve does
        // not reach b: halfway it is at a/4 + b/2 + c/4, so ends at y 0.74 with b at 0.80 dip to
        // 0.77.
        Span<Vector2> points = stackalloc Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            points[i] = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;
        }
        Polyline(points, width, color);
    }

    /// <summary>A filled convex or concave polygon (even-odd rule).</summary>
    public void Polygon(Vector2[] points, Color color)
    {
        // Needs at least one point; an empty array throws here.
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Paint(min, max, color, p => Inside(points, p));
    }

    public void Rect(Vector2 min, Vector2 max, Color color) =>
        Paint(min, max, color, p => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y);

    public Texture ToTexture(string name)
    {
        var texture = new Texture(size, size, name);
        for (var i = 0; i < pixels.Length; i++)
        {
            var v = pixels[i];
            texture.pixels[i] = new Color(v.X, v.Y, v.Z, v.W).ToColor32();
        }
        texture.MarkChanged();
        return texture;
    }

    private void Paint(Vector2 min, Vector2 max, Color color, Func<Vector2, bool> inside)
    {
        // One spare pixel on each side guards against rounding, and the clamp keeps indices in the
        // buffer. A shape wholly off the canvas leaves the loops empty.
        var x0 = Math.Max(0, (int)MathF.Floor(min.X * size) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y * size) - 1);
        var x1 = Math.Min(size - 1, (int)MathF.Ceiling(max.X * size) + 1);
        var y1 = Math.Min(size - 1, (int)MathF.Ceiling(max.Y * size) + 1);
        var paint = ToVector(color);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        if (inside(p)) hits++;
                    }
                }
                if (hits == 0) continue;
                // Coverage scales the alpha: 8 hits of 16 with an opaque colour give 0.5. Over a
                // clear pixel under is then 0 and outAlpha 0.5, and dividing by outAlpha restores
                // the full colour, so edges do not darken.
                var alpha = paint.W * hits / (Samples * Samples);
                ref var target = ref pixels[y * size + x];
                var under = target.W * (1f - alpha);
                var outAlpha = alpha + under;
                var rgb = (new Vector3(paint.X, paint.Y, paint.Z) * alpha + new Vector3(target.X, target.Y, target.Z) * under) / outAlpha;
                target = new Vector4(rgb, outAlpha);
            }
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Clamping t to the segment is what rounds the ends; a segment too short to divide by
        // counts as the point a.
        var t = lengthSquared < VectorMath.TinyLengthSquared ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Counts edges crossed by a ray toward larger x. The first test takes a shared corner
            // into account once and skips level edges, so the division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);
}
