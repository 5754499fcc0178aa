/*
 * Checks how LoadSave writes and reads SavedData.sav: the fresh record of a first launch, round
 * trips, damaged files and a folder that cannot be written. FlowSim runs the whole flow where the
 * launch itself is tested; elsewhere a scene holds LoadSave alone, runs one frame and has Load
 * called by hand, after WriteSaveFile has put any prepared bytes on disk. Results are judged by
 * MainValues.mv, the log lines and the file's contents. Scrambled turns JSON into the stored form.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Hatchet.Game.Flow;
using Hatchet.Game.Tests.Simulation;
using Xunit;

namespace Hatchet.Game.Tests.Flow;

public sealed class SaveFileTests
{
    /// <summary>
    /// The exact text, members in this order, that a reset writes; a changed default in MainValues
    /// has to be repeated here.
    /// </summary>
    private const string FreshJson =
        "{\"isAudioIsOn\":true,\"IsVibroOn\":true,\"globalLevel\":1,\"level\":1,\"stage\":1,\"schemeChangeCount\":0,\"colorSchemeId\":0,\"coins\":0}";

    private static Sim FlowSim(string? dataDir = null) => new(scene => FlowScene.Build(scene, new FlowScene.Setup()), dataDir: dataDir);

    /// <summary>A scene with the save behaviour alone, loaded by hand, so nothing else touches the record.</summary>
    private static Sim SaveOnly(string? dataDir = null)
    {
        var sim = new Sim(scene => scene.Create("Game").Add<LoadSave>(), dataDir: dataDir);
        sim.Frame();
        LoadSave.ls.Load();
        return sim;
    }

    [Fact]
    public void First_launch_resets_and_saves_a_fresh_record_that_the_next_launch_loads()
    {
        var dir = Sim.NewDataDir();
        try
        {
            using (var first = FlowSim(dir))
            {
                first.Frame();
                Assert.Equal(new[] { "Reset", "Game Saved" }, first.logLines.Take(2));
                Assert.Equal(FreshJson, first.SaveText());
                // Stored as UTF-8 of the scrambled text, one byte per unit for this ASCII record.
                Assert.Equal(FreshJson.Length, File.ReadAllBytes(Path.Combine(dir, "SavedData.sav")).Length);
            }
            // On the same folder this run finds the save the first one left, so its log opens with
            // the load and not with a reset.
            using var second = SaveOnly(dir);
            Assert.Equal("Game Load", second.logLines[0]);
            Assert.DoesNotContain("Reset", second.logLines);
            Assert.Equal(FreshJson, Hatchet.Platform.Storage.Json.Write(MainValues.mv));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_saved_record_loads_back_field_by_field()
    {
        using var sim = SaveOnly();
        // Each value but stage differs from the fresh record, so a member lost on the way would
        // show up as its default.
        MainValues.mv = new MainValues { isAudioIsOn = false, IsVibroOn = false, globalLevel = 14, level = 3, stage = 1, schemeChangeCount = 2, colorSchemeId = 5, coins = -7 };
        LoadSave.ls.SaveGame();
        LoadSave.ls.Load();
        Assert.Equal(
            "{\"isAudioIsOn\":false,\"IsVibroOn\":false,\"globalLevel\":14,\"level\":3,\"stage\":1,\"schemeChangeCount\":2,\"colorSchemeId\":5,\"coins\":-7}",
            Hatchet.Platform.Storage.Json.Write(MainValues.mv));
    }

    /// <summary>
    /// The string names the case in failures. "null" and "[1,2]" are valid JSON but hold no record;
    /// 99999999999 is past the int limit of 2147483647; plain JSON turns to nonsense when loading
    /// unscrambles it.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "invalid UTF-8", new byte[] { 0xff, 0xfe, 0x00, 0xc3, 0x28 } },
        { "plain text", Scrambled("hello") },
        { "truncated", Scrambled(FreshJson[..40]) },
        { "null", Scrambled("null") },
        { "array", Scrambled("[1,2]") },
        { "wrong type", Scrambled("{\"level\":\"three\"}") },
        { "number out of range", Scrambled("{\"coins\":99999999999}") },
        { "unscrambled JSON", Encoding.UTF8.GetBytes(FreshJson) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_save_is_kept_aside_and_replaced_by_a_fresh_record(string kind, byte[] bytes)
    {
        using var sim = new Sim(scene => scene.Create("Game").Add<LoadSave>());
        sim.WriteSaveFile(bytes);
        sim.Frame();
        LoadSave.ls.Load();

        var lines = sim.logLines.ToList();
        var reset = lines.IndexOf("Reset");
        // Being found is not enough: the complaint about the file has to come first, and it is
        // read at reset - 1 below.
        Assert.True(reset > 0, kind);
        Assert.Equal("Game Saved", lines[reset + 1]);
        // The line before says which file and what is wrong with it.
        Assert.Contains("SavedData.sav:", lines[reset - 1]);
        Assert.Contains("kept as SavedData.sav.bad", lines[reset - 1]);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(sim.dataDir, "SavedData.sav.bad")));
        Assert.Equal(FreshJson, sim.SaveText());
        Assert.Equal(FreshJson, Hatchet.Platform.Storage.Json.Write(MainValues.mv));
    }

    [Fact]
    public void Missing_members_read_as_defaults_and_unknown_ones_are_ignored()
    {
        using var sim = new Sim(scene => scene.Create("Game").Add<LoadSave>());
        sim.WriteSaveFile(Scrambled("{\"coins\":70,\"music\":false,\"level\":2}"));
        sim.Frame();
        LoadSave.ls.Load();
        Assert.DoesNotContain("Reset", sim.logLines);
        Assert.Equal(70, MainValues.mv.coins);
        Assert.Equal(2, MainValues.mv.level);
        // Missing members take the initial values of MainValues, here 1 and true, and not the zero
        // and false of their types.
        Assert.Equal(1, MainValues.mv.globalLevel);
        Assert.True(MainValues.mv.IsVibroOn);
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        using var sim = new Sim(scene => scene.Create("Game").Add<LoadSave>());
        // The mark stands unscrambled ahead of the scrambled text. Coins of 12 tell a loaded
        // record from a fresh one, which has 0.
        sim.WriteSaveFile(new byte[] { 0xef, 0xbb, 0xbf }.Concat(Scrambled(FreshJson.Replace("\"coins\":0", "\"coins\":12"))).ToArray());
        sim.Frame();
        LoadSave.ls.Load();
        Assert.Equal(12, MainValues.mv.coins);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_and_play_goes_on()
    {
        // The data folder is a plain file, so nothing can be written under it.
        var blocker = Path.GetTempFileName();
        try
        {
            // The launch logs the same first two lines as a good one; the failed write gets a line
            // of its own, and the level still starts.
            using var sim = FlowSim(blocker);
            sim.Seconds(0.2f);
            Assert.Equal(new[] { "Reset", "Game Saved" }, sim.logLines.Take(2));
            Assert.Contains(sim.logLines, l => l.Contains("SavedData.sav: could not be written", StringComparison.Ordinal));
            Assert.NotNull(MainValues.mv);
            Assert.Single(sim.EventsNamed("level_start"));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"coins\":5}")]
    [InlineData("ĀāȀ\u00ff\u0100\uffff")]
    [InlineData("\ud83e\ude93 axe")]
    public void Scrambling_keeps_the_length_and_high_bytes_and_undoes_itself(string text)
    {
        var scrambled = LoadSave.EncryptDecrypt(text);
        Assert.Equal(text.Length, scrambled.Length);
        for (var i = 0; i < text.Length; i++)
        {
            // Only the low byte changes, so a surrogate stays a surrogate of its kind and the pair
            // in the last case can still be stored as UTF-8.
            Assert.Equal(text[i] & 0xff00, scrambled[i] & 0xff00);
            Assert.Equal(text[i] ^ LoadSave.Key, scrambled[i]);
        }
        // XOR with the same key undoes itself, which is why one method serves both saving and
        // loading.
        Assert.Equal(text, LoadSave.EncryptDecrypt(scrambled));
    }

    private static byte[] Scrambled(string json) => Encoding.UTF8.GetBytes(LoadSave.EncryptDecrypt(json));
}
