using System;
using System.IO;
using System.Threading.Tasks;
using Raylib_cs;

namespace Hatchet.Desktop.Render;

/// <summary>
/// The UI fonts: their files found through fontconfig on workers while the program starts (each lookup a process
/// of its own), each then rasterised, laid out in its atlas and mipmapped on its worker while the main thread opens the
/// window. raylib's font rasteriser and its memory blocks are plain CPU work, safe on any thread; only the upload,
/// which touches GL, waits for the main thread. GL would make the mipmaps itself at the upload, for a tenth of a
/// second on software GL.
/// </summary>
public sealed class FontAtlases
{
    internal const int Padding = 4;

    /// <summary>
    /// raylib's atlases are grey and alpha with the grey all white; these keep the alpha alone, one byte a pixel,
    /// and the texture reads it under white (<see cref="FontLibrary"/>), the same texels at half the upload.
    /// </summary>
    private const int AtlasBytesPerPixel = 1;

    private const PixelFormat AtlasFormat = PixelFormat.UncompressedGrayscale;

    private readonly Pending? regular;
    private readonly Pending? bold;

    private FontAtlases(string? fontPath)
    {
        path = fontPath;
        if (fontPath == null) (regular, bold) = Rasterise(null);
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

    /// <summary>Starts finding and rasterising the fonts for a window that will open later.</summary>
    public static FontAtlases Prepare(string? fontPath) => new(fontPath);

    /// <summary>The atlases being made since the program started.</summary>
    internal (Pending? regular, Pending? bold) Rasterise() => regular == null || bold == null ? Rasterise(path) : (regular, bold);

    /// <summary>Starts the atlases of the given file (serving both weights), or of the two system fonts.</summary>
    internal static (Pending? regular, Pending? bold) Rasterise(string? fontPath)
    {
        if (fontPath != null) return (Pending.Start(Task.FromResult<string?>(fontPath)), null);
        return (Pending.Start(Task.Run(() => FontLibrary.Find("DejaVu Sans", "DejaVuSans.ttf"))),
            Pending.Start(Task.Run(() => FontLibrary.Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf"))));
    }

    /// <summary>A font's atlas being made on a worker: its glyphs rasterised by raylib, laid out and mipmapped.</summary>
    internal sealed unsafe class Pending
    {
        private readonly Task<Atlas?> atlas;

        private Pending(Task<Atlas?> atlas) => this.atlas = atlas;

        /// <summary>Makes the atlas of the file once it is found; null for a font that could not be read.</summary>
        public static Pending Start(Task<string?> file) => new(file.ContinueWith(t => Make(t.Result), TaskScheduler.Default));

        /// <summary>Makes the atlas of the file on a worker.</summary>
        public static Pending Start(string? file) => Start(Task.FromResult(file));

        /// <summary>The atlas, waiting for it if it is still being made; null for a font that could not be read.</summary>
        public Atlas? Finish() => atlas.GetAwaiter().GetResult();

        private static Atlas? Make(string? file)
        {
            if (file == null || !File.Exists(file)) return null;
            byte[] data;
            try
            {
                data = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            var codepoints = FontLibrary.CodepointSet;
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
            {
                glyphs = Raylib.LoadFontData(bytes, data.Length, FontLibrary.AtlasSize, points, codepoints.Length, FontType.Default);
            }
            if (glyphs == null) return null;
            var count = codepoints.Length;
            var (width, height) = AtlasSize(glyphs, count, FontLibrary.AtlasSize, Padding);
            var chain = Chain(width, height, AtlasBytesPerPixel, AtlasFormat);
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            Lay(glyphs, count, recs, chain, FontLibrary.AtlasSize, Padding);
            FillMipmaps(chain, AtlasBytesPerPixel);
            return new Atlas(glyphs, recs, chain, count);
        }
    }

    /// <summary>The atlas raylib's GenImageFontAtlas makes for these glyphs: the square power of two their padded area needs, halved in height when half will do.</summary>
    internal static unsafe (int width, int height) AtlasSize(GlyphInfo* glyphs, int count, int fontSize, int padding)
    {
        var totalWidth = 0;
        for (var i = 0; i < count; i++) totalWidth += glyphs[i].Image.Width + 2 * padding;
        var totalArea = totalWidth * (fontSize + 2 * padding) * 1.2f;
        var imageSize = (int)MathF.Pow(2, MathF.Ceiling(MathF.Log(MathF.Sqrt(totalArea)) / MathF.Log(2)));
        return totalArea < imageSize * imageSize / 2 ? (imageSize, imageSize / 2) : (imageSize, imageSize);
    }

    /// <summary>
    /// Lays the grey glyphs out as raylib's atlas maker does with its simple packing (left to right, rows of the font
    /// size plus padding, a 3 x 3 opaque corner at the bottom right), its alpha alone; each glyph keeps its own
    /// rasterised image, which is its piece of the atlas. Arithmetic alone, safe on any thread.
    /// </summary>
    internal static unsafe void Lay(GlyphInfo* glyphs, int count, Rectangle* recs, Image atlas, int fontSize, int padding)
    {
        var pixels = (byte*)atlas.Data;
        int width = atlas.Width, height = atlas.Height;
        new System.Span<byte>(pixels, width * height).Clear();
        int offsetX = padding, offsetY = padding;
        for (var i = 0; i < count; i++)
        {
            var glyph = glyphs[i].Image;
            if (offsetX >= width - glyph.Width - 2 * padding)
            {
                offsetX = padding;
                offsetY += fontSize + 2 * padding;
                if (offsetY > height - fontSize - padding)
                {
                    // Glyphs that do not fit keep an empty rectangle, as raylib leaves them.
                    for (var j = i; j < count; j++) recs[j] = default;
                    break;
                }
            }
            var source = (byte*)glyph.Data;
            for (var y = 0; y < glyph.Height; y++)
            {
                System.Buffer.MemoryCopy(source + y * glyph.Width, pixels + (offsetY + y) * width + offsetX, glyph.Width, glyph.Width);
            }
            recs[i] = new Rectangle(offsetX, offsetY, glyph.Width, glyph.Height);
            offsetX += glyph.Width + 2 * padding;
        }
        for (int row = 0, k = width * height - 1; row < 3; row++, k -= width)
        {
            pixels[k] = 255;
            pixels[k - 1] = 255;
            pixels[k - 2] = 255;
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

    /// <summary>A grey and alpha copy of a one-byte image and its mipmaps: white, the byte its alpha, as raylib's own atlases are.</summary>
    internal static unsafe Image WhiteUnder(Image alpha)
    {
        var chain = Chain(alpha.Width, alpha.Height, 2, PixelFormat.UncompressedGrayAlpha);
        var from = (byte*)alpha.Data;
        var to = (byte*)chain.Data;
        var pixels = 0;
        for (int level = 0, w = alpha.Width, h = alpha.Height; level < alpha.Mipmaps; level++, w = System.Math.Max(1, w / 2), h = System.Math.Max(1, h / 2)) pixels += w * h;
        for (var i = 0; i < pixels; i++)
        {
            to[2 * i] = 255;
            to[2 * i + 1] = from[i];
        }
        chain.Mipmaps = alpha.Mipmaps;
        return chain;
    }

    /// <summary>A copy of the image with room after it for its mipmaps, which <see cref="FillMipmaps"/> fills; the image given is freed.</summary>
    private static unsafe Image WithRoomForMipmaps(Image image)
    {
        var bytesPerPixel = Raylib.GetPixelDataSize(1, 1, image.Format);
        var chain = Chain(image.Width, image.Height, bytesPerPixel, image.Format);
        System.Buffer.MemoryCopy(image.Data, chain.Data, image.Width * image.Height * bytesPerPixel, image.Width * image.Height * bytesPerPixel);
        Raylib.UnloadImage(image);
        return chain;
    }

    /// <summary>An image of the size with room after it for its whole mipmap chain down to 1 x 1.</summary>
    private static unsafe Image Chain(int width, int height, int bytesPerPixel, PixelFormat format)
    {
        var levels = 1;
        var total = width * height * bytesPerPixel;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = System.Math.Max(1, w / 2);
            h = System.Math.Max(1, h / 2);
            total += w * h * bytesPerPixel;
        }
        return new Image { Data = Raylib.MemAlloc((uint)total), Width = width, Height = height, Mipmaps = levels, Format = format };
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
