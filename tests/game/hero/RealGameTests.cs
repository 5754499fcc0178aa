/*
 * Plays the opening level as the shipped scene sets it up and checks what the player would notice.
 * Both tests begin with Level1, which returns a running simulation once the hero is ready to
 * throw. From there one test taps an enemy and the other orders the enemies to attack, and the
 * outcome is read from enemy states, haptics, logged events, the lose screen and the camera.
 */
using System.Linq;
using System.Numerics;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Game.Tests.Simulation;
using Xunit;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Heroes;

/// <summary>The hero in the real first scene, with the real enemies of level 1.</summary>
public class RealGameTests
{
    private static Sim Level1()
    {
        var sim = Sim.Game();
        Assert.True(sim.RunUntil(() => Hero.hero.heroState == HeroState.shoot, 1f));
        sim.Frame(30);
        return sim;
    }

    [Fact]
    public void A_tap_on_an_enemy_throws_an_axe_that_knocks_it_down_and_stage_one_charges()
    {
        using var sim = Level1();
        // Length measures from the world origin, so this picks the stage 1 enemy whose body is
        // nearest to it.
        var target = sim.FindAll<Enemy>().Where(e => e.stage == 1).OrderBy(e => e.body.transform.position.Length()).First();
        var camera = sim.engine.mainCamera!;
        var onScreen = camera.WorldToScreenPoint(target.body.transform.position);
        sim.Tap(new Vector2(onScreen.X, onScreen.Y));
        Assert.True(sim.RunUntil(() => target.enemyState is Enemy.EnemyState.hit or Enemy.EnemyState.dead, 3f));
        Assert.Equal(1, sim.haptics.popCount);
        Assert.All(sim.FindAll<Enemy>().Where(e => e.stage == 1 && e != target), e => Assert.True(e.moveToHero));
    }

    [Fact]
    public void An_enemy_that_reaches_the_hero_ends_the_level_lost_once_and_the_view_tips_onto_its_back()
    {
        using var sim = Level1();
        GameManager.gm.AllEnemysAtackOnStage();
        var hero = Hero.hero;
        Assert.True(sim.RunUntil(() => hero.heroState == HeroState.dead, 30f), "no enemy reached the hero");
        // Three more seconds give a second loss or a second shake time to show up before the
        // Single checks below.
        sim.Seconds(3f);

        Assert.Equal("fail", Assert.Single(sim.EventsNamed("level_end"))["case"]);
        Assert.True(UIManager.ui.lose.activeSelf);
        Assert.Equal(1f, Assert.Single(sim.cameraShake.shakes).duration);
        Assert.False(sim.Find("Main Camera")!.Get<Wobble>()!.isOn);
        var pitch = hero.transform.localEulerAngles.X;
        Assert.InRange(pitch, 200f, 285f);
        // A forward Y above 0.96 means the view points within about 16 degrees of straight up.
        Assert.True(hero.transform.forward.Y > 0.96f);
    }
}
