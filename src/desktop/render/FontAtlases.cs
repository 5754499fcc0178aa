using System.IO;
using System.Threading.Tasks;
using Raylib_cs;

namespace Hatchet.Desktop.Render;

/// <summary>
/// The UI fonts found and their glyphs rasterised on a worker while the program starts (no GL is needed for that),
/// so the window only uploads the atlases when it opens; finding and rasterising two fonts is a good part of the
/// time to the first frame.
/// </summary>
public sealed class FontAtlases
{
    internal const int Padding = 4;

    private readonly Task<(Atlas? regular, Atlas? bold)> work;

    private FontAtlases(string? fontPath)
    {
        path = fontPath;
        work = Task.Run(() => Rasterise(fontPath));
    }

    /// <summary>Glyphs and their places in an atlas image, allocated by raylib; the font that uploads them owns them.</summary>
    internal readonly unsafe struct Atlas
    {
        public readonly GlyphInfo* glyphs;
        public readonly Rectangle* recs;
        public readonly Image image;
        public readonly int count;

        public Atlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int count)
        {
            this.glyphs = glyphs;
            this.recs = recs;
            this.image = image;
            this.count = count;
        }
    }

    /// <summary>The font file asked for; null for the system's DejaVu Sans and DejaVu Sans Bold.</summary>
    internal string? path { get; }

    /// <summary>Starts finding and rasterising the fonts for a window that will open later.</summary>
    public static FontAtlases Prepare(string? fontPath) => new(fontPath);

    internal (Atlas? regular, Atlas? bold) Wait() => work.Result;

    /// <summary>The atlases of the given file (both weights), or of the two system fonts; null for a font that could not be read.</summary>
    internal static (Atlas? regular, Atlas? bold) Rasterise(string? fontPath)
    {
        if (fontPath != null) return (Rasterise1(fontPath), null);
        return (Rasterise1(FontLibrary.Find("DejaVu Sans", "DejaVuSans.ttf")), Rasterise1(FontLibrary.Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf")));
    }

    private static unsafe Atlas? Rasterise1(string? file)
    {
        if (file == null || !File.Exists(file)) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (IOException)
        {
            return null;
        }
        var codepoints = FontLibrary.CodepointSet;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, FontLibrary.AtlasSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontLibrary.AtlasSize, Padding, 0);
            return new Atlas(glyphs, recs, image, codepoints.Length);
        }
    }
}
