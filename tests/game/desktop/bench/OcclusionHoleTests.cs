using System;
using Hatchet.Desktop.Bench;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.Bench;

public sealed class OcclusionHoleTests
{
    private const uint Wall = 0xff776867;
    private const uint Statue = 0xff5e4e50;

    /// <summary>
    /// Only a lone pixel of the whole picture inside a face that both pictures otherwise show in one colour, where the
    /// culled picture shows that colour too, is a hole in the face; anything else left out that showed is a change.
    /// </summary>
    [Theory]
    [InlineData("lone pixel in a face", 2, 2, true)]
    [InlineData("two pixels side by side", 2, 2, false)]
    [InlineData("at the picture's edge", 0, 2, false)]
    [InlineData("culled shows something else", 2, 2, false)]
    [InlineData("face of two colours", 2, 2, false)]
    public void A_lone_pixel_in_a_face_is_a_hole_and_nothing_else_is(string picture, int x, int y, bool hole)
    {
        const int size = 5;
        var culled = new uint[size * size];
        var whole = new uint[size * size];
        Array.Fill(culled, Wall);
        Array.Fill(whole, Wall);
        whole[y * size + x] = Statue;
        switch (picture)
        {
            case "two pixels side by side": whole[y * size + x + 1] = Statue; break;
            case "culled shows something else": culled[y * size + x] = 0xff000000; break;
            case "face of two colours": culled[(y - 1) * size + x] = whole[(y - 1) * size + x] = 0xff101010; break;
        }
        Assert.Equal(hole, OcclusionBench.IsHole(culled, whole, x, y, size, size));
    }
}
