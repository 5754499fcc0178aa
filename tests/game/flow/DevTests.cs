/*
 * Drives the Dev panel's commands on a small simulated game and checks what they do to the level,
 * the saved progress and the clock. WithPanel builds the scene and runs two frames, so the first
 * level is in before a test acts; SetLevel and ResetSave are then followed by three frames for the
 * reload to finish. Results are read from the static MainValues.mv and LevelManager.lm, so a test
 * holds one Sim at a time and disposes it.
 */
using System.Linq;
using System.Numerics;
using Hatchet.Game.Flow;
using Hatchet.Game.Tests.Simulation;
using Xunit;

namespace Hatchet.Game.Tests.Flow;

public sealed class DevTests
{
    private static Sim WithPanel(int templates)
    {
        var setup = new FlowScene.Setup
        {
            levels = Enumerable.Range(1, templates).Select(n => FlowScene.Level("L" + n, 1, true, (1, new Vector3(0, 0, 10)))).ToList(),
        };
        var sim = new Sim(scene =>
        {
            FlowScene.Build(scene, setup);
            var panel = scene.Create("Dev Panel");
            panel.SetActive(false);
            scene.Create("Dev").Add<Dev>().dev = panel;
        });
        sim.Frame(2);
        return sim;
    }

    private static Dev Dev(Sim sim) => sim.FindAll<Dev>().Single();

    private static string LoadedLevel() => LevelManager.lm.levelContainer.transform.children.Single().sceneObject.name;

    /// <summary>
    /// With 11 templates the loaded one is ((value - 1) mod 11) + 1, so 12 gives L1 and 22 gives
    /// L11, while the label and the save keep the unwrapped number.
    /// </summary>
    [Theory]
    [InlineData(5, "L5", "LEVEL 5")]
    [InlineData(11, "L11", "LEVEL 11")]
    [InlineData(12, "L1", "LEVEL 12")]
    [InlineData(22, "L11", "LEVEL 22")]
    public void Setting_a_level_starts_over_there_with_no_coins(int value, string template, string shown)
    {
        using var sim = WithPanel(11);
        MainValues.mv.coins = 120;
        Dev(sim).SetLevel(value);
        sim.Frame(3);
        Assert.Equal(template, LoadedLevel());
        Assert.Equal(shown, ((StandInScreens)GameLinks.screens).levelText);
        Assert.Equal(0, MainValues.mv.coins);
        Assert.Equal(value, sim.ReadSave()!.globalLevel);
    }

    [Fact]
    public void Resetting_wipes_the_progress_saves_and_reloads_it()
    {
        using var sim = WithPanel(3);
        MainValues.mv.coins = 40;
        LevelManager.lm.AddLevel();
        LoadSave.ls.SaveGame();
        // Starting up has already logged lines, so only those after this mark are compared.
        var before = sim.logLines.Count;
        Dev(sim).ResetSave();
        sim.Frame(3);
        Assert.Equal(new[] { "Reset", "Game Saved", "Game Load" }, sim.logLines.Skip(before).Take(3));
        Assert.Equal((1, 1, 0), (MainValues.mv.globalLevel, MainValues.mv.level, MainValues.mv.coins));
        Assert.Equal("L1", LoadedLevel());
    }

    [Fact]
    public void The_open_panel_pauses_the_game_and_closing_it_resumes()
    {
        using var sim = WithPanel(3);
        var dev = Dev(sim);
        dev.SetDevState(true);
        Assert.True(dev.dev.activeSelf);
        var at = sim.time.time;
        sim.Seconds(0.5f);
        Assert.Equal(at, sim.time.time);

        dev.SetDevState(false);
        Assert.False(dev.dev.activeSelf);
        sim.Seconds(0.5f);
        Assert.True(sim.time.time > at);
    }

    [Fact]
    public void A_progress_command_while_paused_restarts_at_full_speed()
    {
        using var sim = WithPanel(3);
        Dev(sim).SetDevState(true);
        Dev(sim).SetLevel(2);
        sim.Frame(3);
        Assert.Equal(1f, sim.time.timeScale);
        // The Dev object is looked up afresh, so the check holds for whichever one is in the scene
        // after the restart.
        Assert.False(sim.FindAll<Dev>().Single().dev.activeSelf);
    }
}
