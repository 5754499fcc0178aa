using System;
using System.Numerics;
using Hatchet.Platform.Rendering;
using static Hatchet.Game.Content.Art.HudTextures;

namespace Hatchet.Game.Content.Art;

/// <summary>Small pictures drawn by code: the settings gear and the program's icon.</summary>
public static class IconTextures
{
    private static readonly Color Steel = Color.FromHex("#d9dee8");
    private static readonly Color SteelEdge = Color.FromHex("#ffffff");
    private static readonly Color Handle = Color.FromHex("#9a5b32");
    private static readonly Color BadgeTop = Color.FromHex("#ff9a3c");
    private static readonly Color BadgeBottom = Color.FromHex("#e2403c");

    /// <summary>A white eight-toothed gear with a hole, outlined dark, for the settings button.</summary>
    public static Texture Gear(int size = 128)
    {
        var texture = new Texture(size, size, "HUD gear");
        var c = new Vector2(size * 0.5f);
        var line = size * 0.045f;
        Paint(texture, p =>
        {
            var q = p - c;
            var angle = MathF.Atan2(q.Y, q.X);
            // Teeth: the rim's radius steps up over a third of each eighth of the turn, with soft corners.
            var tooth = Math.Clamp((MathF.Cos(angle * 8f) - 0.1f) * 3f, 0f, 1f);
            var radius = size * (0.33f + 0.12f * tooth);
            var gear = Math.Max(q.Length() - radius, -(q.Length() - size * 0.14f));
            var colour = Color.Lerp(Outline, Color.white, Coverage(gear + line));
            return colour with { a = Coverage(gear) };
        });
        return texture;
    }

    /// <summary>The program's icon: an axe across a round warm badge.</summary>
    public static Texture AppIcon(int size = 64)
    {
        var texture = new Texture(size, size, "Icon");
        var s = size / 64f;
        Paint(texture, p =>
        {
            var q = p / s;
            var badge = RoundedBox(q - new Vector2(32f, 32f), new Vector2(30f, 30f), 14f) * s;
            var background = Color.Lerp(BadgeTop, BadgeBottom, Math.Clamp(q.Y / 64f, 0f, 1f));

            // The handle runs from the lower left up to the head; the blade is a disc cut by the handle's line,
            // standing out to the handle's right.
            var foot = new Vector2(18f, 50f);
            var head = new Vector2(38f, 21f);
            var handle = Capsule(q, foot, head + new Vector2(2f, -3f), 3.4f) * s;
            var along = Vector2.Normalize(head - foot);
            var side = new Vector2(-along.Y, along.X);
            var disc = (q - (head + side * 5f)).Length() - 12.5f;
            var cut = -Vector2.Dot(q - head, side) + 1f;
            var blade = Math.Max(disc, cut) * s;
            var edge = Math.Max(disc + 3f, cut) * s;

            var colour = Color.Lerp(background, Outline, Coverage(Math.Min(handle, blade) - 2f * s));
            colour = Color.Lerp(colour, Handle, Coverage(handle));
            colour = Color.Lerp(colour, Steel, Coverage(blade));
            colour = Color.Lerp(colour, SteelEdge, Coverage(blade) * (1f - Coverage(edge)));
            return colour with { a = Coverage(badge) };
        });
        return texture;
    }
}
