using System;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Ui;

namespace Hatchet.Desktop.Pictures;

/// <summary>
/// Contrast ratios as the web's accessibility guidelines define them (1 to 21; 4.5 reads as normal text), and the
/// ratio of a text against what lies behind its glyphs, from two frames: one without the text, one with it in a key colour.
/// </summary>
internal static class ContrastMeter
{
    /// <summary>How far (sum over red, green, blue) a pixel of the keyed picture may be from the key and still be the text's.</summary>
    private const int KeyTolerance = 60;

    /// <summary>The colour the text is drawn in for the picture that finds its glyphs: nothing in a level looks like it.</summary>
    public static readonly Color Key = new(1f, 0f, 1f);

    /// <summary>Relative luminance, 0 for black to 1 for white, of an sRGB colour in 0..1.</summary>
    public static double Luminance(double r, double g, double b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    public static double Luminance(Color c) => Luminance(c.r, c.g, c.b);

    public static double Ratio(double luminanceA, double luminanceB) =>
        (Math.Max(luminanceA, luminanceB) + 0.05) / (Math.Min(luminanceA, luminanceB) + 0.05);

    /// <summary>
    /// The worst ratio of <paramref name="text"/> against <paramref name="behind"/>, the frame drawn without the text,
    /// over the pixels of <paramref name="area"/> where <paramref name="keyed"/>, the frame with the text drawn in
    /// <see cref="Key"/>, shows its glyphs; null when there are none. Pictures are RGBA bytes, rows from the top,
    /// <paramref name="width"/> pixels wide.
    /// </summary>
    public static double? TextAgainstBehind(byte[] behind, byte[] keyed, int width, Rect area, Color text)
    {
        var height = behind.Length / 4 / width;
        var x0 = Math.Max(0, (int)MathF.Floor(area.x));
        var y0 = Math.Max(0, (int)MathF.Floor(area.y));
        var x1 = Math.Min(width, (int)MathF.Ceiling(area.x + area.width));
        var y1 = Math.Min(height, (int)MathF.Ceiling(area.y + area.height));
        var textLuminance = Luminance(text);
        var key = Key.ToColor32();
        double? worst = null;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * width + x) * 4;
                if (!Near(keyed, i, key)) continue;
                var ratio = Ratio(textLuminance, Luminance(behind[i] / 255.0, behind[i + 1] / 255.0, behind[i + 2] / 255.0));
                if (worst == null || ratio < worst) worst = ratio;
            }
        }
        return worst;
    }

    private static bool Near(byte[] picture, int i, Color32 c) =>
        Math.Abs(picture[i] - c.r) + Math.Abs(picture[i + 1] - c.g) + Math.Abs(picture[i + 2] - c.b) <= KeyTolerance;

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
}
