/*
 * Checks that a level can be drawn to a PNG file without a window. LevelMap.Run takes the options
 * and two writers, and the Map helper returns its exit code with both texts. Success is 0 with
 * nothing on the error writer; a refusal is 2 with the reason there and no picture on disk.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.Linq;
using Hatchet.Desktop.App;
using Hatchet.Desktop.Map;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.App;

public sealed class LevelMapTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hatchet-map-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Must match the number of built-in levels; the refusal test below takes 12 as the first
    /// number beyond them.
    /// </summary>
    public static TheoryData<int> BuiltInLevels => new(Enumerable.Range(1, 11));

    [Theory]
    [MemberData(nameof(BuiltInLevels))]
    public void Every_built_in_level_gets_a_png_map_without_a_window(int level)
    {
        // The maps folder does not exist yet, so the run has to create it.
        var path = Path.Combine(folder, "maps", $"level-{level}.png");
        var (code, output, error) = Map(new GameOptions { map = path, level = level });
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.StartsWith($"map of level {level} (", output);
        var png = File.ReadAllBytes(path);
        // A PNG opens with an 8 byte signature, then the length and type of the first chunk, 4
        // bytes each. Width therefore stands at byte 16 and height at byte 20, both big-endian.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // The picture holds the map beside the legend: wider than the legend alone, taller than the title.
        Assert.InRange(BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), 500, 2000);
        Assert.InRange(BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)), 600, 1200);
    }

    [Fact]
    public void A_level_beyond_the_list_or_a_broken_levels_folder_draws_nothing_and_says_why()
    {
        var path = Path.Combine(folder, "none.png");
        var (code, _, error) = Map(new GameOptions { map = path, level = 12 });
        Assert.Equal(2, code);
        Assert.Contains("--level 12: there are only 11 levels", error);

        File.WriteAllText(Path.Combine(folder, "level-01.json"), "{ ");
        (code, _, error) = Map(new GameOptions { map = path, level = 1, levelsDir = folder });
        Assert.Equal(2, code);
        Assert.StartsWith("level-01.json: line ", error);
        // Both refused runs were given this path, so one look covers them both.
        Assert.False(File.Exists(path));
    }

    private static (int code, string output, string error) Map(GameOptions options)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = LevelMap.Run(options, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
