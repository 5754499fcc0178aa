/*
 * Checks the desktop analytics services against real files in a temporary data folder, and the
 * failures they must survive. DesktopAppEvents opens its log only after Init and some calls of
 * Pump; the tests make those calls themselves, and the first one also steps a full engine around
 * them. The failure cases are a folder that is really a file, a stream that runs full and a pipe
 * in place of the log. Each test removes what it put on disk.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Hatchet.Desktop.Services;
using Hatchet.Game.Flow;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform;
using Hatchet.Platform.Services;
using Hatchet.Platform.Storage;
using Xunit;

namespace Hatchet.Game.Tests.Analytics;

public sealed class DesktopAnalyticsTests
{
    [Fact]
    public void The_event_log_keeps_every_event_from_the_first_levels_start_on()
    {
        var dir = Sim.NewDataDir();
        try
        {
            var storage = new DataStorage(dir);
            using var sdk = new DesktopAppEvents(storage);
            var engine = new Engine(new EngineServices(new RecordingLog(), new DesktopHaptics(), new RecordingCameraShake(), sdk, new DesktopGameAnalytics(storage), storage));
            engine.LoadFirstScene(scene => FlowScene.Build(scene, new FlowScene.Setup()));
            for (var i = 0; i < 8; i++)
            {
                // Pump comes before Frame, so the Init asked for during frame 0 completes in the
                // Pump of i = 1, ahead of that frame's game code.
                sdk.Pump();
                engine.Frame(1f / 60f);
                // Asked for in frame 0, complete before frame 1, so the first level's start at the end of frame 2 is kept.
                if (i == 0) Assert.False(sdk.isInitialized);
                if (i == 1) Assert.True(sdk.isInitialized);
            }
            // Loading again without a win sends a second start with the same numbers, which is why
            // two equal lines are expected below.
            LevelManager.lm.LoadLevel();
            engine.Frame(1f / 60f);
            engine.Frame(1f / 60f);
            GameManager.gm.HeroFinishedLevel();

            // The file is read while sdk is still open, so each line must have reached it without
            // the help of Dispose.
            Assert.Equal(
                new[]
                {
                    "{\"event\":\"level_start\",\"params\":{\"num\":1,\"Level\":1}}",
                    "{\"event\":\"level_start\",\"params\":{\"num\":1,\"Level\":1}}",
                    "{\"event\":\"level_end\",\"params\":{\"num\":1,\"Level\":1,\"case\":\"win\"}}",
                },
                File.ReadAllLines(Path.Combine(dir, DesktopAppEvents.FileName)));
            Assert.Equal(["{\"event\":\"initialize\"}"], File.ReadAllLines(Path.Combine(dir, DesktopGameAnalytics.FileName)));
        }
        finally
        {
            // GameLinks is static, so it is reset even when an assertion fails; otherwise this
            // run's links would carry over into the next test.
            GameLinks.UseGame();
            // The using declaration sits inside the try, so the log is closed before its folder is
            // deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_log_that_cannot_be_opened_fails_initialisation_and_drops_events()
    {
        var blocker = Path.GetTempFileName();
        try
        {
            // The data folder is a plain file: nothing opens under it.
            using var sdk = new DesktopAppEvents(new DataStorage(blocker));
            var completed = 0;
            sdk.Init(() => completed++, _ => { });
            for (var i = 0; i < DesktopAppEvents.InitFrames; i++) sdk.Pump();
            // The completion callback runs on failure too, so a caller has to look at
            // isInitialized to learn the outcome.
            Assert.Equal(1, completed);
            Assert.False(sdk.isInitialized);
            Assert.Contains(DesktopAppEvents.FileName, sdk.initError);
            // There is nothing to assert: the test passes if logging without an open file does not
            // throw.
            sdk.LogAppEvent("level_start", new Dictionary<string, object> { ["num"] = 1 });
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void Minimising_and_restoring_the_window_reaches_the_hide_callback()
    {
        var dir = Sim.NewDataDir();
        var shown = new List<bool>();
        // The block form closes the log before the folder is deleted below.
        using (var sdk = new DesktopAppEvents(new DataStorage(dir)))
        {
            sdk.Init(() => { }, shown.Add);
            for (var i = 0; i < DesktopAppEvents.InitFrames; i++) sdk.Pump();
            sdk.SetShown(false);
            sdk.SetShown(true);
        }
        Assert.Equal(new[] { false, true }, shown);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A disk that fills after the first few bytes: every later write and the last flush fail.</summary>
    private sealed class FullDisk : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Sixteen bytes fit in all: after a write of 10, another 10 would make 20 and throws,
            // leaving Length at 10. Flush is not overridden, so flushing fails only when a
            // buffering writer above still has bytes to push down.
            if (Length + count > 16) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void A_full_disk_is_reported_once_in_the_log_and_the_game_goes_on()
    {
        var dir = Sim.NewDataDir();
        var log = new RecordingLog();
        try
        {
            // The last argument replaces the opening of the file, so the events go to the full
            // disk instead of the folder.
            var sdk = new DesktopAppEvents(new DataStorage(dir), log, _ => new FullDisk());
            sdk.Init(() => { }, _ => { });
            // A single Pump must complete initialisation here and in the pipe test; if InitFrames
            // is raised, both need the loop used above.
            sdk.Pump();
            Assert.True(sdk.isInitialized);
            // One such line is 42 characters, for example
            // {"event":"level_start","params":{"num":0}}, so not even the first event fits whole.
            for (var i = 0; i < 3; i++) sdk.LogAppEvent("level_start", new Dictionary<string, object> { ["num"] = i });
            // Disposed by hand before the log is checked, so that an error on closing would be
            // counted as well.
            sdk.Dispose();

            var line = Assert.Single(log.lines);
            Assert.Contains(DesktopAppEvents.FileName + ": could not be written (No space left on device)", line);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_pipe_in_place_of_the_event_log_fails_initialisation_instead_of_waiting_for_a_reader()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Sim.NewDataDir();
        try
        {
            Directory.CreateDirectory(dir);
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, DesktopAppEvents.FileName)))
            {
                mkfifo.WaitForExit();
                Assert.Equal(0, mkfifo.ExitCode);
            }
            using var sdk = new DesktopAppEvents(new DataStorage(dir));
            sdk.Init(() => { }, _ => { });
            // Opening a pipe for writing normally blocks until something reads from it, so if the
            // file type were not checked first, the test would hang here instead of failing.
            sdk.Pump();
            Assert.False(sdk.isInitialized);
            Assert.Contains("not a regular file", sdk.initError);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
