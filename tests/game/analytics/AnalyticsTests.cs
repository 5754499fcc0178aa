/*
 * Runs the flow scene in a simulated game over a scripted app-events SDK and checks which
 * analytics events and log lines come out. Each test builds a Sim, steps frames so that
 * initialisation completes or fails, then acts through the game's static instances and reads back
 * what Sim and the SDK recorded. An event counts only if it was sent after initialisation, so the
 * number of frames run before each step is part of the test. The last two tests cover hiding and
 * showing the game, and the events of a loss.
 */
using System.Linq;
using Hatchet.Game.Analytics;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Tests.Simulation;
using Xunit;

namespace Hatchet.Game.Tests.Analytics;

public sealed class AnalyticsTests
{
    private static Sim FlowSim(SimAppEvents appEvents) => new(scene => FlowScene.Build(scene, new FlowScene.Setup()), appEvents: appEvents);

    [Fact]
    public void Events_sent_before_the_sdk_is_up_are_dropped_and_never_sent_later()
    {
        var sdk = new SimAppEvents { initDelayFrames = 10 };
        using var sim = FlowSim(sdk);
        sim.Frame(2);
        // The first level's start went out before initialisation completed.
        Assert.False(sdk.isInitialized);
        // Two frames plus these ten make twelve, past the ten-frame delay, so the SDK is up and
        // the first start has had time to appear if it had been queued.
        sim.Frame(10);
        Assert.True(sdk.isInitialized);
        Assert.Equal(1, sdk.activateCount);
        Assert.Empty(sim.events);

        LevelManager.lm.LoadLevel();
        sim.Frame(2);
        var start = Assert.Single(sim.events);
        Assert.Equal("level_start", start.name);
        Assert.Equal(new[] { "num", "Level" }, start.parameters.Keys);
        Assert.Equal(new object[] { 1, 1 }, start.parameters.Values);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_once_and_every_later_event_is_dropped()
    {
        var sdk = new SimAppEvents { initDelayFrames = 3, failInit = true };
        using var sim = FlowSim(sdk);
        sim.Frame(5);
        LevelManager.lm.LoadLevel();
        sim.Frame(2);
        AnalyticsSend.analytics.SendEvent("custom");
        // Matches whole lines, so a second copy of the failure line would fail the test just as a
        // missing one would.
        Assert.Single(sim.logLines, AnalyticsSend.InitFailedLine);
        Assert.Empty(sim.events);
        Assert.Equal(0, sdk.activateCount);
        // The one-argument form always leaves its line.
        Assert.Equal("Send event:custom", sim.logLines[^1]);
    }

    [Fact]
    public void A_restart_only_reports_the_activation_again()
    {
        var sdk = new SimAppEvents();
        using var sim = FlowSim(sdk);
        sim.Frame(2);
        sim.engine.RequestReload();
        sim.Frame(3);
        // The SDK outlives the reload: it is initialised once but activated per start, while the
        // game analytics service is initialised on both.
        Assert.Equal(1, sdk.initCount);
        Assert.Equal(2, sdk.activateCount);
        Assert.Equal(2, sim.gameAnalytics.initializeCount);
        Assert.Equal(2, sim.logLines.Count(l => l == "Analytics init"));
        Assert.Equal(2, sim.EventsNamed("level_start").Count());
    }

    [Fact]
    public void Hiding_the_game_pauses_it_and_showing_it_always_resumes()
    {
        var sdk = new SimAppEvents();
        using var sim = FlowSim(sdk);
        sim.Frame(2);
        sdk.Hide();
        var pausedAt = sim.time.time;
        sim.Seconds(1f);
        // Frames go on running for a second here, so an unchanged clock shows that game time
        // stopped, not the loop.
        Assert.Equal(pausedAt, sim.time.time);

        sdk.Show();
        sim.Seconds(1f);
        Assert.True(sim.time.time > pausedAt + 0.9f);

        // Shown while the developer panel had paused the game: the show wins.
        sim.time.timeScale = 0f;
        sdk.Hide();
        sdk.Show();
        Assert.Equal(1f, sim.time.timeScale);
    }

    [Fact]
    public void A_loss_sends_one_fail_event_with_the_stage_however_often_the_dead_hero_is_struck()
    {
        using var sim = new Sim(scene => FlowScene.Build(scene, new FlowScene.Setup { realHero = true }));
        sim.Frame(2);
        MainValues.mv.stage = 2;
        Hero.hero.HitByEnemy();
        sim.Frame();
        Hero.hero.HitByEnemy();
        sim.Frame();
        var end = Assert.Single(sim.EventsNamed("level_end"));
        Assert.Equal(new[] { "num", "Level", "Stage", "case" }, end.Keys);
        // The 2 is the stage set by hand above, so the event takes the stage at the time of the
        // loss.
        Assert.Equal(new object[] { 1, 1, 2, "fail" }, end.Values);
        Assert.True(((StandInScreens)GameLinks.screens).loseShown);
    }
}
