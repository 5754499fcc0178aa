using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Hatchet.Desktop.Levels;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.Levels;

/// <summary>The watcher on a real temporary folder, its quiet time read from a clock the test moves by hand.</summary>
public sealed class LevelFolderWatcherTests : IDisposable
{
    private const double Quiet = 0.25;

    private readonly string folder = Directory.CreateTempSubdirectory("hatchet-watch-").FullName;
    private readonly LevelFolderWatcher watcher;
    private double now;

    public LevelFolderWatcherTests() => watcher = new LevelFolderWatcher(folder, () => now, Quiet);

    public void Dispose()
    {
        watcher.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Two_writes_in_a_row_come_out_once_after_the_quiet_time_which_each_write_restarts()
    {
        Write("level-04.json", "{ \"first\": 1 }");
        Write("level-04.json", "{ \"second\": 2 }");
        Settle();
        now = Quiet * 0.5;
        Assert.Empty(watcher.TakeSettled());

        // Another write before the quiet time is over: the wait counts from it.
        Write("level-04.json", "{ \"third\": 3 }");
        Settle();
        now = Quiet * 1.2;
        Assert.Empty(watcher.TakeSettled());
        now = Quiet * 1.6;
        Assert.Equal(new[] { "level-04.json" }, watcher.TakeSettled());
        now = Quiet * 10;
        Assert.Empty(watcher.TakeSettled());
    }

    [Fact]
    public void A_temporary_file_renamed_over_a_level_is_one_change_of_the_level_and_the_temporary_name_never_shows()
    {
        Write("level-02.json", "{ }");
        Settle();
        now = 1;
        watcher.TakeSettled();

        // As editors save: the new text in a temporary file beside the level, flushed, then renamed over it.
        Write(".level-02.json.swp", "{ \"new\": true }");
        Write("level-02.json.tmp", "{ \"new\": true }");
        var seen = watcher.eventCount;
        File.Move(Path.Combine(folder, "level-02.json.tmp"), Path.Combine(folder, "level-02.json"), overwrite: true);
        WaitForEvent(seen, "the rename");
        File.Delete(Path.Combine(folder, ".level-02.json.swp"));
        Settle();
        now = 1 + Quiet;
        Assert.Equal(new[] { "level-02.json" }, watcher.TakeSettled());
        Assert.Equal(0, watcher.pendingCount);
    }

    [Fact]
    public void Only_level_files_count_and_several_come_out_in_name_order()
    {
        Write("notes.txt", "x");
        Write("level-10.json~", "backup");
        Write("color-schemes.json", "[]");
        Write("level-10.json", "{ }");
        Write("level-03.json", "{ }");
        Settle();
        now = Quiet;
        Assert.Equal(new[] { "level-03.json", "level-10.json" }, watcher.TakeSettled());
    }

    [Theory]
    [InlineData("level-01.json", true)]
    [InlineData("level-12.json", true)]
    [InlineData("level-01.json.tmp", false)]
    [InlineData(".level-01.json.swp", false)]
    [InlineData("level-01.json~", false)]
    [InlineData("Level-01.json", false)]
    [InlineData("4913", false)]
    public void Level_file_names_are_those_the_loader_reads(string name, bool level) => Assert.Equal(level, LevelFolderWatcher.IsLevelFile(name));

    private void Write(string name, string text)
    {
        var seen = watcher.eventCount;
        File.WriteAllText(Path.Combine(folder, name), text);
        if (LevelFolderWatcher.IsLevelFile(name)) WaitForEvent(seen, name);
    }

    /// <summary>Each change of a level is seen before the clock moves on, so its event carries the time of the change.</summary>
    private void WaitForEvent(long seen, string what)
    {
        var wait = Stopwatch.StartNew();
        while (watcher.eventCount == seen && wait.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(5);
        Assert.True(watcher.eventCount > seen, $"no event for {what}");
    }

    /// <summary>Lets the events still on their way arrive at the current time.</summary>
    private static void Settle() => Thread.Sleep(150);

}
