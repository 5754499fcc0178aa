/*
 * Works the menus of the real game and checks their effect on the time scale, the sound, the
 * haptics and the save. Playing brings a Sim to the moment the hero can throw and hands it to the
 * test, which disposes it. Buttons are found by object name and pressed, while Pause.Back and
 * ToggleDevPanel are called directly in place of the Escape and F1 keys. The tests of saved
 * switches run two Sims in turn over one data directory, and the first is disposed before the
 * second starts.
 */
using System.Linq;
using System.Numerics;
using Hatchet.Desktop.App;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Game.Tests.Simulation;
using Xunit;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Presentation;

/// <summary>The gear and its settings, the pause panel and the developer's button, in the real game, pressed by taps.</summary>
public sealed class MenuTests
{
    /// <summary>
    /// Returns a running game that the caller must dispose. A test that needs a restart passes the
    /// same dataDir twice; a null setup means the built-in one.
    /// </summary>
    private static Sim Playing(string? dataDir = null, GameSetup? setup = null)
    {
        var sim = new Sim(scene => GameScene.Build(scene, setup ?? GameSetup.BuiltIn()), dataDir: dataDir);
        // Throws count only once the hero is in the shoot state, so a game that does not get there
        // within a second fails here and not in a later check.
        Assert.True(sim.RunUntil(() => Hero.hero.heroState == HeroState.shoot, 1f));
        sim.Frame(30);
        return sim;
    }

    private static SettingsPanel Settings => UIManager.ui.Get<SettingsPanel>()!;

    private static PausePanel Pause => UIManager.ui.Get<PausePanel>()!;

    /// <summary>
    /// Reads the text of the first label under the toggle, which the tests compare with
    /// SettingsPanel.On and SettingsPanel.Off.
    /// </summary>
    private static string State(Sim sim, string toggle) => sim.Find(toggle)!.GetInChildren<Hatchet.Platform.Ui.Label>()!.text;

    /// <summary>
    /// Nearness is measured from the world origin, not from the hero, and only enemies of stage 1
    /// count. First throws when there are none.
    /// </summary>
    private static Vector3 NearestEnemyBody(Sim sim) =>
        sim.FindAll<Enemy>().Where(e => e.stage == 1).OrderBy(e => e.body.transform.position.Length()).First().body.transform.position;

    /// <summary>
    /// Picks its target anew at each call, then waits 1.5 seconds so that the axe has landed before
    /// the caller reads cues or pops.
    /// </summary>
    private static void ThrowAtNearest(Sim sim)
    {
        sim.TapWorld(NearestEnemyBody(sim));
        sim.Seconds(1.5f);
    }

    [Fact]
    public void Sound_off_from_the_gear_silences_the_game_at_once_is_saved_alone_and_holds_after_a_restart()
    {
        var dataDir = Sim.NewDataDir();
        using (var sim = Playing(dataDir))
        {
            // Changed in memory only: if the switch wrote the whole record, the save would hold 40
            // coins and not 0.
            MainValues.mv.coins = 40;
            sim.Press(sim.Find("GearButton")!);
            Assert.Equal(SettingsPanel.On, State(sim, "SoundToggle"));
            sim.Press(sim.Find("SoundToggle")!);

            Assert.Equal(SettingsPanel.Off, State(sim, "SoundToggle"));
            Assert.True(sim.audio.muted);
            // Only the switch reaches the file: the coins of the level under way wait for the next save.
            var saved = sim.ReadSave()!;
            Assert.False(saved.isAudioIsOn);
            Assert.True(saved.IsVibroOn);
            Assert.Equal(0, saved.coins);

            sim.Press(sim.Find("SettingsClose")!);
            // Marks how many cues were played so far, so the press of the gear and earlier sounds
            // stay out of the check.
            var before = sim.audio.played.Count;
            ThrowAtNearest(sim);
            var cues = sim.audio.played.Skip(before).ToList();
            // A muted cue is still recorded, with audible false. Finding the throw proves that the
            // silence comes from the switch and not from a throw that never happened.
            Assert.Contains(cues, p => p.cue == Cues.Throw);
            Assert.All(cues, p => Assert.False(p.audible));
        }

        using (var again = Playing(dataDir))
        {
            Assert.False(MainValues.mv.isAudioIsOn);
            // The mute must be in force from the save alone, before the settings are opened.
            Assert.True(again.audio.muted);
            again.Press(again.Find("GearButton")!);
            Assert.Equal(SettingsPanel.Off, State(again, "SoundToggle"));
            // Pressing again must undo the mute and write the change, so the save follows the
            // switch in both directions.
            again.Press(again.Find("SoundToggle")!);
            Assert.False(again.audio.muted);
            Assert.True(again.ReadSave()!.isAudioIsOn);
        }
    }

    [Fact]
    public void Vibration_off_stops_the_haptic_pop_of_a_hit_and_holds_after_a_restart()
    {
        var dataDir = Sim.NewDataDir();
        using (var sim = Playing(dataDir))
        {
            ThrowAtNearest(sim);
            // The pop with vibration on is the baseline; without it, an unchanged count after the
            // switch would prove nothing.
            Assert.Equal(1, sim.haptics.popCount);

            sim.Press(sim.Find("GearButton")!);
            sim.Press(sim.Find("VibrationToggle")!);
            Assert.Equal(SettingsPanel.Off, State(sim, "VibrationToggle"));
            sim.Press(sim.Find("SettingsClose")!);
            ThrowAtNearest(sim);
            // The count adds up over the whole run, so staying at 1 means the second throw gave no
            // pop.
            Assert.Equal(1, sim.haptics.popCount);
            Assert.False(sim.ReadSave()!.IsVibroOn);
        }

        using var again = Playing(dataDir);
        Assert.False(MainValues.mv.IsVibroOn);
        // Turning vibration off must leave the sound switch as it was.
        Assert.True(MainValues.mv.isAudioIsOn);
        ThrowAtNearest(again);
        // The new Sim has its own recorder, which counts from 0.
        Assert.Equal(0, again.haptics.popCount);
    }

    [Fact]
    public void The_settings_panel_pauses_the_game_and_no_touch_on_it_or_on_the_gear_throws()
    {
        using var sim = Playing();
        // The gear sits under the end screens and the cover, which hide it when they show.
        var hud = UIManager.ui.transform.children.Select(t => t.sceneObject.name).ToList();
        // Later children are drawn over earlier ones, so the order of the children decides what
        // covers the gear.
        Assert.True(hud.IndexOf("GearButton") < hud.IndexOf("Win"));
        Assert.True(hud.IndexOf("GearButton") < hud.IndexOf("Fade"));
        sim.Press(sim.Find("GearButton")!);
        Assert.True(Settings.isOpen);
        Assert.Equal(0f, sim.time.timeScale);
        // Taken once the panel has stopped the game; a second of frames below must leave the game
        // clock at this value.
        var standing = sim.time.time;

        // Taps on the panel's dim backdrop, on its card and on its switches throw nothing.
        sim.Tap(new Vector2(40f, sim.engine.screen.height - 40f));
        sim.Tap(new Vector2(sim.engine.screen.width * 0.5f, sim.engine.screen.height * 0.5f));
        sim.Press(sim.Find("VibrationToggle")!);
        // The second press puts vibration back as it was.
        sim.Press(sim.Find("VibrationToggle")!);
        sim.Seconds(1f);
        Assert.Equal(standing, sim.time.time);
        Assert.DoesNotContain(sim.audio.played, p => p.cue == Cues.Throw);
        // The button cue is audible, so the missing throws are not the result of muted sound.
        Assert.Contains(sim.audio.played, p => p.cue == Cues.Button && p.audible);

        sim.Press(sim.Find("SettingsClose")!);
        Assert.False(Settings.isOpen);
        Assert.Equal(1f, sim.time.timeScale);
        // Checked again after closing, because the press that shuts the panel must not turn into a
        // throw when time starts again.
        Assert.DoesNotContain(sim.audio.played, p => p.cue == Cues.Throw);
        Assert.True(Hero.hero.CanShoot);
    }

    [Fact]
    public void Escape_pauses_offers_settings_and_backs_out_of_each_panel_and_quit_asks_the_program_to_end()
    {
        using var sim = Playing();
        // With no panel open, Back opens the pause panel.
        Pause.Back();
        Assert.True(Pause.isOpen);
        Assert.Equal(0f, sim.time.timeScale);

        // Settings from the pause panel go back to it, still paused.
        sim.Press(sim.Find("SettingsButton")!);
        Assert.True(Settings.isOpen);
        Assert.False(Pause.isOpen);
        sim.Press(sim.Find("SettingsClose")!);
        Assert.True(Pause.isOpen);
        Assert.Equal(0f, sim.time.timeScale);

        // Escape backs out of the settings to the pause panel, then resumes.
        Pause.OpenSettings();
        Pause.Back();
        Assert.True(Pause.isOpen);
        Pause.Back();
        Assert.False(Pause.isOpen);
        Assert.Equal(1f, sim.time.timeScale);

        // The developer panel (F1) closes on Escape too.
        UIManager.ui.ToggleDevPanel();
        Pause.Back();
        Assert.False(UIManager.ui.devPanel!.dev.activeSelf);
        // A time scale of 1 shows that the call closed the developer panel and did not open the
        // pause panel as well.
        Assert.Equal(1f, sim.time.timeScale);

        Pause.Back();
        sim.Press(sim.Find("ResumeButton")!);
        Assert.Equal(1f, sim.time.timeScale);
        // Resume must leave the flag down; only the press of QuitButton below raises it.
        Assert.False(Pause.quitRequested);
        Pause.Back();
        sim.Press(sim.Find("QuitButton")!);
        Assert.True(Pause.quitRequested);
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--dev" }, true)]
    public void The_DEV_button_shows_only_with_the_dev_switch_and_F1_opens_the_panel_either_way(string[] args, bool shown)
    {
        // Starts from the raw arguments and goes through the program's own parsing and setup, so
        // the switch is followed all the way to the button.
        var options = CommandLine.Parse(args).options!;
        using var sim = Playing(setup: GameApp.LoadSetup(options));
        // Find gives null when the button was not built, so absence is the expected result without
        // the switch.
        Assert.Equal(shown, sim.Find("DevButton") != null);
        UIManager.ui.ToggleDevPanel();
        Assert.True(UIManager.ui.devPanel!.dev.activeSelf);
        Assert.Equal(0f, sim.time.timeScale);
    }
}
