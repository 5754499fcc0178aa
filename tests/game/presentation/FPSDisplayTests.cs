/*
 * Checks when the frame rate label is visible and what it reads. The switch is the static
 * FPSDisplay.show, which outlives a simulation and its restarts, so each test sets it before
 * starting and clears it in a finally block to keep it from leaking into other tests.
 */
using Hatchet.Game.Presentation;
using Hatchet.Platform.Ui;
using Xunit;

namespace Hatchet.Game.Tests.Presentation;

public sealed class FPSDisplayTests
{
    private static Label Readout() => UIManager.ui.sceneObject.Get<FPSDisplay>()!.label;

    [Fact]
    public void The_readout_is_hidden_until_switched_on_then_shows_the_frame_rate_also_while_paused()
    {
        FPSDisplay.show = false;
        try
        {
            using var sim = HudScene.Start();
            // Forty frames, about 0.67 s at 60 per second, give the readout time to refresh.
            sim.Frame(40);
            Assert.False(Readout().sceneObject.activeSelf);

            FPSDisplay.Toggle();
            sim.Frame(40);
            Assert.True(Readout().sceneObject.activeSelf);
            Assert.Equal("60 FPS", Readout().text);

            sim.engine.time.timeScale = 0f;
            // Steps the engine directly to choose a different delta. With the time scale at 0, a
            // reading of 30 can come only from unscaled time.
            for (var i = 0; i < 40; i++) sim.engine.Frame(1f / 30f);
            Assert.Equal("30 FPS", Readout().text);

            FPSDisplay.Toggle();
            sim.Frame(1);
            Assert.False(Readout().sceneObject.activeSelf);
        }
        finally
        {
            FPSDisplay.show = false;
        }
    }

    [Fact]
    public void A_readout_switched_on_by_the_setting_stays_on_after_a_restart()
    {
        FPSDisplay.show = true;
        try
        {
            using var sim = HudScene.Start();
            sim.Frame(2);
            UIManager.ui.Restart();
            sim.Frame(40);
            Assert.True(Readout().sceneObject.activeSelf);
            // Checks the ending alone, because the point here is that the label survives the
            // restart, not its number.
            Assert.EndsWith(" FPS", Readout().text);
        }
        finally
        {
            FPSDisplay.show = false;
        }
    }
}
