/*
 * Holds the font atlases built by FontAtlases against raylib's results, byte for byte. The first
 * test feeds a tiny image through WithMipmaps and compares each level with values worked out by
 * hand. The second builds one font both ways, through raylib's own calls and through Pending, then
 * compares the whole mipmap chain, the rectangles, the glyph metrics and the glyph pixels. The
 * images and arrays live in native memory, so the finally blocks release them even when an
 * assertion fails.
 */
using System;
using Hatchet.Desktop.Render;
using Raylib_cs;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.Render;

public class FontAtlasesTests
{
    [Fact]
    public unsafe void Mipmaps_run_down_to_one_pixel_averaging_pairs_across_then_rows_as_Mesa_rounds()
    {
        // 4 x 2, grey and alpha per pixel. The left 2 x 2 block (0, 1 / 0, 0 in grey) is where a plain rounded
        // average of four (1/4 -> 0) and Mesa's pairwise one ((0+1) -> 1, (0+0) -> 0, (1+0) -> 1) part ways.
        byte[] pixels =
        {
            0, 10, 1, 20, 200, 30, 255, 40,
            0, 50, 0, 60, 100, 70, 255, 80,
        };
        // The pixels come from raylib's allocator, not a pinned array, because image data is
        // released through raylib. The test unloads only the chain it gets back.
        var data = (byte*)Raylib.MemAlloc((uint)pixels.Length);
        for (var i = 0; i < pixels.Length; i++) data[i] = pixels[i];
        var image = new Image { Data = data, Width = 4, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };

        var chain = FontAtlases.WithMipmaps(image);
        try
        {
            // Each level halves both sides, never below one: 4 x 2, 2 x 1, 1 x 1.
            Assert.Equal((4, 2, 3), (chain.Width, chain.Height, chain.Mipmaps));
            var bytes = (byte*)chain.Data;
            // The levels follow each other without gaps at two bytes a pixel: 16 + 4 + 2 = 22
            // bytes.
            var levels = new byte[pixels.Length + 4 + 2];
            for (var i = 0; i < levels.Length; i++) levels[i] = bytes[i];
            Assert.Equal(pixels, levels[..pixels.Length]);
            // 2 x 1: (0,1,0,0) -> 1 and alpha (10,20,50,60) -> 35; (200,255,100,255) -> 203 and alpha -> 55.
            Assert.Equal(new byte[] { 1, 35, 203, 55 }, levels[pixels.Length..(pixels.Length + 4)]);
            // 1 x 1: the last level has a single row, so its two pairs are the same one.
            Assert.Equal(new byte[] { 102, 45 }, levels[(pixels.Length + 4)..]);
        }
        finally
        {
            Raylib.UnloadImage(chain);
        }
    }

    [Theory]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    public unsafe void The_atlas_laid_out_off_raylib_is_raylibs_own_to_the_bit(string file)
    {
        // Where the font is not installed at this path the case passes without comparing anything.
        if (!System.IO.File.Exists(file)) return;
        var data = System.IO.File.ReadAllBytes(file);
        var codepoints = FontLibrary.CodepointSet;
        GlyphInfo* theirs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            theirs = Raylib.LoadFontData(bytes, data.Length, FontLibrary.AtlasSize, points, codepoints.Length, FontType.Default);
        }
        // GenImageFontAtlas allocates the rectangles and hands them back through this pointer, so
        // they need a MemFree of their own below.
        Rectangle* theirRecs = null;
        var theirImage = Raylib.GenImageFontAtlas(theirs, &theirRecs, codepoints.Length, FontLibrary.AtlasSize, FontAtlases.Padding, 0);
        // The chain is built from a copy because the plain atlas is still needed below, to cut the
        // glyphs from.
        var theirChain = FontAtlases.WithMipmaps(Raylib.ImageCopy(theirImage));
        var ours = FontAtlases.Pending.Start(file).Finish()!.Value;
        try
        {
            // Ours keeps the alpha alone; under white it is raylib's grey and alpha atlas to the last byte, mipmaps included.
            Assert.Equal((theirChain.Width, theirChain.Height, theirChain.Mipmaps, PixelFormat.UncompressedGrayscale), (ours.image.Width, ours.image.Height, ours.image.Mipmaps, ours.image.Format));
            var size = 0;
            // Adds up the bytes of all levels, two per pixel, halving each side down to one as the
            // chain does. A 4 x 2 image would give 22.
            for (int level = 0, w = theirChain.Width, h = theirChain.Height; level < theirChain.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) size += w * h * 2;
            // Putting the grey channel back gives both chains the same layout, so they can be
            // compared as plain bytes. The result is unloaded apart from ours.image.
            var white = FontAtlases.WhiteUnder(ours.image);
            Assert.Equal((theirChain.Width, theirChain.Height, theirChain.Mipmaps, theirChain.Format), (white.Width, white.Height, white.Mipmaps, white.Format));
            Assert.True(new ReadOnlySpan<byte>(theirChain.Data, size).SequenceEqual(new ReadOnlySpan<byte>(white.Data, size)));
            Raylib.UnloadImage(white);
            for (var i = 0; i < codepoints.Length; i++)
            {
                Assert.Equal(theirRecs[i], ours.recs[i]);
                Assert.Equal((theirs[i].Value, theirs[i].OffsetX, theirs[i].OffsetY, theirs[i].AdvanceX), (ours.glyphs[i].Value, ours.glyphs[i].OffsetX, ours.glyphs[i].OffsetY, ours.glyphs[i].AdvanceX));
                // Cuts the glyph's rectangle out of raylib's atlas, since the glyph images on our
                // side are compared with what the atlas shows there.
                var piece = Raylib.ImageFromImage(theirImage, theirRecs[i]);
                Assert.Equal((piece.Width, piece.Height), (ours.glyphs[i].Image.Width, ours.glyphs[i].Image.Height));
                var theirPixels = (byte*)piece.Data;
                var ourPixels = (byte*)ours.glyphs[i].Image.Data;
                for (var p = 0; p < piece.Width * piece.Height; p++)
                {
                    // Raylib's pixels are grey then alpha, ours alpha alone: pixel 3 is byte 7
                    // there and byte 3 here.
                    if (theirPixels[2 * p + 1] != ourPixels[p]) Assert.Fail($"glyph {i}, pixel {p}: alpha {ourPixels[p]}, raylib's {theirPixels[2 * p + 1]}");
                }
                Raylib.UnloadImage(piece);
            }
        }
        finally
        {
            // UnloadFontData releases the glyph images along with the glyph array, so no glyph
            // image is unloaded separately.
            Raylib.UnloadFontData(theirs, codepoints.Length);
            Raylib.MemFree(theirRecs);
            Raylib.UnloadImage(theirImage);
            Raylib.UnloadImage(theirChain);
            Raylib.UnloadImage(ours.image);
            Raylib.UnloadFontData(ours.glyphs, ours.count);
            Raylib.MemFree(ours.recs);
        }
    }
}
