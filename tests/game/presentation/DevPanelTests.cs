/*
 * Drives the developer panel by taps and direct calls in a simulated game, then checks what the
 * player sees, the time scale and the save on disk. Opening the panel sets the time scale to 0,
 * and closing it or restarting from it brings the scale back to 1. Picking a level or confirming a
 * reset restarts the game with a fresh record. Panel and Control look their objects up anew at
 * each use, so they still find the right ones after a restart.
 */
using System.Linq;
using Hatchet.Game.Flow;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Ui;
using Xunit;

namespace Hatchet.Game.Tests.Presentation;

public sealed class DevPanelTests
{
    private static SceneObject Panel => UIManager.ui.devPanel!.dev;

    /// <summary>
    /// Searches without includeInactive, so open the panel before calling this. Single throws if
    /// the name is missing or occurs twice.
    /// </summary>
    private static SceneObject Control(string name) =>
        Panel.GetAllInChildren<Button>().Select(b => b.sceneObject).Single(o => o.name == name);

    [Fact]
    public void The_corner_button_opens_the_panel_and_pauses_the_game_and_close_resumes_it()
    {
        using var sim = HudScene.Start();
        // Stops while the opening fade is still running, so that the pause has something to
        // freeze.
        sim.Seconds(0.3f);
        Assert.False(Panel.activeSelf);

        sim.TapElement(sim.Find("DevButton")!);
        Assert.True(Panel.activeSelf);
        Assert.Equal(0f, sim.engine.time.timeScale);
        var cover = UIManager.ui.fade.Get<FadeGroup>()!.alpha;
        sim.Seconds(1f);
        // A full second of frames leaves the cover as it was, which shows that the fade runs on
        // scaled time. After closing, the same second lets it finish at 0.
        Assert.Equal(cover, UIManager.ui.fade.Get<FadeGroup>()!.alpha);

        sim.TapElement(Control("CloseButton"));
        Assert.False(Panel.activeSelf);
        Assert.Equal(1f, sim.engine.time.timeScale);
        sim.Seconds(1f);
        Assert.Equal(0f, UIManager.ui.fade.Get<FadeGroup>()!.alpha);
    }

    [Fact]
    public void The_key_toggles_the_panel_open_and_shut()
    {
        using var sim = HudScene.Start();
        sim.Frame(2);
        // Calls the toggle directly; no key press is simulated here.
        UIManager.ui.ToggleDevPanel();
        Assert.True(Panel.activeSelf);
        Assert.Equal(0f, sim.engine.time.timeScale);
        UIManager.ui.ToggleDevPanel();
        Assert.False(Panel.activeSelf);
        Assert.Equal(1f, sim.engine.time.timeScale);
    }

    /// <summary>
    /// Levels beyond the eleven templates wrap round: 12 gives (12 - 1) % 11 + 1 = 1 and 22 gives
    /// 21 % 11 + 1 = 11. The picked number itself is kept as globalLevel and shown in the caption.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(11, 11)]
    [InlineData(12, 1)]
    [InlineData(22, 11)]
    public void A_level_button_restarts_the_game_at_its_level_folded_onto_the_templates_with_a_fresh_record(int picked, int template)
    {
        using var sim = HudScene.Start();
        sim.Seconds(1f);
        // A total other than zero, so that the zero expected below proves the record was cleared.
        MainValues.mv.coins = 300;
        UIManager.ui.ToggleDevPanel();

        sim.TapElement(Control("Level " + picked));
        sim.Frame(3);

        Assert.Equal(1f, sim.engine.time.timeScale);
        Assert.False(Panel.activeSelf);
        Assert.Equal("LEVEL " + picked, UIManager.ui.levelText.text);
        Assert.Equal("0", UIManager.ui.moneyText.text);
        var saved = sim.ReadSave()!;
        Assert.Equal((picked, template, 0), (saved.globalLevel, saved.level, saved.coins));
    }

    [Fact]
    public void In_the_real_game_level_12_shows_LEVEL_12_on_the_first_template()
    {
        using var sim = Hatchet.Game.Tests.Simulation.Sim.Game();
        sim.Seconds(1f);
        // The game shows no DEV button without the command-line switch; F1 opens the panel.
        UIManager.ui.ToggleDevPanel();
        sim.TapElement(Control("Level 12"));
        sim.Frame(5);
        Assert.Equal("LEVEL 12", UIManager.ui.levelText.text);
        // Single also checks that exactly one level sits in the container after the restart.
        var loaded = Assert.Single(LevelManager.lm.levelContainer.transform.children);
        Assert.Equal(GameSetup.BuiltIn().levels[0].name, loaded.sceneObject.name);
        Assert.Equal(1f, sim.engine.time.timeScale);
    }

    [Fact]
    public void Reset_progress_asks_for_a_second_tap_then_saves_a_fresh_record_and_restarts_at_level_one()
    {
        using var sim = HudScene.Start();
        sim.Seconds(1f);
        MainValues.mv.globalLevel = 9;
        MainValues.mv.coins = 120;
        // Puts level 9 on disk, so the save can show whether a tap has reset anything. The log
        // lines are counted after this, which keeps this save out of the comparison below.
        LoadSave.ls.SaveGame();
        UIManager.ui.ToggleDevPanel();
        var before = sim.logLines.Count;
        var caption = Control("ResetButton").GetInChildren<Label>()!;

        // The first tap only asks.
        sim.TapElement(Control("ResetButton"));
        Assert.Equal("TAP AGAIN TO RESET", caption.text);
        Assert.Equal(before, sim.logLines.Count);
        Assert.Equal(9, sim.ReadSave()!.globalLevel);

        sim.TapElement(Control("ResetButton"));
        sim.Frame(3);

        // The order matters: the fresh record has to be saved before the restart loads, or the old
        // progress would come back. Later log lines are ignored.
        Assert.Equal(new[] { "Reset", "Game Saved", "Game Load" }, sim.logLines.Skip(before).Take(3));
        Assert.Equal("LEVEL 1", UIManager.ui.levelText.text);
        Assert.Equal("0", UIManager.ui.moneyText.text);
        Assert.Equal(1f, sim.engine.time.timeScale);
    }

    [Fact]
    public void The_question_lapses_after_a_few_seconds_and_the_next_tap_asks_again()
    {
        using var sim = HudScene.Start();
        sim.Seconds(1f);
        MainValues.mv.globalLevel = 9;
        LoadSave.ls.SaveGame();
        UIManager.ui.ToggleDevPanel();
        var caption = Control("ResetButton").GetInChildren<Label>()!;

        sim.TapElement(Control("ResetButton"));
        // The panel pauses the game: the question runs on real time, not game time.
        sim.Seconds(ConfirmTap.AskSeconds + 0.2f);
        Assert.Equal("RESET PROGRESS", caption.text);

        sim.TapElement(Control("ResetButton"));
        Assert.Equal("TAP AGAIN TO RESET", caption.text);
        // Had the question still been open, this tap would have confirmed it; level 9 in the save
        // and the open panel show that it only asked again.
        Assert.Equal(9, sim.ReadSave()!.globalLevel);
        Assert.True(Panel.activeSelf);
    }

    [Fact]
    public void The_picker_offers_every_level_from_1_to_22_in_order()
    {
        using var sim = HudScene.Start();
        sim.Frame(1);
        // The panel is closed here, so inactive objects must be included or the list would be
        // empty.
        var levels = Panel.GetAllInChildren<Button>(includeInactive: true)
            .Select(b => b.sceneObject)
            .Where(o => o.name.StartsWith("Level ", System.StringComparison.Ordinal))
            .Select(o => o.GetInChildren<Label>(includeInactive: true)!.text)
            .ToArray();
        Assert.Equal(Enumerable.Range(1, 22).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), levels);
    }
}
