/*
 * Draws a fixed set of face textures on first access to All and hands out the same list
 * afterwards. Draw calls one method per face; each takes a clear canvas from Blank, paints
 * features from back to front with the shared eye, brow and sweat helpers, and converts it to a
 * texture. Positions are fractions of the image with y growing downward, and most features are
 * mirrored by hand about x = 0.5, so a change on one side usually needs its twin on the other.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Art;

/// <summary>
/// The eight enemy faces, drawn by code: normal, blink, three angry, two wincing, dead. Only the features are
/// painted; the rest is clear, so the head's own skin shows through, lit or greyed like the body. Big bold
/// features, so a mood reads from across a stage. Made once and shared by every enemy.
/// </summary>
public static class FaceTextures
{
    /// <summary>
    /// Pixels per side. Shapes are given as fractions, so they scale with it, but the thinnest
    /// strokes, 0.012 wide, cover only about 1.5 pixels at 128 and would fade at a smaller size.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Lazy puts off Draw until All is read, after the colours and eye positions below have been
    /// initialised; calling Draw directly in this initialiser would run before them. By default
    /// Lazy also runs it once even when several threads ask together.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Texture>> Textures = new(Draw);

    private static readonly Color Ink = Color.FromHex("#2a1a14");
    private static readonly Color White = Color.FromHex("#fffdf7");
    private static readonly Color Brow = Color.FromHex("#3b2417");
    private static readonly Color Mouth = Color.FromHex("#5e1616");
    private static readonly Color Tongue = Color.FromHex("#e0606a");
    /// <summary>
    /// Partly clear, so on the empty canvas the cheeks keep alpha 0.55 and tint whatever lies
    /// behind the face.
    /// </summary>
    private static readonly Color Blush = Color.FromHex("#f07a6a").WithAlpha(0.55f);
    private static readonly Color Sweat = Color.FromHex("#8fd3ff");
    private static readonly Color AngerMark = Color.FromHex("#d62828");

    /// <summary>
    /// Left and right as seen in the image. The two x values add up to 1, which mirrors the eyes
    /// about the middle.
    /// </summary>
    private static readonly Vector2 LeftEye = new(0.30f, 0.42f);
    private static readonly Vector2 RightEye = new(0.70f, 0.42f);

    /// <summary>By index: 0 normal, 1 blink, 2-4 angry, 5-6 ouch, 7 dead.</summary>
    public static IReadOnlyList<Texture> All => Textures.Value;

    /// <summary>
    /// The order here is the index order promised by All; moving an entry changes which face
    /// callers get for a number.
    /// </summary>
    private static IReadOnlyList<Texture> Draw() => new[]
    {
        Normal(), Blink(), AngryGrit(), AngryShout(), AngryFrown(), OuchSqueeze(), OuchWince(), Dead(),
    };

    private static FaceCanvas Blank()
    {
        var canvas = new FaceCanvas(Size);
        canvas.Fill(Color.clear);
        return canvas;
    }

    private static Texture Normal()
    {
        var c = Blank();
        // Each look offset points 0.02 toward the nose and 0.01 down, hence the opposite x signs.
        OpenEye(c, LeftEye, new Vector2(0.02f, 0.01f));
        OpenEye(c, RightEye, new Vector2(-0.02f, 0.01f));
        c.Line(new(0.19f, 0.24f), new(0.40f, 0.23f), 0.055f, Brow);
        c.Line(new(0.60f, 0.23f), new(0.81f, 0.24f), 0.055f, Brow);
        c.Curve(new(0.37f, 0.74f), new(0.50f, 0.80f), new(0.63f, 0.74f), 0.045f, Mouth);
        return c.ToTexture("Face normal");
    }

    /// <summary>
    /// Shares its mouth with Normal, and its brows sit just 0.01 lower, so swapping the two faces
    /// moves little besides the eyes. Change both mouths together.
    /// </summary>
    private static Texture Blink()
    {
        var c = Blank();
        // Closed lids curve down, like a content sleepy smile.
        c.Curve(LeftEye + new Vector2(-0.11f, 0f), LeftEye + new Vector2(0f, 0.07f), LeftEye + new Vector2(0.11f, 0f), 0.045f, Ink);
        c.Curve(RightEye + new Vector2(-0.11f, 0f), RightEye + new Vector2(0f, 0.07f), RightEye + new Vector2(0.11f, 0f), 0.045f, Ink);
        c.Line(new(0.19f, 0.25f), new(0.40f, 0.24f), 0.055f, Brow);
        c.Line(new(0.60f, 0.24f), new(0.81f, 0.25f), 0.055f, Brow);
        c.Curve(new(0.37f, 0.74f), new(0.50f, 0.80f), new(0.63f, 0.74f), 0.045f, Mouth);
        return c.ToTexture("Face blink");
    }

    private static Texture AngryGrit()
    {
        var c = Blank();
        NarrowEye(c, LeftEye, true);
        NarrowEye(c, RightEye, false);
        AngryBrows(c, 0.07f);
        // Gritted teeth: a wide dark slot with two rows of teeth.
        c.Ellipse(new(0.50f, 0.76f), new(0.20f, 0.085f), Mouth);
        // Lies inside the dark ellipse, which stays visible around it as the lips. The ink lines
        // must follow, or the white would cover them.
        c.Rect(new(0.35f, 0.72f), new(0.65f, 0.80f), White);
        c.Line(new(0.35f, 0.76f), new(0.65f, 0.76f), 0.018f, Ink);
        // Draws five gaps, at x 0.39, 0.45, 0.51, 0.57 and 0.63. The limit 0.66 falls midway
        // between the last and the next step, so rounding in the float sum cannot add or drop one.
        for (var x = 0.39f; x < 0.66f; x += 0.06f) c.Line(new(x, 0.72f), new(x, 0.80f), 0.014f, Ink);
        return c.ToTexture("Face angry teeth");
    }

    private static Texture AngryShout()
    {
        var c = Blank();
        // Wide eyes with tiny pupils: a battle cry.
        c.Ellipse(LeftEye, new(0.12f, 0.12f), White);
        c.Ellipse(RightEye, new(0.12f, 0.12f), White);
        c.Circle(LeftEye + new Vector2(0.02f, 0.01f), 0.035f, Ink);
        c.Circle(RightEye + new Vector2(-0.02f, 0.01f), 0.035f, Ink);
        // The largest drop of the angry faces: the inner brow ends come down to y 0.30.
        AngryBrows(c, 0.10f);
        // Back to front: the mouth, then the tongue low inside it, then the upper teeth.
        c.Ellipse(new(0.50f, 0.77f), new(0.15f, 0.14f), Mouth);
        c.Ellipse(new(0.50f, 0.84f), new(0.09f, 0.06f), Tongue);
        c.Rect(new(0.40f, 0.64f), new(0.60f, 0.68f), White);
        return c.ToTexture("Face angry shout");
    }

    private static Texture AngryFrown()
    {
        var c = Blank();
        NarrowEye(c, LeftEye, true);
        NarrowEye(c, RightEye, false);
        AngryBrows(c, 0.09f);
        // The middle point is above the ends, so the mouth arches upward into a frown, its top at
        // y 0.735.
        c.Curve(new(0.34f, 0.81f), new(0.50f, 0.66f), new(0.66f, 0.81f), 0.06f, Mouth);
        // The cross-shaped vein of a boiling temper.
        var vein = new Vector2(0.83f, 0.12f);
        // Four strokes, one per quarter, each bending in toward the centre and leaving a gap
        // between them. They come after the brows because the lower pair reaches y 0.20, where the
        // right brow begins.
        c.Curve(vein + new Vector2(-0.07f, -0.02f), vein + new Vector2(-0.02f, -0.01f), vein + new Vector2(-0.015f, -0.07f), 0.03f, AngerMark);
        c.Curve(vein + new Vector2(0.07f, -0.02f), vein + new Vector2(0.02f, -0.01f), vein + new Vector2(0.015f, -0.07f), 0.03f, AngerMark);
        c.Curve(vein + new Vector2(-0.07f, 0.03f), vein + new Vector2(-0.02f, 0.02f), vein + new Vector2(-0.015f, 0.08f), 0.03f, AngerMark);
        c.Curve(vein + new Vector2(0.07f, 0.03f), vein + new Vector2(0.02f, 0.02f), vein + new Vector2(0.015f, 0.08f), 0.03f, AngerMark);
        return c.ToTexture("Face angry frown");
    }

    private static Texture OuchSqueeze()
    {
        var c = Blank();
        // Eyes squeezed shut: > <
        c.Polyline(new[] { LeftEye + new Vector2(-0.10f, -0.07f), LeftEye + new Vector2(0.08f, 0f), LeftEye + new Vector2(-0.10f, 0.07f) }, 0.05f, Ink);
        // The left eye's points with x negated, so both tips point at the nose.
        c.Polyline(new[] { RightEye + new Vector2(0.10f, -0.07f), RightEye + new Vector2(-0.08f, 0f), RightEye + new Vector2(0.10f, 0.07f) }, 0.05f, Ink);
        c.Line(new(0.18f, 0.20f), new(0.40f, 0.26f), 0.05f, Brow);
        c.Line(new(0.60f, 0.26f), new(0.82f, 0.20f), 0.05f, Brow);
        c.Ellipse(new(0.50f, 0.77f), new(0.10f, 0.11f), Mouth);
        c.Ellipse(new(0.50f, 0.82f), new(0.06f, 0.04f), Tongue);
        c.Ellipse(new(0.17f, 0.60f), new(0.07f, 0.04f), Blush);
        c.Ellipse(new(0.83f, 0.60f), new(0.07f, 0.04f), Blush);
        SweatDrop(c, new(0.88f, 0.30f));
        return c.ToTexture("Face ouch squeeze");
    }

    private static Texture OuchWince()
    {
        var c = Blank();
        // One eye shut tight, the other wide in shock, a crooked grimace.
        c.Polyline(new[] { LeftEye + new Vector2(-0.10f, -0.06f), LeftEye + new Vector2(0.08f, 0f), LeftEye + new Vector2(-0.10f, 0.06f) }, 0.05f, Ink);
        c.Ellipse(RightEye, new(0.12f, 0.13f), White);
        c.Circle(RightEye + new Vector2(0.01f, 0.02f), 0.045f, Ink);
        c.Line(new(0.18f, 0.22f), new(0.40f, 0.27f), 0.05f, Brow);
        c.Line(new(0.60f, 0.20f), new(0.82f, 0.17f), 0.05f, Brow);
        // Corners go round the outline in order. The upper edge climbs from y 0.72 to 0.68, which
        // makes the mouth crooked.
        c.Polygon(new Vector2[] { new(0.32f, 0.72f), new(0.68f, 0.68f), new(0.64f, 0.84f), new(0.36f, 0.82f) }, Mouth);
        c.Rect(new(0.35f, 0.725f), new(0.66f, 0.765f), White);
        c.Line(new(0.45f, 0.72f), new(0.45f, 0.77f), 0.012f, Ink);
        c.Line(new(0.55f, 0.71f), new(0.55f, 0.77f), 0.012f, Ink);
        SweatDrop(c, new(0.12f, 0.28f));
        return c.ToTexture("Face ouch wince");
    }

    private static Texture Dead()
    {
        var c = Blank();
        // A cross is its own mirror image, so the same offsets serve both eyes.
        foreach (var eye in new[] { LeftEye, RightEye })
        {
            c.Line(eye + new Vector2(-0.09f, -0.09f), eye + new Vector2(0.09f, 0.09f), 0.05f, Ink);
            c.Line(eye + new Vector2(-0.09f, 0.09f), eye + new Vector2(0.09f, -0.09f), 0.05f, Ink);
        }
        c.Polyline(new Vector2[] { new(0.32f, 0.76f), new(0.40f, 0.72f), new(0.48f, 0.77f), new(0.56f, 0.72f), new(0.64f, 0.76f) }, 0.04f, Ink);
        c.Ellipse(new(0.57f, 0.82f), new(0.055f, 0.07f), EnemyLook.Greyed(Tongue));
        c.Line(new(0.57f, 0.78f), new(0.57f, 0.85f), 0.012f, Ink.WithAlpha(0.6f));
        return c.ToTexture("Face dead");
    }

    private static void OpenEye(FaceCanvas c, Vector2 centre, Vector2 look)
    {
        // White, then pupil, then highlight, each on top of the last. The highlight is shifted up
        // and left in both eyes, not mirrored, so the light seems to come from one side.
        c.Ellipse(centre, new(0.11f, 0.13f), White);
        c.Circle(centre + look, 0.06f, Ink);
        c.Circle(centre + look + new Vector2(-0.02f, -0.025f), 0.018f, White);
    }

    /// <summary>An eye narrowed under a lid that slants down toward the nose.</summary>
    private static void NarrowEye(FaceCanvas c, Vector2 centre, bool left)
    {
        // The nose lies toward larger x for the left eye and smaller x for the right. For the left
        // eye at (0.30, 0.42) the lid runs from (0.17, 0.36) to (0.43, 0.45); the right one
        // mirrors it.
        var inner = left ? 0.13f : -0.13f;
        var outerEnd = centre + new Vector2(-inner, -0.06f);
        var innerEnd = centre + new Vector2(inner, 0.03f);
        // Below the lid line (y grows downward).
        bool UnderLid(Vector2 p) => p.Y >= outerEnd.Y + (innerEnd.Y - outerEnd.Y) * (p.X - outerEnd.X) / (innerEnd.X - outerEnd.X);
        // White and pupil are cut by the same lid line, so neither shows above it. The lid stroke
        // is painted last and hides the cut edge.
        c.Ellipse(centre, new(0.11f, 0.09f), White, 0f, UnderLid);
        c.Circle(centre + new Vector2(left ? 0.02f : -0.02f, 0.025f), 0.05f, Ink, UnderLid);
        c.Line(outerEnd, innerEnd, 0.035f, Ink);
    }

    /// <summary>Thick brows meeting low over the nose; the drop sets how fierce.</summary>
    private static void AngryBrows(FaceCanvas c, float drop)
    {
        // The drop lowers just the inner end: 0.07 puts it at y 0.27, and 0 would leave the brow
        // level. Callers paint the brows after the eyes so that they overlap them.
        c.Line(new(0.16f, 0.20f), new(0.43f, 0.20f + drop), 0.075f, Brow);
        c.Line(new(0.84f, 0.20f), new(0.57f, 0.20f + drop), 0.075f, Brow);
    }

    private static void SweatDrop(FaceCanvas c, Vector2 at)
    {
        // The tip is 0.07 above the given point and the base level with it. The circle that
        // follows is just wide enough to cover the base corners, which turns the triangle into a
        // drop.
        c.Polygon(new[] { at + new Vector2(0f, -0.07f), at + new Vector2(0.035f, 0f), at + new Vector2(-0.035f, 0f) }, Sweat);
        c.Circle(at + new Vector2(0f, 0.01f), 0.037f, Sweat);
        c.Circle(at + new Vector2(-0.01f, 0f), 0.01f, White);
    }
}
