/*
 * Holds a float colour and converts it to and from hex text and 8-bit channels. Arithmetic leaves
 * channels unclamped; the limit to 0..1 comes in ToByte, which ToHex also reaches through
 * ToColor32, so a value above 1 does not survive a round trip through text.
 */
using System;
using System.Globalization;

namespace Hatchet.Platform.Rendering;

/// <summary>A linear RGBA colour, each channel 0 to 1 (values above 1 are kept, for tints that brighten).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1f, 1f, 1f);

    public static Color black => new(0f, 0f, 0f);

    public static Color clear => new(0f, 0f, 0f, 0f);

    public static Color gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the '#' is optional); throws FormatException naming the text.</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        // The length is checked first, so the digits always fit a uint; the hex style also rejects
        // signs and spaces.
        if ((digits.Length != 6 && digits.Length != 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa.");
        }
        // Six digits get an opaque alpha byte, so both forms unpack alike: ff8000 becomes
        // ff8000ff.
        if (digits.Length == 6) value = (value << 8) | 0xFF;
        return new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    /// <summary>Interpolates every channel; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>"#rrggbbaa", channels clamped to 0..1.</summary>
    public string ToHex()
    {
        var c = ToColor32();
        return string.Create(CultureInfo.InvariantCulture, $"#{c.r:x2}{c.g:x2}{c.b:x2}{c.a:x2}");
    }

    public Color32 ToColor32() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Alpha is multiplied too, so two half-transparent colours give 0.25.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);

    /// <summary>
    /// Clamping before the cast keeps 1.5 at 255; 0.5 becomes 127.5, which rounds to the even 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
