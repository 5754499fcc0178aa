/*
 * Records a short headless run, replays it, runs the benchmarks, and looks on disk for folders
 * left behind. The folders in question lie outside the test's own, so each test first notes what
 * is there or plants a file.
 */
using System;
using System.IO;
using System.Linq;
using Hatchet.Desktop.App;
using Hatchet.Desktop.Bench;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.App;

/// <summary>The program's own scratch folders (a replay's save, the benchmarks' data folders and published copy) go when the run ends.</summary>
public sealed class ScratchFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hatchet-scratch-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_replay_plays_on_a_save_of_its_own_and_leaves_no_folder_behind()
    {
        var record = Path.Combine(dir, "run.rec");
        Assert.Equal(0, GameApp.Run(new GameOptions { headless = true, seconds = 2f, dataDir = Path.Combine(dir, "data"), record = record }));
        var replays = Path.Combine(Path.GetTempPath(), "hatchet-replay");
        // The parent folder may not exist before the first replay; that counts as no folders.
        string[] Folders() => Directory.Exists(replays) ? Directory.GetDirectories(replays) : [];
        var before = Folders();

        Assert.Equal(0, GameApp.Run(new GameOptions { replay = record }));
        // Only folders that are new since the replay began count, so leftovers of other runs do
        // not fail the test.
        Assert.Empty(Folders().Except(before));
    }

    [Fact]
    public void The_benchmarks_remove_their_scratch_folder_with_all_in_it()
    {
        var leftOver = Path.Combine(BenchSamples.FreshDataDir(), "SavedData.sav");
        Directory.CreateDirectory(Path.GetDirectoryName(leftOver)!);
        // With a file in it the folder cannot go by a plain, non-recursive delete.
        File.WriteAllText(leftOver, "{}");
        var only = Environment.GetEnvironmentVariable(Benchmarks.OnlyVariable);
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block even when the assertion fails; a null unsets it again.
        Environment.SetEnvironmentVariable(Benchmarks.OnlyVariable, "nav");
        try
        {
            Assert.Equal(0, Benchmarks.Run());
        }
        finally
        {
            Environment.SetEnvironmentVariable(Benchmarks.OnlyVariable, only);
        }
        Assert.False(Directory.Exists(BenchSamples.Root), $"{BenchSamples.Root} is left");
    }
}
