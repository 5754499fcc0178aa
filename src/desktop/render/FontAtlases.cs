using System.IO;
using System.Threading.Tasks;
using Raylib_cs;

namespace Hatchet.Desktop.Render;

/// <summary>
/// The UI fonts: their files found through fontconfig on a worker while the program starts (each lookup a process
/// of its own), then rasterised with raylib on the main thread once the window is open, raylib being safe on that
/// thread alone. The atlases' mipmaps are averaged on workers meanwhile (plain arithmetic, no raylib), since GL
/// makes its own at the upload for a tenth of a second on software GL.
/// </summary>
public sealed class FontAtlases
{
    internal const int Padding = 4;

    /// <summary>raylib makes font atlases grey and alpha, two bytes a pixel.</summary>
    private const int AtlasBytesPerPixel = 2;

    private readonly Task<string?>? regularFile;
    private readonly Task<string?>? boldFile;

    private FontAtlases(string? fontPath)
    {
        path = fontPath;
        if (fontPath != null) return;
        regularFile = Task.Run(() => FontLibrary.Find("DejaVu Sans", "DejaVuSans.ttf"));
        boldFile = Task.Run(() => FontLibrary.Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf"));
    }

    /// <summary>Glyphs and their places in an atlas image with its mipmaps, allocated by raylib; the font that uploads them owns them.</summary>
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

    /// <summary>Starts finding the fonts for a window that will open later.</summary>
    public static FontAtlases Prepare(string? fontPath) => new(fontPath);

    /// <summary>The atlases of the files found meanwhile; on the main thread, once the window is open.</summary>
    internal (Atlas? regular, Atlas? bold) Rasterise() =>
        regularFile == null || boldFile == null ? Rasterise(path) : RasteriseFiles(regularFile.Result, boldFile);

    /// <summary>The atlases of the given file (both weights), or of the two system fonts; null for a font that could not be read.</summary>
    internal static (Atlas? regular, Atlas? bold) Rasterise(string? fontPath)
    {
        if (fontPath != null) return RasteriseFiles(fontPath, null);
        var bold = Task.Run(() => FontLibrary.Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf"));
        return RasteriseFiles(FontLibrary.Find("DejaVu Sans", "DejaVuSans.ttf"), bold);
    }

    /// <summary>Rasterises the regular font, then the bold one (if any) while a worker averages the regular one's mipmaps.</summary>
    private static (Atlas? regular, Atlas? bold) RasteriseFiles(string? regularPath, Task<string?>? boldPath)
    {
        var regular = Rasterise1(regularPath);
        var regularMips = regular is { } r ? Task.Run(() => FillMipmaps(r.image, AtlasBytesPerPixel)) : Task.CompletedTask;
        var bold = boldPath == null ? null : Rasterise1(boldPath.Result);
        if (bold is { } b) FillMipmaps(b.image, AtlasBytesPerPixel);
        regularMips.Wait();
        return (regular, bold);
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
            // Each glyph keeps its piece of the atlas, as raylib's own font loading leaves it.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(image, recs[i]);
            }
            return new Atlas(glyphs, recs, WithRoomForMipmaps(image), codepoints.Length);
        }
    }

    /// <summary>
    /// The image with its whole mipmap chain down to 1 x 1 after it, each level the 2 x 2 average of the one above,
    /// rounded as Mesa's own mipmaps are (pairs across, then the two rows), so the text looks as before to the last
    /// bit; the image given is freed.
    /// </summary>
    internal static Image WithMipmaps(Image image)
    {
        var bytesPerPixel = Raylib.GetPixelDataSize(1, 1, image.Format);
        var chain = WithRoomForMipmaps(image);
        FillMipmaps(chain, bytesPerPixel);
        return chain;
    }

    /// <summary>A copy of the image with room after it for its mipmaps, which <see cref="FillMipmaps"/> fills; the image given is freed.</summary>
    private static unsafe Image WithRoomForMipmaps(Image image)
    {
        var bytesPerPixel = Raylib.GetPixelDataSize(1, 1, image.Format);
        var levels = 1;
        var total = image.Width * image.Height * bytesPerPixel;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; levels++)
        {
            w = System.Math.Max(1, w / 2);
            h = System.Math.Max(1, h / 2);
            total += w * h * bytesPerPixel;
        }
        var chain = (byte*)Raylib.MemAlloc((uint)total);
        System.Buffer.MemoryCopy(image.Data, chain, total, image.Width * image.Height * bytesPerPixel);
        Raylib.UnloadImage(image);
        return new Image { Data = chain, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
    }

    /// <summary>Averages each mipmap level from the one above; arithmetic alone, safe on any thread.</summary>
    private static unsafe void FillMipmaps(Image chain, int bytesPerPixel)
    {
        var source = (byte*)chain.Data;
        int sw = chain.Width, sh = chain.Height;
        for (var level = 1; level < chain.Mipmaps; level++)
        {
            var target = source + sw * sh * bytesPerPixel;
            int tw = System.Math.Max(1, sw / 2), th = System.Math.Max(1, sh / 2);
            // The right-hand neighbour; a one pixel wide level pairs each pixel with itself.
            var next = sw > 1 ? bytesPerPixel : 0;
            for (var y = 0; y < th; y++)
            {
                var row0 = source + 2 * y * sw * bytesPerPixel;
                var row1 = source + System.Math.Min(2 * y + 1, sh - 1) * sw * bytesPerPixel;
                var to = target + y * tw * bytesPerPixel;
                for (var x = 0; x < tw; x++)
                {
                    var a = row0 + 2 * x * bytesPerPixel;
                    var b = row1 + 2 * x * bytesPerPixel;
                    for (var c = 0; c < bytesPerPixel; c++, to++)
                    {
                        *to = (byte)((((a[c] + a[c + next] + 1) >> 1) + ((b[c] + b[c + next] + 1) >> 1) + 1) >> 1);
                    }
                }
            }
            source = target;
            sw = tw;
            sh = th;
        }
    }
}
