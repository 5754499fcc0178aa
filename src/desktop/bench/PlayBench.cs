using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.Json;
using Hatchet.Desktop.App;
using Hatchet.Desktop.Autoplay;
using Hatchet.Game;
using Hatchet.Game.Content.Levels;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;

namespace Hatchet.Desktop.Bench;

/// <summary>
/// Figures of level 11 played headless by the bot, each a ratio of two things run side by side in this process:
/// the platform's physics step against a bare Jitter world holding copies of the same bodies, joints and drives
/// (stepped after each game step, copied afresh every second); the engine frame of the level with every enemy
/// cloned eight times around its place against the level as it is (short plays of each in turn); and the bytes
/// every thread allocates in a frame of the level.
/// </summary>
public static class PlayBench
{
    /// <summary>The level whose stages hold the most enemies.</summary>
    public const int Level = 11;

    /// <summary>Each enemy of the crowded level stands this many times, the original and the clones around it.</summary>
    public const int CrowdFactor = 8;

    private const float FrameSeconds = 1f / 60f;
    private const int WarmUpFrames = 120;
    private const int PhysicsFrames = 1800;
    private const int MirrorEveryFrames = 60;
    private const int CrowdPlays = 3;
    private const int CrowdFrames = 420;

    public static IEnumerable<(string name, double value, string unit)> RunHeadless()
    {
        var setup = GameSetup.BuiltIn() with { loadLevel = Level };

        // The game's step and the bare copy's, one after the other.
        var engine = Start(setup, seed: 1);
        var gameSteps = new List<double>();
        var bareSteps = new List<double>();
        var bodies = 0;
        long allocated = 0;
        var allocatedFrames = 0;
        PhysicsMirror? mirror = null;
        var bot = new AutoplayBot(GameOptions.BotKind.player, null, _ => { });
        for (var frame = 0; frame < WarmUpFrames + PhysicsFrames; frame++)
        {
            var measured = frame >= WarmUpFrames;
            if (measured && (mirror == null || frame % MirrorEveryFrames == 0))
            {
                mirror = new PhysicsMirror(engine.physics);
                bodies = Math.Max(bodies, mirror.bodyCount);
            }
            bot.BeforeFrame(engine);
            var steps = engine.physics.stepCount;
            var before = GC.GetTotalAllocatedBytes(precise: true);
            engine.Frame(FrameSeconds);
            var after = GC.GetTotalAllocatedBytes(precise: true);
            if (!measured || mirror == null) continue;
            allocated += after - before;
            allocatedFrames++;
            if (engine.physics.stepCount == steps) continue;
            gameSteps.Add(Stopwatch.GetElapsedTime(0, engine.physics.lastStepTicks).TotalMilliseconds);
            var start = Stopwatch.GetTimestamp();
            mirror.Step(engine.time.fixedDeltaTime);
            bareSteps.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var game = Median(gameSteps);
        var bare = Median(bareSteps);
        yield return ("physics_game_ms", game, "ms");
        yield return ("physics_bare_ms", bare, "ms");
        yield return ("physics_bodies", bodies, "count");
        yield return ("physics_game_ratio", game / bare, "x");
        yield return ("alloc_bytes_per_frame_headless", allocatedFrames == 0 ? 0 : (double)allocated / allocatedFrames, "bytes");

        // The level as it is and crowded, in turns.
        var crowded = setup with { levels = Crowded(setup.levels, Level) };
        var plain = new List<double>();
        var crowd = new List<double>();
        for (var play = 0; play < CrowdPlays; play++)
        {
            plain.AddRange(EngineFrames(setup, play + 1));
            crowd.AddRange(EngineFrames(crowded, play + 1));
        }
        yield return ("crowd8x_engine_ms", Median(crowd), "ms");
        yield return ("level11_engine_ms", Median(plain), "ms");
        yield return ("crowd8x_engine_ratio", Median(crowd) / Median(plain), "x");
    }

    /// <summary>The levels with level <paramref name="level"/>'s enemies standing <see cref="CrowdFactor"/> times, the clones in a ring around each.</summary>
    public static List<LevelData> Crowded(List<LevelData> levels, int level)
    {
        var copy = levels.Select(l => JsonSerializer.Deserialize<LevelData>(JsonSerializer.Serialize(l))!).ToList();
        foreach (var stage in copy[level - 1].stages)
        {
            var originals = stage.enemies.ToList();
            foreach (var enemy in originals)
            {
                for (var i = 1; i < CrowdFactor; i++)
                {
                    var clone = JsonSerializer.Deserialize<EnemyEntry>(JsonSerializer.Serialize(enemy))!;
                    var angle = 2f * MathF.PI * i / (CrowdFactor - 1);
                    clone.position = new[] { enemy.position[0] + 1.1f * MathF.Cos(angle), enemy.position[1], enemy.position[2] + 1.1f * MathF.Sin(angle) };
                    stage.enemies.Add(clone);
                }
            }
        }
        return copy;
    }

    private static Engine Start(GameSetup setup, int seed)
    {
        var engine = GameApp.CreateEngine(setup, seed, FreshDataDir(), quiet: true);
        engine.navigation.waitForBuilds = false;
        return engine;
    }

    private static List<double> EngineFrames(GameSetup setup, int seed)
    {
        var engine = Start(setup, seed);
        var bot = new AutoplayBot(GameOptions.BotKind.player, null, _ => { });
        var frames = new List<double>(CrowdFrames);
        for (var frame = 0; frame < WarmUpFrames + CrowdFrames; frame++)
        {
            bot.BeforeFrame(engine);
            var start = Stopwatch.GetTimestamp();
            engine.Frame(FrameSeconds);
            if (frame >= WarmUpFrames) frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return frames;
    }

    internal static string FreshDataDir() => Path.Combine(Path.GetTempPath(), "hatchet-bench", Path.GetRandomFileName());

    internal static double Median(List<double> values) => Percentile(values, 0.5);

    internal static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[(int)Math.Clamp(Math.Round(fraction * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
