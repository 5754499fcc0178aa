using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Flow;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Xunit;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Flow;

public sealed class StageFlowTests
{
    /// <summary>
    /// With no arguments the default Setup supplies the levels; otherwise they are played in the
    /// order given. The caller owns the returned Sim and disposes it.
    /// </summary>
    private static Sim Started(params Template[] levels)
    {
        var setup = levels.Length == 0 ? new FlowScene.Setup() : new FlowScene.Setup { levels = levels.ToList() };
        var sim = new Sim(scene => FlowScene.Build(scene, setup));
        // Frame 1 starts the game, frame 2 registers the enemies, its end places the hero.
        sim.Frame(2);
        return sim;
    }

    /// <summary>
    /// Looked up through the static link at each access, so it follows the running scene. The cast
    /// fails if another kind of hero is linked.
    /// </summary>
    private static StandInHero hero => (StandInHero)GameLinks.hero;

    private static StandInScreens screens => (StandInScreens)GameLinks.screens;

    /// <summary>
    /// ToList takes a snapshot in registration order, so an index taken before a kill still names
    /// the same enemy afterwards.
    /// </summary>
    private static List<StandInEnemy> Enemies(Sim sim) =>
        GameManager.gm.enemys.Select(e => e.Get<StandInEnemy>()!).ToList();

    [Fact]
    public void Game_start_loads_the_record_first_then_haptics_level_and_fade()
    {
        using var sim = Started(FlowScene.Level("L", 1, true, (1, new Vector3(0, 0, 9)), (1, new Vector3(3, 0, 9))));
        // The whole list is compared, so an extra line fails the test as surely as a changed
        // order.
        Assert.Equal(new[] { "Reset", "Game Saved", "Analytics init" }, sim.logLines);
        Assert.Equal(1, sim.haptics.initCount);
        Assert.Equal(1, screens.fadeOutCount);
        Assert.Equal(2, GameManager.gm.enemys.Count);
        Assert.Equal(HeroState.shoot, hero.heroState);
        Assert.Equal("LEVEL 1", screens.levelText);
        Assert.True(screens.tutorialShown);
        Assert.Single(sim.EventsNamed("level_start"));
    }

    [Fact]
    public void The_record_is_loaded_before_other_first_frame_hooks_read_it()
    {
        // Starts as null, so the final 0 proves two things: the hook ran, and a record existed
        // when it did.
        int? coinsSeen = null;
        using var sim = new Sim(scene =>
        {
            // Built before the flow objects, so it is created first and would run first on creation order alone.
            scene.Create("Reader").AddComponent(new RecordReader(() => coinsSeen = MainValues.mv?.coins));
            FlowScene.Build(scene, new FlowScene.Setup());
        });
        sim.Frame();
        Assert.Equal(0, coinsSeen);
    }

    public static TheoryData<float[], int> MarkerCases() => new()
    {
        // z distances of stage-1 enemies in registration order, and which one ends with the marker.
        { new[] { 10f, 12f }, 0 },
        { new[] { 10f, 10f }, 0 },
        { new[] { 12f, 10f }, 1 },
        { new[] { 12f, 8f, 9f }, 1 },
    };

    [Theory]
    [MemberData(nameof(MarkerCases))]
    public void The_head_target_marker_ends_on_the_nearest_stage_one_enemy_first_registered(float[] distances, int marked)
    {
        var enemies = distances.Select(d => (1, new Vector3(0, 0, d))).ToArray();
        using var sim = Started(FlowScene.Level("L", 1, true, enemies));
        var registered = Enemies(sim);
        // The unmarked enemies are checked too. With distances 12 and 10 the second must show the
        // marker and the first must not; with 10 and 10 the tie stays with index 0.
        for (var i = 0; i < registered.Count; i++) Assert.Equal(i == marked, registered[i].targetShown);
        // The enemies stand at x = 0 and y = 0, so their z is also their distance from the origin.
        Assert.Equal(distances[marked], GameManager.gm.closestEnemyDistance);
    }

    [Fact]
    public void Enemies_of_later_stages_never_get_the_marker()
    {
        // The stage 2 enemy is both nearer (2 against 10) and registered first, so neither
        // distance nor order can explain the marker going to the other one.
        using var sim = Started(FlowScene.Level("L", 2, true, (2, new Vector3(0, 0, 2)), (1, new Vector3(0, 0, 10))));
        var registered = Enemies(sim);
        Assert.False(registered[0].targetShown);
        Assert.True(registered[1].targetShown);
    }

    [Fact]
    public void After_a_level_change_the_first_stage_one_enemy_gets_the_marker_even_when_farther()
    {
        // The distances 5 and then 20 matter: a closest distance of 5 kept from the first level
        // would rule out the enemy at 20.
        using var sim = Started(
            FlowScene.Level("L1", 1, true, (1, new Vector3(0, 0, 5))),
            FlowScene.Level("L2", 1, true, (1, new Vector3(0, 0, 20))));
        GameManager.gm.GoToNextLevel();
        // The third ready call ends the level change. The count already includes those from the
        // start of the game.
        Assert.True(sim.RunUntil(() => hero.setReadyCount == 3, 5f));
        var registered = Enemies(sim);
        Assert.Single(registered);
        Assert.Equal("L2", registered[0].transform.parent!.sceneObject.name);
        Assert.True(registered[0].targetShown);
    }

    [Fact]
    public void Only_enemies_of_the_current_stage_charge()
    {
        // The stage 2 enemy sits between two of stage 1, so the order must go past it and still
        // reach the third.
        using var sim = Started(FlowScene.Level("L", 2, true, (1, new Vector3(0, 0, 9)), (2, new Vector3(0, 0, 20)), (1, new Vector3(2, 0, 9))));
        GameManager.gm.AllEnemysAtackOnStage();
        Assert.Equal(new[] { true, false, true }, Enemies(sim).Select(e => e.charging));
    }

    [Fact]
    public void The_last_kill_of_a_stage_moves_the_hero_on_after_a_physics_step_and_a_second()
    {
        using var sim = Started(FlowScene.Level("L", 2, true, (1, new Vector3(0, 0, 9)), (1, new Vector3(2, 0, 9)), (2, new Vector3(0, 0, 20))));
        var enemies = Enemies(sim);
        enemies[0].Kill();
        // Two seconds is longer than the pause after a cleared stage, so a wrongly scheduled move
        // would have shown by now.
        sim.Seconds(2f);
        Assert.Equal(0, hero.moveToNextPointCount);
        Assert.Equal(1, MainValues.mv.stage);

        enemies[1].Kill();
        var killedAt = sim.time.time;
        Assert.True(sim.RunUntil(() => hero.moveToNextPointCount == 1, 2f));
        // One second of pause, plus up to 0.1 s for the physics step and the rounding to whole
        // frames.
        Assert.InRange(sim.time.time - killedAt, 1f, 1.1f);
        Assert.Equal(2, MainValues.mv.stage);
        // As last counted: stage 1 at the kill.
        Assert.Equal(0, GameManager.gm.activeEnemysOnStage);
    }

    [Fact]
    public void A_stage_cleared_in_the_air_waits_for_the_landing_then_moves_on_without_the_pause()
    {
        using var sim = Started(FlowScene.Level("L", 3, true, (1, new Vector3(0, 0, 9)), (2, new Vector3(0, 0, 20))));
        // Set by hand, so the living stage 1 enemy no longer counts and killing the one at index 1
        // clears the current stage.
        MainValues.mv.stage = 2;
        hero.heroState = HeroState.jump;
        Enemies(sim)[1].Kill();
        sim.Seconds(2f);
        Assert.Equal(0, hero.moveToNextPointCount);
        Assert.Equal(2, MainValues.mv.stage);

        // The landing on the stop point, as the hero reports it.
        hero.heroState = HeroState.shoot;
        // The attack order comes first and the check second; it is the check, now made with the
        // hero out of the jump, that finds the stage empty.
        GameManager.gm.AllEnemysAtackOnStage();
        GameManager.gm.CheckEnemys();
        // Three frames are far shorter than the usual one-second pause, so a move seen here cannot
        // have waited for it.
        sim.Frame(3);
        Assert.Equal(1, hero.moveToNextPointCount);
        Assert.Equal(3, MainValues.mv.stage);
    }

    [Fact]
    public void The_last_kill_of_the_last_stage_sends_the_hero_to_the_chest_at_once()
    {
        using var sim = Started(FlowScene.Level("L", 1, true, (1, new Vector3(0, 0, 9))));
        Enemies(sim)[0].Kill();
        // No frame is stepped after the kill, so the state has to change inside the Kill call
        // itself.
        Assert.Equal(HeroState.movingToChest, hero.heroState);
        Assert.Equal(0, hero.moveToNextPointCount);
    }

    [Fact]
    public void A_level_with_neither_a_further_stage_nor_a_chest_is_lost_when_its_stage_is_cleared()
    {
        // One stage and no chest: clearing it leaves the hero nowhere to go, and the loss must
        // show before another frame runs.
        using var sim = Started(FlowScene.Level("L", 1, false, (1, new Vector3(0, 0, 9))));
        Enemies(sim)[0].Kill();
        Assert.True(screens.loseShown);
        Assert.Equal(0, hero.moveToChestCount);
    }

    [Fact]
    public void An_enemy_reported_dead_twice_clears_its_stage_once()
    {
        // Three stages leave room for a second advance: if the repeated report counted, the hero
        // would move twice or the stage would pass 2.
        using var sim = Started(FlowScene.Level("L", 3, true, (1, new Vector3(0, 0, 9)), (2, new Vector3(0, 0, 20)), (3, new Vector3(0, 0, 30))));
        var first = GameManager.gm.enemys[0];
        GameManager.gm.DeleteEnemy(first);
        GameManager.gm.DeleteEnemy(first);
        sim.Seconds(2f);
        Assert.Equal(1, hero.moveToNextPointCount);
        Assert.Equal(2, MainValues.mv.stage);
    }

    [Fact]
    public void A_later_stage_enemy_dying_with_the_last_of_the_current_stage_moves_the_stage_on_once()
    {
        // Two enemies in stage 2, so killing one of them during the pause does not clear that
        // stage as well. One move and stage 2 are the right result.
        using var sim = Started(FlowScene.Level("L", 3, true, (1, new Vector3(0, 0, 9)), (2, new Vector3(0, 0, 20)), (2, new Vector3(1, 0, 20)), (3, new Vector3(0, 0, 30))));
        var enemies = Enemies(sim);
        enemies[0].Kill();
        enemies[1].Kill();
        sim.Seconds(2f);
        Assert.Equal(1, hero.moveToNextPointCount);
        Assert.Equal(2, MainValues.mv.stage);
    }

    [Fact]
    public void Each_hit_plays_one_haptic_pop()
    {
        using var sim = Started();
        GameManager.gm.TapVibrate();
        GameManager.gm.TapVibrate();
        Assert.Equal(2, sim.haptics.popCount);
    }

    [Fact]
    public void Winning_books_fifty_coins_at_once_and_the_next_level_sequence_saves_them()
    {
        using var sim = Started(
            FlowScene.Level("L1", 1, true, (1, new Vector3(0, 0, 9))),
            FlowScene.Level("L2", 1, true, (1, new Vector3(0, 0, 9))));
        // A start value other than zero shows that the prize is added: 8 + 50 = 58.
        MainValues.mv.coins = 8;
        GameManager.gm.HeroFinishedLevel();
        Assert.True(screens.winShown);
        Assert.Equal("58", screens.coinsText);
        var end = Assert.Single(sim.EventsNamed("level_end"));
        Assert.Equal(new[] { "num", "Level", "case" }, end.Keys);
        Assert.Equal("win", end["case"]);
        // The file still holds 0 while the screen says 58: the win changes the record in memory,
        // and saving waits for GoToNextLevel.
        Assert.Equal(0, sim.ReadSave()!.coins);

        GameManager.gm.GoToNextLevel();
        // The hero waits at once; the screens stay a second.
        Assert.Equal(HeroState.waitLoad, hero.heroState);
        sim.Seconds(0.9f);
        Assert.True(screens.winShown);
        // 2-4. Screens off, counters on, saved.
        Assert.True(sim.RunUntil(() => sim.ReadSave()!.coins == 58, 0.3f));
        Assert.False(screens.winShown);
        var saved = sim.ReadSave()!;
        // The save already names the level to come, with the stage back at 1, before that level is
        // loaded.
        Assert.Equal((2, 2, 1), (saved.globalLevel, saved.level, saved.stage));
        // 5-7. The next level loads behind the cover; the hero is ready a second after the fade starts.
        Assert.True(sim.RunUntil(() => screens.fadeOutCount == 2, 0.2f));
        var fadeAt = sim.time.time;
        Assert.True(sim.RunUntil(() => hero.heroState == HeroState.shoot, 0.1f));
        Assert.Equal("LEVEL 2", screens.levelText);
        Assert.True(sim.RunUntil(() => hero.setReadyCount == 3, 1.2f));
        // Timed from the fade: shoot is set almost at once, but the ready call follows a full
        // second later.
        Assert.InRange(sim.time.time - fadeAt, 1f, 1.05f);
        Assert.Equal(2, sim.EventsNamed("level_start").Count());
        Assert.Equal("L2", Assert.Single(GameManager.gm.enemys).transform.parent!.sceneObject.name);
    }

    /// <summary>Reads the record in its first-frame hook, as the display does with the coin total.</summary>
    private sealed class RecordReader : Behaviour
    {
        private readonly System.Action read;

        public RecordReader(System.Action read) => this.read = read;

        protected override void OnFirstFrame() => read();
    }
}
