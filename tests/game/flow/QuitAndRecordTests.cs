/*
 * Checks that progress is written once when the game is quit after a win, that odd saves are
 * corrected or set aside, and that a data folder has one holder at a time. Started runs four
 * frames to get the first of two levels going; tests then drive GameManager directly, and
 * GameApp.SaveOnQuit plays the end of the program. The outcome is read from the save file,
 * MainValues.mv and the "Game Saved" log lines. Tests that need files in place before the start
 * make their own data folder and delete it.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using Hatchet.Desktop.App;
using Hatchet.Game.Flow;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Storage;
using Xunit;

namespace Hatchet.Game.Tests.Flow;

/// <summary>What the record holds when the player quits, when the save is odd, and when the numbers run out.</summary>
public sealed class QuitAndRecordTests
{
    private static Template Level(string name) => FlowScene.Level(name, 1, true, (1, new Vector3(0, 0, 9)));

    private static Sim Started(string? dataDir = null)
    {
        var sim = new Sim(scene => FlowScene.Build(scene, new FlowScene.Setup { levels = new() { Level("L1"), Level("L2") } }), dataDir: dataDir);
        sim.Frame(4);
        return sim;
    }

    private static int Saves(Sim sim) => sim.logLines.Count(l => l == "Game Saved");

    [Fact]
    public void Quitting_on_the_win_screen_saves_what_NEXT_would_and_quitting_at_any_other_time_saves_nothing()
    {
        using var sim = Started();
        MainValues.mv.coins = 8;
        var before = Saves(sim);
        GameApp.SaveOnQuit();
        Assert.Equal(before, Saves(sim));

        GameManager.gm.HeroFinishedLevel();
        GameApp.SaveOnQuit();
        var saved = sim.ReadSave()!;
        // The win added 50 coins to the 8, and level 1 of 2 went on to level 2.
        Assert.Equal((2, 2, 1, 58), (saved.globalLevel, saved.level, saved.stage, saved.coins));
        // A second way of ending in the same run (the window closes after the signal) saves no second level.
        GameApp.SaveOnQuit();
        Assert.Equal(before + 1, Saves(sim));
        Assert.Equal(2, sim.ReadSave()!.globalLevel);
    }

    [Fact]
    public void Quitting_after_NEXT_advanced_the_level_but_before_it_saved_saves_it_once()
    {
        using var sim = Started();
        GameManager.gm.HeroFinishedLevel();
        GameManager.gm.GoToNextLevel();
        // winSave is advanced from when the level number goes up until it is saved. Quitting has
        // to land in this gap, so the test runs up to that state and does not count frames.
        Assert.True(sim.RunUntil(() => GameManager.gm.winSave == GameManager.WinSave.advanced, 1.5f));
        GameApp.SaveOnQuit();
        Assert.Equal(2, sim.ReadSave()!.globalLevel);
        // Playing on lets the pending save run: it must not raise the level again, and it leaves
        // winSave at none.
        sim.Seconds(3f);
        Assert.Equal(2, sim.ReadSave()!.globalLevel);
        Assert.Equal(GameManager.WinSave.none, GameManager.gm.winSave);
    }

    [Fact]
    public void A_saved_stage_other_than_1_starts_the_level_at_stage_1()
    {
        var dir = Sim.NewDataDir();
        try
        {
            Directory.CreateDirectory(dir);
            var json = "{\"isAudioIsOn\":true,\"IsVibroOn\":true,\"globalLevel\":3,\"level\":1,\"stage\":4,\"schemeChangeCount\":0,\"colorSchemeId\":0,\"coins\":0}";
            File.WriteAllText(Path.Combine(dir, "SavedData.sav"), LoadSave.EncryptDecrypt(json));
            // Declared inside the try, so that it is disposed before the folder is deleted.
            using var sim = Started(dir);
            Assert.Equal(1, MainValues.mv.stage);
            // Stage 1's enemy is the one the flow counts; with stage 4 kept it would count none and wait for ever.
            GameManager.gm.CheckEnemys();
            Assert.Equal(1, GameManager.gm.activeEnemysOnStage);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Coins_stop_at_the_largest_total_instead_of_turning_negative()
    {
        using var sim = Started();
        // The win adds 50, so a plain int sum would wrap to -2147483609.
        MainValues.mv.coins = int.MaxValue - 10;
        GameManager.gm.HeroFinishedLevel();
        Assert.Equal(int.MaxValue, MainValues.mv.coins);
        GameManager.AddCoins(1);
        Assert.Equal(int.MaxValue, MainValues.mv.coins);
    }

    [Fact]
    public void Bad_saves_keep_ten_numbered_copies_the_oldest_dropped_and_a_pipe_is_kept_aside_too()
    {
        var dir = Sim.NewDataDir();
        try
        {
            Directory.CreateDirectory(dir);
            var save = Path.Combine(dir, "SavedData.sav");
            // Twelve bad saves meet ten kept copies: round 10 drops "broken 0" and round 11 drops
            // "broken 1". The newest becomes .bad and the older ones move up by one, so .bad.9
            // ends with "broken 2".
            for (var i = 0; i < 12; i++)
            {
                File.WriteAllText(save, $"broken {i}");
                using var sim = new Sim(scene => scene.Create("Game").Add<LoadSave>(), dataDir: dir);
                sim.Frame();
                LoadSave.ls.Load();
                if (i == 11) Assert.Contains(sim.logLines, l => l.Contains("the oldest of 10 kept copies was dropped", StringComparison.Ordinal));
            }
            Assert.Equal("broken 11", File.ReadAllText(save + ".bad"));
            Assert.Equal("broken 10", File.ReadAllText(save + ".bad.1"));
            Assert.Equal("broken 2", File.ReadAllText(save + ".bad.9"));
            Assert.False(File.Exists(save + ".bad.10"));

            if (!OperatingSystem.IsLinux()) return;
            // The last load left a fresh save here, and mkfifo refuses a path that exists.
            File.Delete(save);
            using (var mkfifo = Process.Start("mkfifo", save)!)
            {
                mkfifo.WaitForExit();
            }
            // Opening a pipe for a plain read blocks until someone writes to it, so the load has
            // to find out the kind of file first.
            using var piped = new Sim(scene => scene.Create("Game").Add<LoadSave>(), dataDir: dir);
            piped.Frame();
            LoadSave.ls.Load();
            Assert.Contains(piped.logLines, l => l.Contains("not a regular file", StringComparison.Ordinal) && l.Contains("kept as SavedData.sav.bad", StringComparison.Ordinal));
            Assert.Equal(1, MainValues.mv.level);
            Assert.Null(RegularFile.NotRegular(save));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_finds_it_in_use_and_a_copy_on_its_own_folder_does_not()
    {
        var dir = Sim.NewDataDir();
        var other = Sim.NewDataDir();
        try
        {
            // Both takers are in one process, so the lock has to hold between two calls here and
            // not only between two processes.
            using (var first = DataFolderLock.TryTake(dir, out var firstInUse))
            {
                Assert.NotNull(first);
                Assert.False(firstInUse);
                Assert.Null(DataFolderLock.TryTake(dir, out var secondInUse));
                Assert.True(secondInUse);
                using var own = DataFolderLock.TryTake(other, out var ownInUse);
                Assert.NotNull(own);
                Assert.False(ownInUse);
            }
            // Leaving the block disposed the first lock, which frees the folder for the next
            // taker.
            using var after = DataFolderLock.TryTake(dir, out _);
            Assert.NotNull(after);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            Directory.Delete(other, recursive: true);
        }
    }
}
