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
    public void The_event_log_gets_one_line_per_event_after_initialisation_completes()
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
                sdk.Pump();
                engine.Frame(1f / 60f);
                // The first level's start went out at the end of frame 2, before the log was open.
                if (i == 1) Assert.False(sdk.isInitialized);
            }
            Assert.True(sdk.isInitialized);
            LevelManager.lm.LoadLevel();
            engine.Frame(1f / 60f);
            engine.Frame(1f / 60f);
            GameManager.gm.HeroFinishedLevel();

            Assert.Equal(
                new[]
                {
                    "{\"event\":\"level_start\",\"params\":{\"num\":1,\"Level\":1}}",
                    "{\"event\":\"level_end\",\"params\":{\"num\":1,\"Level\":1,\"case\":\"win\"}}",
                },
                File.ReadAllLines(Path.Combine(dir, DesktopAppEvents.FileName)));
            Assert.Equal(["{\"event\":\"initialize\"}"], File.ReadAllLines(Path.Combine(dir, DesktopGameAnalytics.FileName)));
        }
        finally
        {
            FlowLinks.UseGame();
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
            Assert.Equal(1, completed);
            Assert.False(sdk.isInitialized);
            Assert.Contains(DesktopAppEvents.FileName, sdk.initError);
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
}
