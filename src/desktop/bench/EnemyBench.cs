/*
 * Measures a hand-built level by loading it into a headless engine, stepping until the hero is
 * shooting, then timing each further frame. Level lists the lying enemies before the walkers, and
 * Run tells the two groups apart only by their place in the enemy list, so that order must hold.
 * Run checks the enemy count before the timed loop and the walkers' state after it, and throws
 * instead of yielding a figure from a different scene. As an iterator, it does nothing until its
 * result is enumerated.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using Hatchet.Game;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Services;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Desktop.Bench;

/// <summary>
/// Frame time of the game with fifteen enemies in play: ten walking at the hero from afar, five lying as ragdolls
/// that are knocked down again every two seconds, so their bodies keep falling. Everything a frame runs but the
/// drawing (physics, agents, animation, blends, the hero, the HUD), headless at a fixed 1/60 s, median over ten seconds.
/// </summary>
public static class EnemyBench
{
    private const float FrameSeconds = 1f / 60f;
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;
    private const int Walkers = 10;
    private const int Ragdolls = 5;
    private const float KnockEverySeconds = 2f;

    public static IEnumerable<(string name, double value, string unit)> Run()
    {
        var dataDir = BenchSamples.FreshDataDir();
        var engine = new Engine(EngineServices.Recording(dataDir), seed: 5);
        var setup = new GameSetup { levels = new List<LevelData> { Level() }, schemes = GameSetup.BuiltIn().schemes };
        engine.LoadFirstScene(scene => GameScene.Build(scene, setup));
        // At most ten frames; it stops as soon as the hero exists and has entered the shoot state.
        for (var i = 0; i < 10 && (Hero.hero == null || Hero.hero.heroState != HeroState.shoot); i++)
        {
            engine.Frame(FrameSeconds);
        }
        var enemies = engine.scene.FindAll<Enemy>();
        if (enemies.Count != Walkers + Ragdolls) throw new InvalidOperationException($"the bench level has {enemies.Count} enemies, not {Walkers + Ragdolls}");
        GameManager.gm.AllEnemysAtackOnStage();
        var lying = enemies.Take(Ragdolls).ToList();
        var axe = engine.scene.Create("Bench axe");

        var samples = new List<double>(MeasuredFrames);
        // Zero makes the first knock fall on the first loop frame, inside the warm-up. After that
        // one comes about every 120 frames.
        var nextKnock = 0f;
        var clock = new Stopwatch();
        for (var frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
        {
            if (engine.time.time >= nextKnock)
            {
                // The knock is sent before the clock restarts, so only the frames that follow from
                // it are timed, not the message itself.
                foreach (var enemy in lying) Knock(enemy, axe);
                nextKnock = engine.time.time + KnockEverySeconds;
            }
            clock.Restart();
            engine.Frame(FrameSeconds);
            if (frame >= WarmUpFrames) samples.Add(clock.Elapsed.TotalMilliseconds);
        }
        // A walker that had stopped would make the later frames cheaper and the median misleading,
        // hence the check after the loop.
        var walking = enemies.Skip(Ragdolls).Count(e => e.enemyState == Enemy.EnemyState.walk);
        if (walking != Walkers) throw new InvalidOperationException($"only {walking} of {Walkers} enemies were still walking at the end");
        samples.Sort();
        // With 600 sorted samples this is index 300, the upper of the two middle values.
        yield return ("enemies_frame_ms", Math.Round(samples[samples.Count / 2], 3), "ms");
    }

    private static void Knock(Enemy enemy, SceneObject axe)
    {
        var part = enemy.spine;
        part.SendUpwards(nameof(Enemy.HitByWeapon), new HitMessage { hitObject = part, lastBulletPosition = part.transform.position, axe = axe });
    }

    /// <summary>A long field: the hero at one end, the walkers 40 m off in two rows, the ragdolls nearer; nobody dies.</summary>
    private static LevelData Level()
    {
        var stage = new StageEntry();
        for (var i = 0; i < Ragdolls; i++)
        {
            // The x positions run -4, -2, 0, 2, 4. The health is large so that repeated hits over
            // the 12 simulated seconds kill nobody.
            stage.enemies.Add(new EnemyEntry { position = new[] { -4f + i * 2f, 0f, 10f }, health = 100000, waitTime = 1000f, numberOfCoins = 0 });
        }
        for (var i = 0; i < Walkers; i++)
        {
            // Five columns and two rows: i = 7 gives column 2, row 1, so x 0, z 43, a shield and
            // no helmet.
            stage.enemies.Add(new EnemyEntry
            {
                position = new[] { -4.5f + (i % 5) * 2.25f, 0f, 40f + (i / 5) * 3f },
                type = i % 2 == 0 ? Enemy.EnemyType.sword : Enemy.EnemyType.shield,
                helmet = i % 3 == 0,
                speed = 1f,
            });
        }
        return new LevelData
        {
            name = "Enemy bench",
            ground = new List<GroundEntry> { new() { position = new[] { 0f, 0f, 25f }, size = new[] { 16f, 1f, 60f } } },
            waypoints = new List<WaypointEntry> { new() { position = new[] { 0f, 0f, 50f }, type = LevelPoints.PoitnType.walk } },
            stages = new List<StageEntry> { stage },
            chest = new ChestEntry { position = new[] { 0f, 0f, 54f } },
        };
    }
}
