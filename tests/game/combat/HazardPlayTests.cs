/*
 * Runs whole levels through the real game loop and checks what hazards do when the player taps
 * them. Each test describes a small level with one barrel, spike trap or bridge, and Play builds
 * the scene and waits until the hero can shoot. TapWorld then starts an attack, and RunUntil steps
 * the game until the expected result or a time limit. Results are read from enemy states and
 * positions, the audio and camera records of the Sim, and the static LevelManager.partsList.
 * Static GameManager.gm belongs to the running scene, so it is used only after Play.
 */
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
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using Xunit;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Combat;

/// <summary>The hazards in the real game, played the way a player meets them: taps at the screen.</summary>
public sealed class HazardPlayTests
{
    /// <summary>
    /// The numbers fit a block centred on its position: Ground(0, 5, 14, 14) spans z -2 to 12.
    /// </summary>
    private static GroundEntry Ground(float x, float z, float width, float depth) =>
        new() { position = new[] { x, 0f, z }, size = new[] { width, 1f, depth } };

    private static EnemyEntry Fighter(float x, float z) => new() { position = new[] { x, 0f, z } };

    /// <summary>
    /// Returns only once taps can have an effect. The caller owns the Sim and must dispose it,
    /// hence the using in each test.
    /// </summary>
    private static Sim Play(LevelData level)
    {
        var setup = new GameSetup { levels = new List<LevelData> { level }, schemes = GameSetup.BuiltIn().schemes };
        var sim = new Sim(scene => GameScene.Build(scene, setup));
        // While no hero exists the comparison with null is simply false, so the wait goes on
        // instead of throwing.
        Assert.True(sim.RunUntil(() => Hero.hero?.heroState == HeroState.shoot, 3f));
        // The load's navigation build lands a frame or two later.
        sim.Frame(5);
        return sim;
    }

    private static List<Enemy> Enemies(Sim sim) => sim.FindAll<Enemy>();

    [Fact]
    public void A_barrel_shot_beside_a_group_blows_them_down_and_breaks_the_crate_near_it()
    {
        // The two near fighters stand about 1.4 from the barrel (1.3 across, 0.5 along) and the
        // crate 1.9 behind it. The third fighter is 9 away and shows that the blast has a limit.
        using var sim = Play(new LevelData
        {
            name = "Barrel yard",
            ground = { Ground(0f, 10f, 14f, 30f) },
            stages = { new StageEntry { enemies = { Fighter(-1.3f, 9.5f), Fighter(1.3f, 9.5f), Fighter(0f, 18f) } } },
            barrels = { new BarrelEntry { position = new[] { 0f, 0f, 9f } } },
            props = { new PropEntry { kind = PropKind.crate, position = new[] { 0f, 0f, 10.9f } } },
            chest = new ChestEntry { position = new[] { 0f, 0f, 22f } },
        });
        // The crate and the barrel's colours are fetched before the shot, because neither object
        // can be looked up once the blast has removed it.
        var crate = sim.Find("Crate")!;
        var paint = sim.Find("ExplBarrel")!.Get<MeshRenderer>()!.sharedMaterial!.mainTexture!.pixels.ToHashSet();
        sim.TapWorld(new Vector3(0f, 0.5f, 9f));
        Assert.True(sim.RunUntil(() => sim.Find("Explosion") != null, 2f), "the barrel blows up");
        sim.Frame(2);

        // What flies out is painted like the barrel, not dark lumps.
        var chunks = sim.Find("Explosion")!.Get<BlastEffect>()!.chunks;
        // The chunk's alpha is forced to 255, so only its red, green and blue decide whether it
        // matches a barrel pixel.
        Assert.All(chunks, c => Assert.Contains(c.Get<MeshRenderer>()!.sharedMaterial!.color.ToColor32() with { a = 255 }, paint));
        Assert.Contains(chunks, c => c.Get<MeshRenderer>()!.sharedMaterial!.color.r > 0.8f);

        var enemies = Enemies(sim);
        Assert.All(enemies.Where(e => e.transform.position.Z < 12f), e => Assert.Equal(Enemy.EnemyState.dead, e.enemyState));
        // Single also fails unless exactly one enemy is beyond z 12, so the survivor must still be
        // on the far side of the line that splits the groups.
        Assert.NotEqual(Enemy.EnemyState.dead, enemies.Single(e => e.transform.position.Z > 12f).enemyState);
        Assert.False(SceneObject.Exists(crate));
        Assert.Equal(8, LevelManager.partsList.Count);
        Assert.NotEmpty(sim.cameraShake.shakes);
    }

    [Fact]
    public void A_spike_trap_set_off_under_a_walking_enemy_kills_it()
    {
        // The trap is 4 deep around z 8, so it covers z 6 to 10. The enemy starts beyond it at z
        // 14, and the button stands to the side at x 3, off the enemy's straight path.
        using var sim = Play(new LevelData
        {
            name = "Spike run",
            ground = { Ground(0f, 10f, 14f, 30f) },
            stages = { new StageEntry { enemies = { Fighter(0f, 14f) } } },
            traps = { new TrapEntry { kind = Traps.TrapTypes.spikes, position = new[] { 0f, 0f, 8f }, size = new[] { 4f, 0.2f, 4f }, button = new[] { 3f, 0f, 5f } } },
            chest = new ChestEntry { position = new[] { 0f, 0f, 22f } },
        });
        var enemy = Enemies(sim).Single();
        GameManager.gm.AllEnemysAtackOnStage();
        // Z 10.6 is just short of the trap's far edge at 10. The axe's flight and the rise of the
        // spikes take time, during which the enemy walks on into the volume.
        Assert.True(sim.RunUntil(() => enemy.transform.position.Z < 10.6f, 15f), "the enemy walks toward the hero");

        sim.TapWorld(new Vector3(3f, 1.35f, 5f));
        // The message is built after RunUntil returns, so it reports where the enemy ended up.
        Assert.True(sim.RunUntil(() => enemy.enemyState == Enemy.EnemyState.dead, 3f), $"the spikes kill the enemy at z {enemy.transform.position.Z}");
        Assert.InRange(enemy.transform.position.Z, 6f, 10f);
        Assert.Single(sim.audio.played, p => p.cue == Cues.Spikes);
    }

    [Fact]
    public void A_bridge_shot_while_enemies_cross_drops_them_to_their_deaths_and_the_others_walk_round()
    {
        // The banks cover z -2 to 12 and 16 to 28, leaving a chasm from 12 to 16 that the 4 long
        // bridge at z 14 spans exactly. The side path covers x 5 to 7 over the same gap, so a
        // route remains when the bridge is gone.
        using var sim = Play(new LevelData
        {
            name = "Chasm",
            ground =
            {
                Ground(0f, 5f, 14f, 14f),
                Ground(0f, 22f, 14f, 12f),
                // A narrow path round the chasm's far end.
                Ground(6f, 14f, 2f, 4f),
            },
            stages = { new StageEntry { enemies = { Fighter(0f, 17.5f), Fighter(-1f, 24f) } } },
            traps = { new TrapEntry { kind = Traps.TrapTypes.bridge, position = new[] { 0f, 0f, 14f }, size = new[] { 2.5f, 0.15f, 4f }, button = new[] { -3f, 0f, 8f } } },
            chest = new ChestEntry { position = new[] { 0f, 0f, 1f } },
        });
        // Sorted before anyone moves: the first is the fighter from z 17.5, the second the one
        // from z 24. The references stay valid whatever order they walk in later.
        var enemies = Enemies(sim).OrderBy(e => e.transform.position.Z).ToArray();
        var (crossing, behind) = (enemies[0], enemies[1]);
        GameManager.gm.AllEnemysAtackOnStage();
        // Z 14.5 is 1.5 in from the bridge's far end at 16, so the enemy has nothing but planks
        // under it when the button is hit.
        Assert.True(sim.RunUntil(() => crossing.transform.position.Z < 14.5f, 10f), "the first enemy steps onto the bridge");

        sim.TapWorld(new Vector3(-3f, 1.35f, 8f));
        Assert.True(sim.RunUntil(() => crossing.enemyState == Enemy.EnemyState.dead, 3f), "the enemy on the bridge dies");
        sim.Seconds(2f);
        Assert.True(crossing.body.transform.position.Y < -2f, "and falls into the chasm");
        Assert.Single(sim.audio.played, p => p.cue == Cues.Bridge);

        Assert.NotEqual(Enemy.EnemyState.dead, behind.enemyState);
        var widest = 0f;
        Assert.True(sim.RunUntil(() =>
        {
            // The condition also records the largest x reached on the way, since the final
            // position alone would not tell which way the enemy came. The bridge reaches only x
            // 1.25, so more than 4.5 means the side path.
            widest = System.MathF.Max(widest, behind.transform.position.X);
            return behind.transform.position.Z < 11f;
        }, 40f), $"the other enemy comes round to the near bank (at {behind.transform.position})");
        Assert.True(widest > 4.5f, "by the path round the chasm");
    }
}
