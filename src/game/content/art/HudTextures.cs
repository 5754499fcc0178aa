using System;
using System.Numerics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Art;

/// <summary>The HUD's pictures, drawn by code from distance functions (negative inside), edges smoothed over a pixel.</summary>
internal static class HudTextures
{
    internal static readonly Color Outline = Color.FromHex("#2b2238");
    private const float HaloAlpha = 0.5f;
    private static readonly Color Skin = Color.FromHex("#ffffff");
    private static readonly Color SkinShade = Color.FromHex("#dfe3ee");
    private static readonly Color GoldRim = Color.FromHex("#c8860e");
    private static readonly Color Gold = Color.FromHex("#ffc62a");
    private static readonly Color GoldLight = Color.FromHex("#ffe27a");

    /// <summary>A gold coin seen face on: dark rim, bright face, an embossed star.</summary>
    public static Texture Coin(int size = 128)
    {
        var texture = new Texture(size, size, "HUD coin");
        var c = new Vector2(size * 0.5f);
        var r = size * 0.47f;
        Paint(texture, p =>
        {
            var q = p - c;
            var disc = q.Length() - r;
            var face = q.Length() - r * 0.78f;
            var star = Star(q / r, 0.5f, 0.22f) * r;
            var colour = Color.Lerp(GoldLight, Gold, Coverage(face));
            colour = Color.Lerp(colour, GoldRim, Coverage(-star));
            colour = Color.Lerp(GoldRim, colour, Coverage(face));
            return colour with { a = Coverage(disc) };
        });
        return texture;
    }

    /// <summary>A hand pointing up with the index finger, ready to tap: white with a dark outline and a soft dark glow.</summary>
    public static Texture TappingHand(int width = 200, int height = 256)
    {
        var texture = new Texture(width, height, "HUD hand");
        var s = width / 200f;
        var line = 9f * s;
        var halo = 8f * s;
        Paint(texture, p =>
        {
            var q = p / s;
            var finger = Capsule(q, new Vector2(86, 36), new Vector2(86, 140), 24);
            var knuckle1 = Capsule(q, new Vector2(120, 122), new Vector2(120, 152), 21);
            var knuckle2 = Capsule(q, new Vector2(150, 134), new Vector2(150, 162), 20);
            var knuckle3 = Capsule(q, new Vector2(175, 150), new Vector2(173, 174), 17);
            var thumb = Capsule(q, new Vector2(34, 142), new Vector2(72, 192), 22);
            var palm = RoundedBox(q - new Vector2(124, 198), new Vector2(62, 50), 30);
            var hand = Min(finger, knuckle1, knuckle2, knuckle3, thumb, palm) * s;
            // Creases between the folded fingers, drawn as thin outline strokes inside the hand.
            var crease = Math.Min(Math.Abs(knuckle1 * s), Math.Min(Math.Abs(knuckle2 * s), Math.Abs(knuckle3 * s)));
            var fill = Color.Lerp(Skin, SkinShade, Math.Clamp((q.Y - 120f) / 140f, 0f, 1f));
            var inside = Coverage(hand + line);
            var colour = Color.Lerp(Outline, fill, inside);
            colour = Color.Lerp(colour, Outline, (1f - Coverage(line * 0.35f - crease)) * (q.Y > 126f ? 1f : 0f) * inside);
            // A soft dark glow beyond the outline keeps the hand apart from snow and sand as well as from dark stone.
            var glow = HaloAlpha * Math.Clamp(1f - hand / halo, 0f, 1f);
            return colour with { a = Math.Max(Coverage(hand), glow) };
        });
        return texture;
    }

    /// <summary>A soft white ring for the tap ripple.</summary>
    public static Texture Ring(int size = 128)
    {
        var texture = new Texture(size, size, "HUD ring");
        var c = new Vector2(size * 0.5f);
        Paint(texture, p =>
        {
            var d = Math.Abs((p - c).Length() - size * 0.4f) - size * 0.045f;
            return Color.white with { a = Coverage(d) };
        });
        return texture;
    }

    internal static void Paint(Texture texture, Func<Vector2, Color> shade)
    {
        var pixels = texture.pixels;
        for (var y = 0; y < texture.height; y++)
        {
            for (var x = 0; x < texture.width; x++)
            {
                pixels[y * texture.width + x] = shade(new Vector2(x + 0.5f, y + 0.5f)).ToColor32();
            }
        }
        texture.MarkChanged();
    }

    // 1 well inside a shape, 0 well outside, smooth across the one-pixel edge.
    internal static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    internal static float Min(params float[] values)
    {
        var m = float.MaxValue;
        foreach (var v in values) m = Math.Min(m, v);
        return m;
    }

    internal static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    internal static float RoundedBox(Vector2 p, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    // A five-pointed star of outer radius r and inner radius ri, pointing up (y down on screen), in units of the coin.
    private static float Star(Vector2 p, float r, float ri)
    {
        var angle = MathF.Atan2(p.X, -p.Y);
        var sector = MathF.PI * 2f / 5f;
        var a = ((angle % sector) + sector) % sector - sector * 0.5f;
        var q = new Vector2(MathF.Abs(MathF.Sin(a)), MathF.Cos(a)) * p.Length();
        // Edge from the tip (0, r) to the inner corner at half a sector.
        var tip = new Vector2(0f, r);
        var corner = new Vector2(MathF.Sin(sector * 0.5f), MathF.Cos(sector * 0.5f)) * ri;
        var edge = corner - tip;
        var h = Math.Clamp(Vector2.Dot(q - tip, edge) / Vector2.Dot(edge, edge), 0f, 1f);
        var distance = (q - tip - edge * h).Length();
        var side = edge.X * (q.Y - tip.Y) - edge.Y * (q.X - tip.X);
        return side > 0f ? -distance : distance;
    }
}
