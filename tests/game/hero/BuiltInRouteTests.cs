using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Animation;
using Xunit;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Heroes;

public class BuiltInRouteTests
{
    public static IEnumerable<object[]> Levels() =>
        Enumerable.Range(1, GameSetup.BuiltIn().levels.Count).Select(n => new object[] { n });

    /// <summary>
    /// The real first scene with a built-in level whose stages are left empty, so each stage is over as soon as it
    /// starts: the hero must walk and jump the whole route, halt on every stop point and end at the chest.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_hero_runs_each_built_in_route_through_every_stop_point_to_the_open_chest(int levelNumber)
    {
        var (setup, problems) = GameSetup.Load(null);
        Assert.Empty(problems);
        foreach (var stage in setup!.levels.SelectMany(l => l.stages)) stage.enemies.Clear();
        var level = setup.levels[levelNumber - 1];
        using var sim = new Sim(scene => GameScene.Build(scene, setup with { loadLevel = levelNumber }));
        var hero = Hero.hero;
        Assert.True(sim.RunUntil(() => hero.heroState == HeroState.shoot, 1f));
        var coins = MainValues.mv.coins;

        // As if the first stage had just been cleared.
        GameManager.gm.CheckEnemys();
        var landings = new List<Vector3>();
        var last = hero.heroState;
        Assert.True(sim.RunUntil(() =>
        {
            // A stage with no enemies is left again within the frame of the landing, so the landing is what shows.
            if (last == HeroState.jump && hero.heroState != HeroState.jump) landings.Add(hero.transform.position);
            last = hero.heroState;
            return hero.heroState == HeroState.chestStop;
        }, 120f), $"stuck in {hero.heroState} at {hero.transform.position}");

        var expected = level.waypoints.Where(w => w.type == LevelPoints.PoitnType.stop).Select(w => new Vector3(w.position[0], w.position[1], w.position[2])).ToList();
        // Every stop point, in route order, among the landings; within a walking step, as the frame may also hold
        // the first step on.
        var next = 0;
        foreach (var landing in landings)
        {
            if (next < expected.Count && Vector3.Distance(expected[next], landing) < 0.1f) next++;
        }
        Assert.True(next == expected.Count, $"landed at {string.Join(", ", landings)}");

        sim.Frame(2);
        Assert.True(sim.Find(Hero.ChestName)!.Get<Animator>()!.IsInState(Chest.OPEN_ANIM));
        Assert.True(UIManager.ui.win.activeSelf);
        Assert.Equal(coins + 50, MainValues.mv.coins);
        Assert.Equal("win", Assert.Single(sim.EventsNamed("level_end"))["case"]);
    }
}
