/*
 * Steps a simulated game through LevelManager.LoadLevel and checks which template and colour
 * scheme come up, when each part of the load happens, and how broken pieces shrink away. Started
 * writes the save, if one is given, and then runs two frames, which complete the first load. A
 * test therefore begins on a loaded level with one load already counted; it calls LoadLevel or
 * GoToNextLevel and runs the frames or seconds these need. State is read from the static lm, gm
 * and mv, so only one Sim is kept alive at a time.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Flow;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Core;
using Xunit;

namespace Hatchet.Game.Tests.Flow;

public sealed class LevelLoadTests
{
    private static List<Template> Levels(int count) =>
        Enumerable.Range(1, count).Select(n => FlowScene.Level("L" + n, 1, true, (1, new Vector3(0, 0, 10)))).ToList();

    private static Sim Started(FlowScene.Setup setup, MainValues? saved = null)
    {
        var sim = new Sim(scene => FlowScene.Build(scene, setup));
        // The save has to be on disk before the first frame, or the first load would not see it.
        // EncryptDecrypt is its own inverse, so the same call scrambles here.
        if (saved != null) sim.WriteSaveFile(System.Text.Encoding.UTF8.GetBytes(LoadSave.EncryptDecrypt(Hatchet.Platform.Storage.Json.Write(saved))));
        sim.Frame(2);
        return sim;
    }

    /// <summary>
    /// Single also checks that the old level has left the container: two children, or none, throw.
    /// </summary>
    private static string LoadedLevel() => LevelManager.lm.levelContainer.transform.children.Single().sceneObject.name;

    private static StandInHero hero => (StandInHero)GameLinks.hero;

    [Fact]
    public void A_load_takes_three_frames_clearing_first_and_placing_the_hero_last()
    {
        using var sim = Started(new FlowScene.Setup { levels = Levels(2), heroPos = new Vector3(0, 0, -5) });
        // The first load: enemies registered where the hero stood before he was placed.
        Assert.Equal(10f, GameManager.gm.closestEnemyDistance);
        // The enemy stands at z = 10: from the origin that is the 10 above, while from the placed
        // hero at z = -5 it would be 15.
        Assert.Equal(new Vector3(0, 0, -5), hero.transform.position);

        // Moved off his start, so that the later checks can tell in which frame the load puts him
        // back.
        hero.transform.position = new Vector3(4, 0, 4);
        var counts = (MainValues.mv.schemeChangeCount, hero.setReadyCount, starts: sim.EventsNamed("level_start").Count());
        LevelManager.lm.LoadLevel();
        // Step 1 at once: counter up, registry emptied, old level on its way out.
        Assert.Equal(counts.schemeChangeCount + 1, MainValues.mv.schemeChangeCount);
        Assert.Empty(GameManager.gm.enemys);

        sim.Frame();
        // Step 2 at that frame's end: the old level gone, the new one in, the hero not yet moved.
        Assert.Equal("L1", LoadedLevel());
        Assert.Equal(counts.setReadyCount, hero.setReadyCount);
        Assert.Equal(new Vector3(4, 0, 4), hero.transform.position);

        sim.Frame();
        // Step 3: the new enemies registered during the frame, then the hero placed and the start reported.
        Assert.Single(GameManager.gm.enemys);
        Assert.Equal(counts.setReadyCount + 1, hero.setReadyCount);
        Assert.Equal(new Vector3(0, 0, -5), hero.transform.position);
        Assert.Equal(Quaternion.Identity, hero.transform.rotation);
        Assert.Equal(counts.starts + 1, sim.EventsNamed("level_start").Count());
        Assert.True(sim.engine.navigation.isBuilding || sim.engine.navigation.buildCount > 0);
    }

    [Fact]
    public void A_saved_level_loads_its_template_and_a_fixed_level_overrides_it_while_the_counter_runs_on()
    {
        using (Started(new FlowScene.Setup { levels = Levels(4) }, new MainValues { level = 2, globalLevel = 2 }))
        {
            Assert.Equal("L2", LoadedLevel());
        }

        using var sim = Started(new FlowScene.Setup { levels = Levels(4), loadLevel = 3 });
        Assert.Equal("L3", LoadedLevel());
        GameManager.gm.GoToNextLevel();
        sim.Seconds(3f);
        Assert.Equal("L3", LoadedLevel());
        // The fixed level picks only the template; level still goes from 1 to 2 and is saved so.
        Assert.Equal(2, MainValues.mv.level);
        Assert.Equal(2, sim.ReadSave()!.level);
    }

    [Fact]
    public void After_the_last_template_the_list_starts_over_while_the_global_level_counts_on()
    {
        using var sim = Started(new FlowScene.Setup { levels = Levels(11) }, new MainValues { level = 11, globalLevel = 11 });
        Assert.Equal("L11", LoadedLevel());
        GameManager.gm.GoToNextLevel();
        sim.Seconds(3f);
        Assert.Equal("L1", LoadedLevel());
        Assert.Equal((12, 1), (MainValues.mv.globalLevel, MainValues.mv.level));
        var start = sim.EventsNamed("level_start").Last();
        Assert.Equal((12, 1), ((int)start["num"], (int)start["Level"]));
    }

    /// <summary>
    /// Both numbers count from 1 and wrap as ((n - 1) mod 3) + 1 with a non-negative remainder: 5
    /// gives 2, 0 gives 3, 7 gives 1 and -1 gives 2. A loadLevel of 0 leaves the choice to the
    /// saved level; the other values pick the template but leave the saved level alone, so the last
    /// row loads L2 and ends at 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "L2", 2)]    // a save from a longer list
    [InlineData(0, 0, "L3", 3)]    // a broken save below the range
    [InlineData(1, 7, "L1", 1)]    // a fixed level beyond the list
    [InlineData(1, -1, "L2", 1)]
    public void Level_numbers_outside_the_list_wrap_into_it(int savedLevel, int loadLevel, string loaded, int levelAfter)
    {
        using var sim = Started(new FlowScene.Setup { levels = Levels(3), loadLevel = loadLevel }, new MainValues { level = savedLevel });
        Assert.Equal(loaded, LoadedLevel());
        Assert.Equal(levelAfter, MainValues.mv.level);
        Assert.Equal(levelAfter, (int)sim.EventsNamed("level_start").Single()["Level"]);
    }

    /// <summary>
    /// Saved schemes count from 0, so with four of them 9 gives 1 and -2 gives 2. A fixed scheme n
    /// gives (n - 1) mod 4, so 6 gives 1; 99 means that none is fixed.
    /// </summary>
    [Theory]
    [InlineData(9, 99, 1)]   // a save from a longer scheme list
    [InlineData(-2, 99, 2)]
    [InlineData(0, 0, 3)]    // fixed schemes count from 1: 0 wraps to the last
    [InlineData(0, 6, 1)]
    public void Scheme_numbers_outside_the_list_wrap_into_it(int savedScheme, int selectColorScheme, int shown)
    {
        // A rate of 100 keeps the first load from changing the scheme, so the wrapped number
        // itself is shown.
        using var sim = Started(new FlowScene.Setup { schemeCount = 4, selectColorScheme = selectColorScheme, changeSchemeRate = 100 },
            new MainValues { colorSchemeId = savedScheme });
        Assert.Equal(shown, FlowScene.ShownScheme());
    }

    /// <summary>
    /// With a rate of 3 the change comes on loads 3, 6 and 9, and that load already shows the new
    /// scheme; with a rate of 1 the very first load moves from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 0, 1, 1, 1, 2, 2, 2, 0, 0, 0 })]
    [InlineData(1, new[] { 1, 2, 0, 1 })]
    public void The_scheme_changes_every_few_loads_and_wraps_after_the_last(int rate, int[] shownPerLoad)
    {
        using var sim = Started(new FlowScene.Setup { changeSchemeRate = rate, schemeCount = 3 });
        var shown = new List<int> { FlowScene.ShownScheme() };
        for (var load = 2; load <= shownPerLoad.Length; load++)
        {
            LevelManager.lm.LoadLevel();
            sim.Frame(2);
            shown.Add(FlowScene.ShownScheme());
        }
        Assert.Equal(shownPerLoad, shown);
        Assert.Equal(sim.engine.renderSettings.fogColor, LevelManager.lm.mountainMat.color);
        Assert.Equal(sim.engine.renderSettings.skybox.GetColor("_Color2"), LevelManager.lm.mountainMat.color);
    }

    [Fact]
    public void A_fixed_scheme_shows_on_every_load_while_the_saved_counter_advances()
    {
        using var sim = Started(new FlowScene.Setup { changeSchemeRate = 1, schemeCount = 3, selectColorScheme = 2 });
        for (var load = 0; load < 2; load++)
        {
            Assert.Equal(1, FlowScene.ShownScheme());
            GameManager.gm.GoToNextLevel();
            sim.Seconds(3f);
        }
        Assert.Equal(1, FlowScene.ShownScheme());
        // Three loads at a rate of 1 took the saved number from 0 through 1 and 2 back to 0,
        // though fixed scheme 2, index 1, was shown each time.
        Assert.Equal(0, MainValues.mv.colorSchemeId);
        // Saved before the third load changed it again.
        Assert.Equal(2, sim.ReadSave()!.colorSchemeId);
    }

    [Fact]
    public void Without_loading_the_container_and_registry_stay_while_the_rest_of_the_load_goes_on()
    {
        using var sim = new Sim(scene => FlowScene.Build(scene, new FlowScene.Setup { doNotLoad = true, heroPos = new Vector3(0, 0, 2) }));
        // A level put in place by hand, as a designer would.
        var kept = sim.scene.Create("Kept", LevelManager.lm.levelContainer);
        sim.scene.Create("Enemy", kept).Add<StandInEnemy>().stage = 1;
        sim.Frame(2);
        LevelManager.lm.LoadLevel();
        sim.Frame(2);

        Assert.Equal("Kept", LoadedLevel());
        Assert.Single(GameManager.gm.enemys);
        Assert.Equal(2, MainValues.mv.schemeChangeCount);
        Assert.Equal(new Vector3(0, 0, 2), hero.transform.position);
        Assert.Equal(2, sim.EventsNamed("level_start").Count());
    }

    [Fact]
    public void A_broken_piece_lies_still_for_the_wait_then_shrinks_faster_the_longer_the_game_has_run()
    {
        using var sim = Started(new FlowScene.Setup());
        // 57 s plus the wait of about 3 s puts the first shrinking step near 60 s, for which the
        // step size below is worked out.
        sim.Seconds(57f);
        var piece = sim.scene.Create("Piece");
        LevelManager.partsList.Add(new BrokenPart(piece, sim.time.time));
        sim.Seconds(2.95f);
        Assert.Equal(Vector3.One, piece.transform.localScale);

        // From about 60 s of physics time a step takes 0.06 off: gone after about 17 steps.
        Assert.True(sim.RunUntil(() => piece.transform.localScale.X < 1f, 0.1f));
        var firstStep = sim.physicsSteps;
        Assert.True(sim.RunUntil(() => piece.transform.localScale.X < 0f, 1f));
        // 1 / 0.06 is 16.7, so the 17th step passes zero; the + 1 counts the first step, which had
        // run before firstStep was read.
        Assert.InRange(sim.physicsSteps - firstStep + 1, 16, 18);
        Assert.Empty(LevelManager.partsList);
        sim.Frame();
        Assert.False(SceneObject.Exists(piece));
    }

    [Fact]
    public void The_record_moving_into_a_removed_place_waits_a_tick_and_records_of_vanished_pieces_are_dropped()
    {
        using var sim = Started(new FlowScene.Setup());
        // Four seconds put records dated 0 past their wait, so they can shrink on the first tick.
        sim.Seconds(4f);
        var gone = sim.scene.Create("Gone");
        sim.scene.Destroy(gone);
        sim.Frame();
        var tiny = sim.scene.Create("Tiny");
        // So small that a single step takes it below zero.
        tiny.transform.localScale = new Vector3(0.0001f);
        var next = sim.scene.Create("Next");
        var last = sim.scene.Create("Last");
        // The order matters: removing Tiny shifts Next into the place the pass has just handled,
        // so the pass goes on with Last and reaches Next only in the following tick.
        LevelManager.partsList.AddRange(new[] { new BrokenPart(gone, 0f), new BrokenPart(tiny, 0f), new BrokenPart(next, 0f), new BrokenPart(last, 0f) });
        sim.PhysicsSteps(1);

        // One physics tick ran: Tiny went, Next moved into its place untouched, Last shrank; Gone's record dropped.
        Assert.Equal(new[] { next, last }, LevelManager.partsList.Select(r => r.part));
        Assert.Equal(Vector3.One, next.transform.localScale);
        Assert.True(last.transform.localScale.X < 1f);
        sim.PhysicsSteps(1);
        Assert.True(next.transform.localScale.X < 1f);
    }
}
