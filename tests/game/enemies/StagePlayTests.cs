using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Game.Tests.Simulation;
using Xunit;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Enemies;

/// <summary>A stage played in the real game scene, through taps on the screen as a player would.</summary>
public sealed class StagePlayTests
{

    // The throw animation lets go of the axe about this long after the tap.
    private const float ReleaseDelay = 0.25f;

    /// <summary>One stage of a sword and a helmeted shield fighter on a strip of grass, and the chest behind them.</summary>
    private static LevelData Level() => new()
    {
        name = "Stage play",
        ground = new List<GroundEntry> { new() { position = new[] { 0f, 0f, 8f }, size = new[] { 10f, 1f, 24f } } },
        waypoints = new List<WaypointEntry> { new() { position = new[] { 0f, 0f, 10f }, type = LevelPoints.PoitnType.walk } },
        stages = new List<StageEntry>
        {
            new()
            {
                enemies = new List<EnemyEntry>
                {
                    new() { position = new[] { -1.5f, 0f, 8f }, type = Enemy.EnemyType.sword },
                    new() { position = new[] { 1.5f, 0f, 10f }, type = Enemy.EnemyType.shield, helmet = true, helmetArmor = 1 },
                },
            },
        },
        chest = new ChestEntry { position = new[] { 0f, 0f, 15f } },
    };

    private static Sim Start()
    {
        var setup = new GameSetup { levels = new List<LevelData> { Level() }, schemes = GameSetup.BuiltIn().schemes };
        var sim = new Sim(scene => GameScene.Build(scene, setup));
        Assert.True(sim.RunUntil(() => Hero.hero != null && Hero.hero.heroState == HeroState.shoot, 2f));
        return sim;
    }

    /// <summary>Waits for the arm to be ready, then taps where the enemy's brow will be when the axe gets there.</summary>
    private static void ThrowAt(Sim sim, Enemy enemy)
    {
        Assert.True(sim.RunUntil(() => Hero.hero.CanShoot, 2f));
        // The brow, so that an axe rising from the hand clears the shoulders.
        var face = enemy.face.transform.position + new Vector3(0f, 0.08f, 0f);
        var flight = ReleaseDelay + Vector3.Distance(Hero.hero.throwPoint.transform.position, face) / Weapon.DefaultSpeed;
        var aim = face + enemy.navMeshAgent.velocity * flight;
        var point = sim.engine.mainCamera!.WorldToScreenPoint(aim);
        sim.Tap(new Vector2(point.X, point.Y));
    }

    [Fact]
    public void Axes_at_the_heads_clear_the_stage_the_coins_reach_the_counter_and_the_hero_walks_to_the_chest_and_wins()
    {
        using var sim = Start();
        var enemies = sim.FindAll<Enemy>();
        Assert.Equal(2, enemies.Count);
        var (sword, shield) = (enemies[0], enemies[1]);
        // The marker shows over the nearer one.
        Assert.True(sword.headTarget!.activeSelf);

        ThrowAt(sim, sword);
        Assert.True(sim.RunUntil(() => sword.enemyState == Enemy.EnemyState.dead, 3f));
        Assert.Single(sim.FindAll<HeadshotBurst>());
        // The hit sent the stage at the hero.
        Assert.True(shield.moveToHero);

        // The helmet takes the first head hit and breaks; then the head is bare. He charges now, so a throw may
        // miss or land on the body: throw again, as a player would.
        ThrowAt(sim, shield);
        Assert.True(sim.RunUntil(() => !shield.helm!.activeSelf, 3f));
        Assert.Equal(3, shield.health);
        for (var throws = 0; throws < 8 && shield.enemyState != Enemy.EnemyState.dead; throws++)
        {
            Assert.True(sim.RunUntil(() => shield.state == Enemy.RagdollState.animated, 8f));
            ThrowAt(sim, shield);
            sim.RunUntil(() => shield.enemyState is Enemy.EnemyState.dead or Enemy.EnemyState.hit, 1.5f);
        }
        Assert.Equal(Enemy.EnemyState.dead, shield.enemyState);
        Assert.NotEqual(HeroState.dead, Hero.hero.heroState);

        Assert.True(sim.RunUntil(() => sim.FindAll<Coin>().Count == 0, 10f));
        Assert.Equal(2 * 4 * 5, MainValues.mv.coins);
        Assert.True(sim.RunUntil(() => UIManager.ui.win.activeInHierarchy, 20f));
        Assert.Equal(2 * 4 * 5 + GameManager.WinReward, MainValues.mv.coins);
        Assert.Equal("win", sim.EventsNamed("level_end").Single()["case"]);
    }

    [Fact]
    public void A_charging_stage_that_nobody_stops_strikes_the_hero_and_the_level_is_lost()
    {
        using var sim = Start();
        // The first stage waits for a first hit; order the charge as a stop point would, and throw nothing.
        GameManager.gm.AllEnemysAtackOnStage();
        Assert.True(sim.RunUntil(() => Hero.hero.heroState == HeroState.dead, 20f));
        Assert.True(sim.RunUntil(() => UIManager.ui.lose.activeInHierarchy, 2f));
        Assert.Equal("fail", sim.EventsNamed("level_end").Single()["case"]);
    }
}
