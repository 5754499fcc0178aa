using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Raylib_cs;

namespace Hatchet.Desktop.Render;

/// <summary>
/// The UI fonts: DejaVu Sans and DejaVu Sans Bold looked up by family name through fontconfig (no font files are
/// shipped), or a given file; raylib's built-in font when neither can be loaded.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Glyphs are rasterised at this pixel height and scaled down with mipmaps, so small text stays smooth.</summary>
    internal const int AtlasSize = 96;

    internal static readonly int[] CodepointSet = BuildCodepoints();

    private readonly bool ownsRegular;
    private readonly bool ownsBold;

    /// <summary>Loads the fonts now, from the files a worker has found since the program started when given them.</summary>
    public FontLibrary(string? fontPath, FontAtlases? prepared = null)
    {
        var (regularAtlas, boldAtlas) = prepared != null && prepared.path == fontPath ? prepared.Rasterise() : FontAtlases.Rasterise(fontPath);
        if (fontPath != null)
        {
            // A given file serves for both weights.
            (regular, ownsRegular) = Upload(regularAtlas?.Finish(), fontPath, asked: true);
            bold = regular;
            return;
        }
        (regular, ownsRegular) = Upload(regularAtlas?.Finish(), "DejaVu Sans", asked: false);
        (bold, ownsBold) = Upload(boldAtlas?.Finish(), "DejaVu Sans Bold", asked: false);
    }

    public Font regular { get; }

    public Font bold { get; }

    /// <summary>Letter spacing for a size: the built-in font needs raylib's usual tenth; outline fonts need none.</summary>
    public float Spacing(Font font, float size) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(regular);
        if (ownsBold) Raylib.UnloadFont(bold);
    }

    /// <summary>The file of a font family pattern, through fontconfig or the standard DejaVu folder; null when neither has it.</summary>
    internal static string? Find(string pattern, string fileName)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(pattern);
            start.ArgumentList.Add("--format=%{file}");
            using var process = Process.Start(start);
            if (process != null)
            {
                var output = process.StandardOutput.ReadToEnd().Trim();
                if (process.WaitForExit(3000) && process.ExitCode == 0 && File.Exists(output)) return output;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: try the package's standard folder below.
        }
        var standard = Path.Combine("/usr/share/fonts/truetype/dejavu", fileName);
        return File.Exists(standard) ? standard : null;
    }

    /// <summary>Makes a font of a rasterised atlas: its texture goes to the GPU, each glyph keeps its piece of the atlas.</summary>
    private static unsafe (Font font, bool owned) Upload(FontAtlases.Atlas? rasterised, string name, bool asked)
    {
        if (rasterised is not { } atlas)
        {
            if (asked) Console.Error.WriteLine($"hatchet: could not load the font '{name}'; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = atlas.count,
            GlyphPadding = FontAtlases.Padding,
            Glyphs = atlas.glyphs,
            Recs = atlas.recs,
            // The mipmaps go up with the atlas.
            Texture = UploadAtlas(atlas.image),
        };
        Raylib.UnloadImage(atlas.image);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            if (asked) Console.Error.WriteLine($"hatchet: could not load the font '{name}'; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    /// <summary>The atlas's alpha as a texture that reads white under it; grey and alpha, as raylib makes it, where the GL cannot swizzle.</summary>
    private static Texture2D UploadAtlas(Image alpha)
    {
        var texture = Raylib.LoadTextureFromImage(alpha);
        if (texture.Id == 0 || AlphaTextures.Apply(texture.Id)) return texture;
        Raylib.UnloadTexture(texture);
        var greyAlpha = FontAtlases.WhiteUnder(alpha);
        texture = Raylib.LoadTextureFromImage(greyAlpha);
        Raylib.UnloadImage(greyAlpha);
        return texture;
    }

    // Printable ASCII and Latin-1, plus a few signs a HUD may use.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }
}
