using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Animation;
using Xunit;
using static Hatchet.Game.Heroes.Hero;
using static Hatchet.Game.Heroes.LevelPoints.PoitnType;

namespace Hatchet.Game.Tests.Heroes;

public class LevelRunTests
{
    /// <summary>
    /// A walk, a jump onto the stage-2 stop point, a walk and a jump onto the stage-3 stop point, which has no
    /// enemies, then the chest.
    /// </summary>
    private static readonly HeroScene.Level ThreeStages = new()
    {
        route = new[] { (0f, 0f, 2f, walk), (0f, 0f, 4f, jump), (0f, 1f, 7f, stop), (0f, 1f, 9f, walk), (1f, 1f, 10f, jump), (1f, 0f, 13f, stop) },
        stages = 3,
        enemies = new[] { (1, new Vector3(0, 0, 9)), (2, new Vector3(1, 0, 14)) },
        chest = new Vector3(1, 0, 17),
    };

    [Fact]
    public void The_hero_runs_the_route_through_every_stage_to_the_chest_and_the_level_is_won()
    {
        using var sim = HeroScene.Start(ThreeStages);
        var hero = HeroScene.hero;
        Assert.Equal(HeroState.shoot, hero.heroState);
        Assert.Equal(Vector3.Zero, hero.transform.position);

        // Stage 1 cleared: after the pause he sets off and lands on the first stop point, where stage 2 charges.
        HeroScene.KillStage(sim, 1);
        Assert.True(sim.RunUntil(() => hero.heroState == HeroState.movingToNextPoint, 1.5f));
        Assert.True(sim.RunUntil(() => hero.heroState == HeroState.shoot, 10f));
        Assert.True(Vector3.Distance(new Vector3(0, 1, 7), hero.transform.position) < 0.05f);
        Assert.Equal(2, MainValues.mv.stage);
        Assert.True(sim.FindAll<StandInEnemy>().Single(e => e.stage == 2).charging);
        Assert.True(sim.Find("Main Camera")!.Get<Hatchet.Game.Presentation.Wobble>()!.isOn);

        // Stage 2 cleared: on to the second stop point, whose stage is empty, so he goes straight on to the chest.
        HeroScene.KillStage(sim, 2);
        var stops = new List<Vector3>();
        var states = new HashSet<HeroState>();
        Assert.True(sim.RunUntil(() =>
        {
            states.Add(hero.heroState);
            if (hero.heroState == HeroState.shoot && (stops.Count == 0 || Vector3.Distance(stops[^1], hero.transform.position) > 0.1f)) stops.Add(hero.transform.position);
            return hero.heroState == HeroState.chestStop;
        }, 20f));
        Assert.Contains(HeroState.jump, states);
        Assert.Contains(HeroState.movingToChest, states);
        Assert.Equal(3, MainValues.mv.stage);

        // Within the stop radius of the chest, which opens; the win is booked once.
        var chest = sim.Find(Hero.ChestName)!;
        Assert.InRange(Vector3.Distance(chest.transform.position, hero.transform.position), 2.9f, 3f);
        sim.Frame(2);
        Assert.True(chest.Get<Animator>()!.IsInState(Chest.OPEN_ANIM));
        Assert.True(HeroScene.screens.winShown);
        Assert.Equal(50, MainValues.mv.coins);
        var end = Assert.Single(sim.EventsNamed("level_end"));
        Assert.Equal("win", end["case"]);
        sim.Seconds(2f);
        Assert.Single(sim.EventsNamed("level_end"));
        Assert.Equal(HeroState.chestStop, hero.heroState);
    }

    [Fact]
    public void A_stop_point_reached_on_foot_starts_its_stage_as_a_landing_does()
    {
        using var sim = HeroScene.Start(new HeroScene.Level
        {
            route = new[] { (0f, 0f, 3f, walk), (0f, 0f, 5f, stop), (0f, 0f, 8f, jump) },
            stages = 2,
            enemies = new[] { (1, new Vector3(0, 0, 9)), (2, new Vector3(0, 0, 12)) },
        });
        var hero = HeroScene.hero;
        HeroScene.KillStage(sim, 1);
        Assert.True(sim.RunUntil(() => hero.heroState == HeroState.movingToNextPoint, 1.5f));
        Assert.True(sim.RunUntil(() => hero.heroState == HeroState.shoot, 5f));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), hero.transform.position) < 0.05f);
        Assert.True(sim.FindAll<StandInEnemy>().Single(e => e.stage == 2).charging);
        Assert.Equal(sim.Find("Point 2"), hero.target);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // The chest target must survive the retarget to the next waypoint.
    public void An_empty_last_stage_on_landing_sends_the_hero_to_the_chest(bool waypointAfterStop)
    {
        var route = new List<(float, float, float, LevelPoints.PoitnType)> { (0f, 0f, 1f, jump), (0f, 0f, 4f, stop) };
        if (waypointAfterStop) route.Add((3f, 0f, 5f, walk));
        using var sim = HeroScene.Start(new HeroScene.Level
        {
            route = route.ToArray(),
            stages = 2,
            enemies = new[] { (1, new Vector3(0, 0, 9)) },
            chest = new Vector3(0, 0, 9),
        });
        var hero = HeroScene.hero;
        HeroScene.KillStage(sim, 1);
        // The stage flow only looks for the chest once stage 2 is found empty on landing.
        Assert.True(sim.RunUntil(() => hero.heroState == HeroState.movingToChest, 5f));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4), hero.transform.position) < 0.05f);
        Assert.Equal(sim.Find(Hero.ChestName), hero.target);
        Assert.True(sim.RunUntil(() => hero.heroState == HeroState.chestStop, 5f));
        Assert.True(HeroScene.screens.winShown);
    }

    [Fact]
    public void A_stage_cleared_in_mid_air_is_taken_up_on_landing_without_the_pause()
    {
        using var sim = HeroScene.Start(new HeroScene.Level
        {
            route = new[] { (0f, 0f, 0.2f, jump), (0f, 0f, 6f, stop), (0f, 0f, 8f, walk) },
            stages = 3,
            enemies = new[] { (1, new Vector3(0, 0, 9)), (2, new Vector3(0, 0, 12)) },
        });
        var hero = HeroScene.hero;
        HeroScene.KillStage(sim, 1);
        Assert.True(sim.RunUntil(() => hero.heroState == HeroState.jump, 2f));
        HeroScene.KillStage(sim, 2);
        Assert.True(sim.RunUntil(() => hero.heroState != HeroState.jump, 3f));
        Assert.True(System.MathF.Abs(hero.transform.position.Z - 6f) < 0.1f);
        // A physics step later, not a second, he walks on.
        Assert.True(sim.RunUntil(() => hero.heroState == HeroState.movingToNextPoint, 0.1f));
    }
}
