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
        var data = (byte*)Raylib.MemAlloc((uint)pixels.Length);
        for (var i = 0; i < pixels.Length; i++) data[i] = pixels[i];
        var image = new Image { Data = data, Width = 4, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };

        var chain = FontAtlases.WithMipmaps(image);
        try
        {
            Assert.Equal((4, 2, 3), (chain.Width, chain.Height, chain.Mipmaps));
            var bytes = (byte*)chain.Data;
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
}
