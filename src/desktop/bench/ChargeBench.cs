using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Desktop.App;
using Hatchet.Game;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Platform;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Desktop.Bench;

/// <summary>
/// How well crowds reach the hero: on every built-in level, each stage in turn charges at a hero who never throws
/// and cannot be defeated, and the figure is the share of its enemies that come within striking range (start their
/// attack) within twenty seconds of game time, with the 95th percentile of their arrival times. Between stages the
/// bench kills what is left, so the hero walks on as after a cleared stage and the corpses stay where they fell.
/// </summary>
public static class ChargeBench
{
    private const float ChargeSeconds = 20f;
    private const float WalkOnSeconds = 60f;

    public static IEnumerable<(string name, double value, string unit)> Run()
    {
        var setup = GameSetup.BuiltIn();
        var arrivals = new List<double>();
        var enemies = 0;
        var missed = new List<string>();
        for (var level = 1; level <= setup.levels.Count; level++)
        {
            var (count, times, late) = ChargeLevel(setup with { loadLevel = level }, level);
            enemies += count;
            arrivals.AddRange(times);
            missed.AddRange(late);
        }
        if (enemies == 0) throw new InvalidOperationException("the built-in levels have no enemies");
        // The ones that did not arrive, to look at in the level.
        if (Environment.GetEnvironmentVariable(Benchmarks.VerboseVariable) == "1") foreach (var line in missed) Console.WriteLine(line);
        arrivals.Sort();
        var p95 = arrivals.Count == 0 ? ChargeSeconds : arrivals[(int)Math.Clamp(Math.Ceiling(0.95 * arrivals.Count) - 1, 0, arrivals.Count - 1)];
        yield return ("charge_reach_ratio", Math.Round((double)arrivals.Count / enemies, 2), "");
        yield return ("charge_reach_s_p95", Math.Round(p95, 2), "s");
    }

    private static (int count, List<double> times, List<string> missed) ChargeLevel(GameSetup setup, int level)
    {
        var dataDir = BenchSamples.FreshDataDir();
        var times = new List<double>();
        var missed = new List<string>();
        var count = 0;
        var engine = GameApp.CreateEngine(setup, seed: level, dataDir, quiet: true);
        var stages = setup.levels[level - 1].stages.Count;
        for (var stage = 1; stage <= stages; stage++)
        {
            if (!RunUntil(engine, () => Hero.hero?.heroState == HeroState.shoot && MainValues.mv.stage == stage, WalkOnSeconds))
            {
                throw new InvalidOperationException($"level {level}: the hero never reached stage {stage}");
            }
            Hero.hero!.canBeDefeated = false;
            var group = engine.scene.FindAll<Enemy>().Where(e => e.stage == stage && e.enemyState != Enemy.EnemyState.dead).ToList();
            count += group.Count;
            GameManager.gm.AllEnemysAtackOnStage();
            var start = engine.time.time;
            var arrived = new HashSet<Enemy>();
            RunUntil(engine, () =>
            {
                foreach (var enemy in group)
                {
                    if (enemy.enemyState == Enemy.EnemyState.atack && arrived.Add(enemy)) times.Add(engine.time.time - start);
                }
                return arrived.Count == group.Count;
            }, ChargeSeconds);
            foreach (var enemy in group)
            {
                if (!arrived.Contains(enemy))
                {
                    var d = Vector3.Distance(enemy.transform.position, Hero.hero.transform.position);
                    missed.Add($"level {level} stage {stage}: an enemy stopped {d:0.00} m from the hero at {enemy.transform.position}");
                }
                if (enemy.enemyState != Enemy.EnemyState.dead) enemy.HitByExplosion(true);
            }
        }
        return (count, times, missed);
    }

    private static bool RunUntil(Engine engine, Func<bool> done, float seconds)
    {
        var end = engine.time.time + seconds;
        while (engine.time.time < end)
        {
            if (done()) return true;
            engine.Frame(GameApp.HeadlessFrameSeconds);
        }
        return done();
    }
}
