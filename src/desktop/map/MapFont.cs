using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Raylib_cs;

namespace Hatchet.Desktop.Map;

/// <summary>
/// Printable ASCII rasterised from a TrueType file at one pixel size into coverage masks, without a window: raylib's
/// glyph loader runs on the CPU. With no font file the map is drawn without its words.
/// </summary>
internal sealed class MapFont
{
    private readonly Dictionary<char, Glyph> glyphs = new();

    private MapFont(int size) => this.size = size;

    public int size { get; }

    /// <summary>The font of <paramref name="path"/> at <paramref name="size"/> pixels; null when there is no usable file.</summary>
    public static unsafe MapFont? Load(string? path, int size)
    {
        if (path == null || !File.Exists(path)) return null;
        var data = File.ReadAllBytes(path);
        var font = new MapFont(size);
        fixed (byte* bytes = data)
        {
            // Without a list of code points the loader takes the 95 printable ASCII characters.
            const int count = 95;
            var loaded = Raylib.LoadFontData(bytes, data.Length, size, null, 0, FontType.Default);
            if (loaded == null) return null;
            for (var i = 0; i < count; i++)
            {
                var g = loaded[i];
                var image = g.Image;
                var mask = new byte[image.Width * image.Height];
                if (image.Data != null) new ReadOnlySpan<byte>(image.Data, mask.Length).CopyTo(mask);
                font.glyphs[(char)g.Value] = new Glyph(image.Width, image.Height, g.OffsetX, g.OffsetY, g.AdvanceX, mask);
            }
            Raylib.UnloadFontData(loaded, count);
        }
        return font;
    }

    /// <summary>Width in pixels of a line of text.</summary>
    public float Measure(string text)
    {
        var w = 0f;
        foreach (var c in text) w += glyphs.TryGetValue(c, out var g) ? g.advance : size * 0.5f;
        return w;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="at"/>.</summary>
    public void Draw(MapCanvas canvas, string text, Vector2 at, Color color)
    {
        var x = (int)MathF.Round(at.X);
        var y = (int)MathF.Round(at.Y);
        foreach (var c in text)
        {
            if (!glyphs.TryGetValue(c, out var g))
            {
                x += size / 2;
                continue;
            }
            canvas.Mask(x + g.offsetX, y + g.offsetY, g.width, g.height, g.mask, color);
            x += g.advance;
        }
    }

    /// <summary>Draws a line with a dark halo round it, readable over any ground.</summary>
    public void DrawOutlined(MapCanvas canvas, string text, Vector2 at, Color color, Color halo)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx != 0 || dy != 0) Draw(canvas, text, at + new Vector2(dx, dy) * 1.5f, halo);
            }
        }
        Draw(canvas, text, at, color);
    }

    private sealed record Glyph(int width, int height, int offsetX, int offsetY, int advance, byte[] mask);
}
