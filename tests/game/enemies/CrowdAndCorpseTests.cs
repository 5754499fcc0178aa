/*
 * Plays small levels in the full simulation to check how enemies crowd the hero, find their way
 * and behave once dead. Each test builds a level, picks enemies by their distance along Z, and
 * acts only through taps on world positions, as a player would. It then advances the simulation by
 * a fixed time, or with RunUntil until a condition holds or its time runs out. Many tests first
 * confirm the state they depend on, so that a failure points at the right step.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Hatchet.Game.Heroes;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Physics;
using Xunit;
using static Hatchet.Game.Tests.Simulation.LevelPlay;

namespace Hatchet.Game.Tests.Enemies;

/// <summary>
/// Charging crowds and the dead, in the real game with real axes: who reaches the hero, and what corpses do when
/// the world moves under them or near them.
/// </summary>
public sealed class CrowdAndCorpseTests
{
    /// <summary>
    /// Placed on the ground at height 0. The coin count is zero, so the fighters carry none.
    /// </summary>
    private static EnemyEntry Fighter(float x, float z, float speed = 1f) => new() { position = new[] { x, 0f, z }, speed = speed, numberOfCoins = 0 };

    /// <summary>Throws at the head (a bare head dies) and waits for the death.</summary>
    private static void Headshot(Sim sim, Enemy enemy)
    {
        // Aims at where the head is at this moment, so the enemy should be standing still or
        // nearly so.
        sim.TapWorld(enemy.head.transform.position);
        Assert.True(sim.RunUntil(() => enemy.enemyState == Enemy.EnemyState.dead, 3f), $"the headshot kills ({enemy.enemyState}, health {enemy.health}, explosion {sim.Find("Explosion") != null})");
    }

    /// <summary>
    /// The weapon has a rigid body too but is left out, so these checks judge the body alone. The
    /// query runs afresh each time it is enumerated.
    /// </summary>
    private static IEnumerable<Rigidbody> Bones(Enemy enemy) =>
        enemy.sceneObject.GetAllInChildren<Rigidbody>().Where(rb => rb.sceneObject.name != RagdollEnemy.WeaponName);

    /// <summary>
    /// Distance over the ground, height ignored.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Three_enemies_charging_in_a_file_on_open_ground_all_strike()
    {
        using var sim = Play(new LevelData
        {
            ground = { Ground(0f, 10f, 16f, 30f) },
            stages = { new StageEntry { enemies = { Fighter(0f, 7f), Fighter(0f, 7.8f), Fighter(0f, 8.6f) } } },
        });
        // Three enemies strike the hero here, and a defeat could end the fight before the last one
        // arrives.
        Hero.hero.canBeDefeated = false;
        var file = sim.FindAll<Enemy>();

        // An axe in the front one's body starts the charge; it gets up and joins in.
        sim.TapWorld(file.OrderBy(e => e.transform.position.Z).First().body.transform.position);
        // Remembers whoever has struck at any moment, so the three need not be striking at the
        // same time.
        var struck = new HashSet<Enemy>();
        Assert.True(sim.RunUntil(() =>
        {
            foreach (var e in file) if (e.enemyState == Enemy.EnemyState.atack) struck.Add(e);
            return struck.Count == file.Count;
        }, 20f), $"{struck.Count} of 3 reached striking range; the others stand at "
            + string.Join(", ", file.Where(e => !struck.Contains(e)).Select(e => Flat(e.transform.position, Hero.hero.transform.position).ToString("0.00"))));

        // From several sides, not queued on one line.
        var bearings = file.Select(e => System.MathF.Atan2(e.transform.position.X, e.transform.position.Z)).OrderBy(b => b).ToArray();
        // Bearings are angles about the world's origin, measured from +Z. Sorted, the last minus
        // the first is the spread, and 0.5 radians is about 29 degrees. Enemies at (-0.5, 1) and
        // (0.5, 1) would be about 0.93 apart.
        Assert.True(bearings[^1] - bearings[0] > 0.5f, $"bearings {string.Join(", ", bearings)}");
    }

    [Fact]
    public void A_walking_enemy_plays_its_walk_at_the_pace_it_really_makes()
    {
        using var sim = Play(new LevelData
        {
            ground = { Ground(0f, 10f, 16f, 30f) },
            stages = { new StageEntry { enemies = { Fighter(0f, 12f), Fighter(0f, 20f) } } },
        });
        // The one at z 20. The axe goes to the other, so this one walks unhurt.
        var walker = sim.FindAll<Enemy>().OrderBy(e => e.transform.position.Z).Last();
        sim.TapWorld(sim.FindAll<Enemy>().OrderBy(e => e.transform.position.Z).First().body.transform.position);
        sim.Seconds(2f);
        Assert.Equal(Enemy.EnemyState.walk, walker.enemyState);
        // A speed near 1 means the walk plays at about its normal pace.
        Assert.InRange(walker.anim.speed, 0.8f, 1.2f);

        // Held in place, it stops stepping.
        walker.navMeshAgent.isStopped = true;
        sim.Seconds(1f);
        // The state has to stay at walk, otherwise the slow animation could simply belong to
        // another state.
        Assert.Equal(Enemy.EnemyState.walk, walker.enemyState);
        Assert.True(walker.anim.speed < 0.05f, $"pace {walker.anim.speed}");
    }

    [Fact]
    public void A_corpse_lying_still_goes_to_sleep_and_a_blast_beside_it_throws_it()
    {
        // The second enemy, slow and far away, keeps the stage supplied with a living enemy after
        // the first one dies.
        using var sim = Play(new LevelData
        {
            ground = { Ground(0f, 10f, 16f, 30f) },
            stages = { new StageEntry { enemies = { Fighter(0f, 9f), Fighter(-4f, 28f, speed: 0.1f) } } },
            barrels = { new BarrelEntry { position = new[] { -1.5f, 0f, 9f } } },
        });
        var corpse = sim.FindAll<Enemy>().OrderBy(e => e.transform.position.Z).First();
        Headshot(sim, corpse);
        // Waiting for sleep proves that the corpse has come to rest, so any movement measured
        // later is the blast's. It also means that the blast has to wake the bones.
        Assert.True(sim.RunUntil(() => Bones(corpse).All(rb => rb.IsSleeping()), 8f), "every bone of the corpse falls asleep: " + string.Join("; ", Bones(corpse).Select(rb => $"{rb.sceneObject.name} {rb.IsSleeping()} v {rb.velocity.Length():0.000} w {rb.angularVelocity.Length():0.000} k {rb.isKinematic}")));
        // Copied into an array now, because a lazy query would read the positions after the blast.
        var lying = Bones(corpse).Select(rb => rb.transform.position).ToArray();

        sim.TapWorld(new Vector3(-1.5f, 0.5f, 9f));
        Assert.True(sim.RunUntil(() => sim.Find("Explosion") != null, 2f), "the barrel blows up");
        sim.Seconds(1f);
        // Pairs each bone with its earlier position by index, which relies on the hierarchy
        // listing the bones in the same order both times.
        var moved = Bones(corpse).Select((rb, i) => Vector3.Distance(rb.transform.position, lying[i])).Max();
        Assert.True(moved > 0.2f, $"the corpse's bones moved at most {moved:0.00} m");
    }

    [Fact]
    public void A_corpse_on_a_bridge_falls_when_the_bridge_collapses()
    {
        // The nearer enemy stands at z 14, the position of the bridge itself, and the button is
        // well away from it at x -3, z 8.
        using var sim = Play(new LevelData
        {
            ground = { Ground(0f, 5f, 14f, 14f), Ground(0f, 22f, 14f, 12f) },
            stages = { new StageEntry { enemies = { Fighter(0f, 14f), Fighter(-4f, 27f, speed: 0.1f) } } },
            traps = { new TrapEntry { kind = Traps.TrapTypes.bridge, position = new[] { 0f, 0f, 14f }, size = new[] { 2.5f, 0.15f, 4f }, button = new[] { -3f, 0f, 8f } } },
        });
        var corpse = sim.FindAll<Enemy>().OrderBy(e => e.transform.position.Z).First();
        Headshot(sim, corpse);
        // Gives the body time to fall and settle before the bridge goes.
        sim.Seconds(4f);
        // Without this check, a corpse that had already slipped off the bridge would pass the
        // final one.
        Assert.True(corpse.body.transform.position.Y > -0.5f, "the corpse lies on the bridge");

        // The tap lands above the button's place on the ground, at a height of 1.35.
        sim.TapWorld(new Vector3(-3f, 1.35f, 8f));
        sim.Seconds(3f);
        Assert.True(corpse.body.transform.position.Y < -3f, $"the corpse falls with the planks, at y {corpse.body.transform.position.Y:0.00}");
    }

    [Fact]
    public void An_enemy_a_barrel_kills_while_walking_stays_where_it_fell()
    {
        using var sim = Play(new LevelData
        {
            ground = { Ground(0f, 10f, 16f, 30f) },
            stages = { new StageEntry { enemies = { Fighter(0.8f, 14f), Fighter(-6f, 26f, speed: 0.1f) } } },
            barrels = { new BarrelEntry { position = new[] { -0.6f, 0f, 9f } } },
        });
        var walker = sim.FindAll<Enemy>().OrderBy(e => e.transform.position.Z).First();
        // The axe is thrown at this one to start the charge, so that the walker comes on unhurt
        // and is killed by the barrel alone.
        var far = sim.FindAll<Enemy>().OrderBy(e => e.transform.position.Z).Last();
        sim.TapWorld(far.body.transform.position);
        Assert.True(sim.RunUntil(() => walker.transform.position.Z < 9.8f, 15f), "the enemy walks up past the barrel");
        // The blast has to catch it in the middle of walking, while its agent is still steering
        // it.
        Assert.Equal(Enemy.EnemyState.walk, walker.enemyState);

        sim.TapWorld(new Vector3(-0.6f, 0.5f, 9f));
        Assert.True(sim.RunUntil(() => walker.enemyState == Enemy.EnemyState.dead, 2f), "the blast kills it");
        // An agent left on could go on carrying the corpse towards the hero.
        Assert.False(walker.navMeshAgent.enabled);
        // Two seconds for the body to land. The six after that would show any further drift, of
        // which less than 0.3 m is allowed.
        sim.Seconds(2f);
        var fell = walker.body.transform.position;
        sim.Seconds(6f);
        Assert.True(Flat(walker.body.transform.position, fell) < 0.3f, $"the corpse went on from {fell} to {walker.body.transform.position}");
    }

    [Fact]
    public void Enemies_find_no_ground_to_walk_on_through_the_chest_a_barrel_or_a_bridge_rail()
    {
        using var sim = Play(new LevelData
        {
            ground = { Ground(0f, 5f, 14f, 14f), Ground(0f, 22f, 14f, 12f) },
            stages = { new StageEntry { enemies = { Fighter(-4f, 27f) } } },
            // The bridge's ends lie on the banks, as in the built-in levels.
            traps = { new TrapEntry { kind = Traps.TrapTypes.bridge, position = new[] { 0f, 0f, 14f }, size = new[] { 2.5f, 0.15f, 7f }, button = new[] { -3f, 0f, 8f } } },
            barrels = { new BarrelEntry { position = new[] { -4f, 0f, 8f } } },
            chest = new ChestEntry { position = new[] { 4f, 0f, 22f } },
        });
        var navigation = sim.engine.navigation;
        // The search radius is only 0.05 m, so the answer is about this very spot and not about
        // open ground near it.
        bool Walkable(float x, float z) => navigation.SamplePosition(new Vector3(x, 0f, z), 0.05f, out _);
        Assert.True(Walkable(0f, 14f), "the middle of the bridge");
        // Only 1.2 m from the barrel's centre, which shows that the barrel blocks no more than its
        // surroundings.
        Assert.True(Walkable(-4f, 9.2f), "beside the barrel");
        Assert.False(Walkable(-4f, 8f), "the barrel");
        Assert.False(Walkable(4f, 22f), "the chest");
        Assert.True(Walkable(2.5f, 11f), "the bank beside the bridge's end");
        // The bridge is 2.5 wide, so its edge is at 1.25 and this point lies just inside it.
        Assert.False(Walkable(1.21f, 11f), "a rail's end on the bank");
        Assert.False(Walkable(-1.21f, 17f), "the other rail's end on the far bank");
    }

    [Fact]
    public void An_enemy_standing_inside_an_obstacle_when_it_charges_steps_out_and_reaches_the_hero()
    {
        // The rock shares its position with the enemy at z 8. The one at z 6 is there to be hit
        // and set off the charge.
        using var sim = Play(new LevelData
        {
            ground = { Ground(0f, 10f, 16f, 30f) },
            stages = { new StageEntry { enemies = { Fighter(0f, 8f), Fighter(0f, 6f) } } },
            decorations = { new DecorationEntry { kind = DecorationKind.rock, position = new[] { 0f, 0f, 8f } } },
        });
        Hero.hero.canBeDefeated = false;
        var walledIn = sim.FindAll<Enemy>().OrderBy(e => e.transform.position.Z).Last();
        // Confirms the starting point of the test: no walkable ground within 0.1 m of the enemy.
        Assert.False(sim.engine.navigation.SamplePosition(walledIn.transform.position, 0.1f, out _), "it stands off the walkable ground");
        sim.TapWorld(sim.FindAll<Enemy>().OrderBy(e => e.transform.position.Z).First().body.transform.position);
        // Reaching the striking state proves both steps, getting out of the rock and finding a
        // path from there.
        Assert.True(sim.RunUntil(() => walledIn.enemyState == Enemy.EnemyState.atack, 15f), $"it reaches the hero ({walledIn.enemyState} at {walledIn.transform.position})");
    }
}
