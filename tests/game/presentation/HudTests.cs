/*
 * Runs the real HUD over the real flow and checks what the player sees: cover, labels, end
 * screens, buttons and touch blocking. Each test starts its own Sim through HudScene.Start, moves
 * it on by frames, seconds, taps or direct calls, then reads the result from UIManager.ui,
 * MainValues.mv and GameManager.gm. Those are static, so a test reads them only once its Sim has
 * started. A restart replaces the HUD, so a reference taken before it shows the old one.
 */
using System.Linq;
using Hatchet.Game.Flow;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Ui;
using Xunit;

namespace Hatchet.Game.Tests.Presentation;

public sealed class HudTests
{
    /// <summary>
    /// Goes through UIManager.ui at each read, so after a restart it gives the alpha of the new
    /// cover.
    /// </summary>
    private static float CoverAlpha => UIManager.ui.fade.Get<FadeGroup>()!.alpha;

    [Fact]
    public void At_game_start_the_cover_is_opaque_then_fades_away_over_about_a_second_and_the_hud_shows_the_record()
    {
        using var sim = HudScene.Start();
        Assert.Equal(1f, CoverAlpha);
        sim.Frame();
        Assert.True(CoverAlpha > 0.95f);
        // The cover loses about 1 of alpha a second, so it is near 0.5 here; the 0.55 seconds that
        // follow go past the full second and leave exactly 0.
        sim.Seconds(0.5f);
        Assert.InRange(CoverAlpha, 0.4f, 0.6f);
        sim.Seconds(0.55f);
        Assert.Equal(0f, CoverAlpha);

        var ui = UIManager.ui;
        Assert.Equal("LEVEL 1", ui.levelText.text);
        Assert.Equal("0", ui.moneyText.text);
        Assert.True(ui.tutorial.activeInHierarchy);
        Assert.False(ui.win.activeSelf);
        Assert.False(ui.lose.activeSelf);
    }

    [Fact]
    public void The_level_label_shows_the_ever_growing_level_number_and_the_coin_total_follows_the_record()
    {
        using var sim = HudScene.Start();
        sim.Frame(5);
        // The two numbers differ so that the label proves which one it shows: 14 from globalLevel,
        // not 3 from level.
        MainValues.mv.globalLevel = 14;
        MainValues.mv.level = 3;
        UIManager.ui.UpdateLevelText();
        Assert.Equal("LEVEL 14", UIManager.ui.levelText.text);

        GameManager.gm.HeroFinishedLevel();
        Assert.Equal("50", UIManager.ui.moneyText.text);
        Assert.True(UIManager.ui.win.activeSelf);
    }

    [Fact]
    public void The_win_button_pressed_twice_runs_the_next_level_sequence_once()
    {
        using var sim = HudScene.Start();
        // Waits out the opening fade, so the low alpha after the tap shows the closing fade
        // starting from a clear cover.
        sim.Seconds(2f);
        GameManager.gm.HeroFinishedLevel();
        var button = UIManager.ui.winButton;
        Assert.True(button.Get<Button>()!.interactable);

        sim.TapElement(button);
        Assert.False(button.Get<Button>()!.interactable);
        Assert.True(CoverAlpha < 0.2f, "the cover starts coming in");
        // The button is no longer interactable, so this tap must do nothing; a second run would
        // raise globalLevel to 3 and record a third level_start.
        sim.TapElement(button);
        sim.Seconds(4f);

        Assert.Equal(2, MainValues.mv.globalLevel);
        Assert.Equal(2, sim.ReadSave()!.globalLevel);
        Assert.Equal("LEVEL 2", UIManager.ui.levelText.text);
        Assert.False(UIManager.ui.win.activeSelf);
        Assert.Equal(0f, CoverAlpha);
        Assert.Equal(2, sim.EventsNamed("level_start").Count());
    }

    [Fact]
    public void The_loss_button_restarts_a_paused_game_at_time_scale_one_from_the_save()
    {
        using var sim = HudScene.Start();
        sim.Seconds(1f);
        MainValues.mv.globalLevel = 14;
        LoadSave.ls.SaveGame();
        // Kept to prove by identity that the restart built a new HUD.
        var before = UIManager.ui;
        UIManager.ui.ShowLose();
        // With game time stopped, a restart that waited on scaled time would never come.
        sim.engine.time.timeScale = 0f;

        sim.TapElement(UIManager.ui.loseButton);
        // Three frames are enough for the reload and take only a little off the new cover, which
        // leaves its alpha above 0.9.
        sim.Frame(3);

        Assert.NotSame(before, UIManager.ui);
        Assert.Equal(1f, sim.engine.time.timeScale);
        Assert.Equal("LEVEL 14", UIManager.ui.levelText.text);
        Assert.False(UIManager.ui.lose.activeSelf);
        Assert.True(CoverAlpha > 0.9f, "the reloaded game starts under the cover again");
    }

    [Fact]
    public void Hide_takes_both_screens_away_and_the_tutorial_hint_follows_its_switch()
    {
        using var sim = HudScene.Start();
        sim.Frame(5);
        var ui = UIManager.ui;
        ui.ShowWin();
        ui.ShowLose();
        ui.Hide();
        Assert.False(ui.win.activeSelf || ui.lose.activeSelf);
        ui.SetTutorialState(false);
        Assert.False(ui.tutorial.activeSelf);
        ui.SetTutorialState(true);
        Assert.True(ui.tutorial.activeSelf);
    }

    [Fact]
    public void Touches_pass_through_the_label_the_coins_the_hint_and_the_cover_but_not_through_the_screens()
    {
        using var sim = HudScene.Start();
        // Only two frames in, the cover is still nearly opaque, so it is shown to let touches
        // through even while it can be seen.
        sim.Frame(2);
        var ui = UIManager.ui;
        foreach (var element in new[] { ui.levelText.sceneObject, ui.coinsFlyPosition, ui.tutorial, ui.fade })
        {
            var point = element.Get<UiRect>()!.drawRect.center;
            Assert.Empty(sim.engine.ui.RaycastAll(point));
        }
        ui.ShowWin();
        // The point lies near the left edge, so the win screen must take touches away from its
        // button too.
        Assert.NotEmpty(sim.engine.ui.RaycastAll(new System.Numerics.Vector2(20f, 900f)));
    }

    [Fact]
    public void The_coin_icon_spins_and_keeps_its_place_in_the_top_right_corner()
    {
        using var sim = HudScene.Start();
        sim.Frame(2);
        var icon = UIManager.ui.coinsFlyPosition;
        var first = icon.transform.eulerAngles.Z;
        sim.Seconds(0.5f);
        Assert.NotEqual(first, icon.transform.eulerAngles.Z);
        // Read after half a second of turning, so the spin must not carry the icon out of its
        // corner. Y is small near the top of the screen.
        var position = icon.transform.position;
        Assert.True(position.X > sim.engine.screen.width * 0.75f && position.Y < sim.engine.screen.height * 0.1f, $"icon at {position}");
    }
}
