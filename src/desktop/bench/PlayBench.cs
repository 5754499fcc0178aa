using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Numerics;
using System.Runtime;
using System.Text.Json;
using System.Threading;
using Hatchet.Desktop.App;
using Hatchet.Desktop.Autoplay;
using Hatchet.Desktop.Render;
using Hatchet.Desktop.Window;
using Hatchet.Game;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Hatchet.Platform;
using Hatchet.Platform.Physics;
using Raylib_cs;

namespace Hatchet.Desktop.Bench;

/// <summary>
/// Figures of level 11 as the bot plays it, each goal a ratio of two things run side by side in this process. Headless:
/// the platform's physics step against a bare Jitter world holding copies of the same bodies, joints and drives
/// (stepped after each game step, copied afresh every second); the engine frame of the level with every enemy cloned
/// eight times around its place against the level as it is (short plays of each in turn), and the crowded level's
/// physics step against its own bare copy; the bytes every thread allocates in a frame. Drawn, in one 540 x 960 window
/// with an uncapped frame rate and the window's own anti-aliasing, the game's frames in the window's own order (each
/// timed from the picture before it to its own): the game's frame against a bare replay of its draw calls (the same
/// meshes, shaders and matrices sent straight to raylib, each frame drawn and shown at once) in alternating blocks; the
/// draws each character takes; the bytes every thread allocates in a drawn frame; the crowded level's drawn frame
/// against the level's, in turns, with the time the main thread spends handing each one's draws to the GL and the
/// vertices they send, for reading.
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
        var crowded = Crowded(setup);
        WarmUp(crowded);

        // The game's step and the bare copy's, one after the other.
        var level = StepsBesideBare(setup, PhysicsFrames);
        yield return ("physics_game_ms", level.game, "ms");
        yield return ("physics_bare_ms", level.bare, "ms");
        yield return ("physics_bodies", level.bodies, "count");
        yield return ("physics_game_ratio", level.game / level.bare, "x");
        yield return ("alloc_bytes_per_frame_headless", BenchSamples.Median(level.allocations), "bytes");
        yield return ("alloc_bytes_per_frame_headless_mean", level.allocations.Count == 0 ? 0 : level.allocations.Average(), "bytes");

        // The level as it is and crowded, in turns.
        var plain = new List<double>();
        var crowd = new List<double>();
        for (var play = 0; play < CrowdPlays; play++)
        {
            plain.AddRange(EngineFrames(setup, play + 1));
            crowd.AddRange(EngineFrames(crowded, play + 1));
        }
        yield return ("crowd8x_engine_ms", BenchSamples.Median(crowd), "ms");
        yield return ("level11_engine_ms", BenchSamples.Median(plain), "ms");
        yield return ("crowd8x_engine_ratio", BenchSamples.Median(crowd) / BenchSamples.Median(plain), "x");

        // How much of the crowd's step is Jitter's own work on its bodies.
        var crowdSteps = StepsBesideBare(crowded, CrowdFrames);
        yield return ("crowd8x_physics_game_ms", crowdSteps.game, "ms");
        yield return ("crowd8x_physics_bare_ms", crowdSteps.bare, "ms");
        yield return ("crowd8x_physics_game_ratio", crowdSteps.game / crowdSteps.bare, "x");

        if (Environment.GetEnvironmentVariable(Benchmarks.VerboseVariable) == "1")
        {
            PrintSplit("level11", setup);
            PrintSplit("crowd8x", crowded);
        }
    }

    /// <summary>
    /// Plays the crowded level and forgets it until the runtime has stopped compiling (it recompiles hot code, more
    /// optimised, in the background), so that what is measured runs the code of a game played for minutes: run
    /// alone, a group otherwise timed its first seconds in the code compiled first (the level's step read 0.6-0.8 ms
    /// so, against 0.15 after the other groups).
    /// </summary>
    private static void WarmUp(GameSetup crowded)
    {
        var engine = Start(crowded, seed: 1);
        var bot = new AutoplayBot(BotKind.player, null, _ => { });
        var compiled = -1L;
        for (var round = 0; round < 20 && JitInfo.GetCompiledMethodCount() != compiled; round++)
        {
            compiled = JitInfo.GetCompiledMethodCount();
            for (var frame = 0; frame < 120; frame++)
            {
                bot.BeforeFrame(engine);
                engine.Frame(FrameSeconds);
            }
            // The background compiler waits for a pause in new code before it recompiles.
            Thread.Sleep(200);
        }
    }

    /// <summary>What <see cref="StepsBesideBare"/> measured: median step times (ms), the most bodies copied, the bytes each frame allocated.</summary>
    private readonly record struct SideBySide(double game, double bare, int bodies, List<double> allocations);

    /// <summary>
    /// Plays <paramref name="setup"/> with the bot and, after each frame that stepped, steps a bare Jitter copy of
    /// its physics world (copied afresh every second) once, timing both.
    /// </summary>
    private static SideBySide StepsBesideBare(GameSetup setup, int frames)
    {
        var engine = Start(setup, seed: 1);
        var gameSteps = new List<double>();
        var bareSteps = new List<double>();
        var bodies = 0;
        var allocations = new List<double>();
        PhysicsMirror? mirror = null;
        var bot = new AutoplayBot(BotKind.player, null, _ => { });
        for (var frame = 0; frame < WarmUpFrames + frames; frame++)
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
            allocations.Add(after - before);
            if (engine.physics.stepCount == steps) continue;
            gameSteps.Add(Stopwatch.GetElapsedTime(0, engine.physics.lastStepTicks).TotalMilliseconds);
            var start = Stopwatch.GetTimestamp();
            mirror.Step(engine.time.fixedDeltaTime);
            bareSteps.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return new SideBySide(BenchSamples.Median(gameSteps), BenchSamples.Median(bareSteps), bodies, allocations);
    }

    // Where an engine frame goes, in milliseconds a frame over one more play of the measured frames.
    private static void PrintSplit(string label, GameSetup setup)
    {
        var engine = Start(setup, seed: 1);
        var bot = new AutoplayBot(BotKind.player, null, _ => { });
        var profile = new FrameProfile();
        for (var frame = 0; frame < WarmUpFrames + CrowdFrames; frame++)
        {
            if (frame == WarmUpFrames) engine.profile = profile;
            bot.BeforeFrame(engine);
            engine.Frame(FrameSeconds);
        }
        Console.WriteLine($"{label} engine frame split (ms a frame): {Describe(profile)}");
    }

    /// <summary>Each part of the engine's frame, in milliseconds a frame.</summary>
    private static string Describe(FrameProfile profile) =>
        string.Join(", ", Enum.GetValues<FrameProfile.Part>().Select(p => $"{p} {profile.Milliseconds(p) / profile.frames:0.000}"));

    /// <summary>Metres between two enemies of the crowd, room for two bodies side by side.</summary>
    private const float CrowdSpacing = 0.8f;

    /// <summary>
    /// <paramref name="setup"/> with its level's enemies standing <see cref="CrowdFactor"/> times: each clone on the
    /// nearest free spot in rings around its original, on the same floor and clear of walls, props, barrels and every
    /// other enemy, as a designer would place a larger group. Clones standing inside a prop would push it every step
    /// and make the crowd measure that instead.
    /// </summary>
    public static GameSetup Crowded(GameSetup setup)
    {
        var copy = setup.levels.Select(l => JsonSerializer.Deserialize<LevelData>(JsonSerializer.Serialize(l))!).ToList();
        var level = copy[setup.loadLevel - 1];
        var probe = Start(setup, seed: 1);
        var expected = level.stages.Sum(s => s.enemies.Count);
        for (var frame = 0; frame < 60 && probe.scene.FindAll<Enemy>().Count < expected; frame++) probe.Frame(FrameSeconds);
        if (probe.scene.FindAll<Enemy>().Count < expected) throw new InvalidOperationException($"level {setup.loadLevel} did not come in to be crowded");

        static Vector3 At(EnemyEntry e) => new(e.position[0], e.position[1], e.position[2]);
        var taken = level.stages.SelectMany(s => s.enemies).Select(At).ToList();
        foreach (var stage in level.stages)
        {
            foreach (var enemy in stage.enemies.ToList())
            {
                var original = At(enemy);
                for (var i = 1; i < CrowdFactor; i++)
                {
                    var spot = FreeSpot(probe.physics, original, i, taken)
                        ?? throw new InvalidOperationException($"no free spot for a clone of the enemy at {original} in level {setup.loadLevel}");
                    taken.Add(spot);
                    var clone = JsonSerializer.Deserialize<EnemyEntry>(JsonSerializer.Serialize(enemy))!;
                    clone.position = new[] { spot.X, spot.Y, spot.Z };
                    stage.enemies.Add(clone);
                }
            }
        }
        return setup with { levels = copy };
    }

    // The clone's own bearing first on each ring, then round it; rings outward in half-metre steps.
    private static Vector3? FreeSpot(PhysicsWorld physics, Vector3 original, int clone, List<Vector3> taken)
    {
        const int Bearings = 12;
        for (var ring = 0; ring < 12; ring++)
        {
            var radius = 1.1f + 0.5f * ring;
            for (var b = 0; b < Bearings; b++)
            {
                var angle = 2f * MathF.PI * ((float)clone / (CrowdFactor - 1) + (float)b / Bearings);
                var spot = original + new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
                if (IsFree(physics, spot, taken)) return spot;
            }
        }
        return null;
    }

    private static bool IsFree(PhysicsWorld physics, Vector3 spot, List<Vector3> taken)
    {
        foreach (var other in taken)
        {
            var apart = other - spot;
            if (apart.X * apart.X + apart.Z * apart.Z < CrowdSpacing * CrowdSpacing && MathF.Abs(apart.Y) < 1f) return false;
        }
        // Floor under the feet at their height, and nothing solid where the body stands.
        if (!physics.RaycastStatic(spot + Vector3.UnitY, -Vector3.UnitY, out var floor, 1.5f) || MathF.Abs(floor.point.Y - spot.Y) > 0.15f) return false;
        return physics.OverlapSphere(spot + new Vector3(0f, 0.6f, 0f), 0.45f).Length == 0
            && physics.OverlapSphere(spot + new Vector3(0f, 1.4f, 0f), 0.45f).Length == 0;
    }

    /// <summary>A fresh game of <paramref name="setup"/> as the benchmarks play it: its own save, navigation built as play goes on.</summary>
    internal static Engine Start(GameSetup setup, int seed)
    {
        var engine = GameApp.CreateEngine(setup, seed, BenchSamples.FreshDataDir(), quiet: true);
        engine.navigation.waitForBuilds = false;
        return engine;
    }

    private static List<double> EngineFrames(GameSetup setup, int seed)
    {
        var engine = Start(setup, seed);
        var bot = new AutoplayBot(BotKind.player, null, _ => { });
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

    private const int BlockFrames = 15;
    private const int WarmUpBlocks = 8;
    private const int MeasuredBlocks = 40;

    public static IEnumerable<(string name, double value, string unit)> RunDrawn()
    {
        if (!GameWindow.HasDisplay()) throw new InvalidOperationException("The drawn benchmarks need a display.");
        var setup = GameSetup.BuiltIn() with { loadLevel = Level };
        var crowded = Crowded(setup);
        WarmUp(crowded);
        var results = new List<(string, double, string)>();
        var msaa = GameWindow.OpenWindow(new WindowOptions { resizable = false, title = "Hatchet frame benchmark" });
        try
        {
            Raylib.SetTargetFPS(0);
            using var renderer = new SceneRenderer(null);
            results.Add(("frame_msaa", msaa ? 1 : 0, "on"));

            // The game's frames and the bare replay of their draws, in alternating blocks.
            var engine = Start(setup, seed: 1);
            var frames = new DrawnFrames(engine, renderer);
            var replay = new BareReplay();
            var gameFrames = new List<double>();
            var bareFrames = new List<double>();
            var allocations = new List<double>();
            var rigs = 0L;
            var rigDraws = 0L;
            var draws = 0L;
            var drawn = 0;
            for (var block = 0; block < WarmUpBlocks + MeasuredBlocks; block++)
            {
                var measured = block >= WarmUpBlocks;
                frames.samples = measured ? gameFrames : null;
                for (var frame = 0; frame < BlockFrames; frame++)
                {
                    renderer.capture = frame == BlockFrames - 1 ? replay : null;
                    var before = GC.GetTotalAllocatedBytes(precise: true);
                    frames.Next();
                    var after = GC.GetTotalAllocatedBytes(precise: true);
                    if (!measured) continue;
                    drawn++;
                    if (renderer.capture == null) allocations.Add(after - before);
                    var (r, d) = renderer.rigFigures;
                    rigs += r;
                    rigDraws += d;
                    draws += renderer.drawCount;
                }
                frames.Flush();
                renderer.capture = null;
                for (var frame = 0; frame < BlockFrames; frame++)
                {
                    var start = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    replay.Replay();
                    Raylib.EndDrawing();
                    if (measured) bareFrames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                frames.ShownElsewhere();
            }
            results.Add(("frame_ms_median", BenchSamples.Median(gameFrames), "ms"));
            results.Add(("frame_ms_p95", BenchSamples.Percentile(gameFrames, 0.95), "ms"));
            results.Add(("frame_bare_ms_median", BenchSamples.Median(bareFrames), "ms"));
            results.Add(("frame_bare_ratio", BenchSamples.Median(gameFrames) / BenchSamples.Median(bareFrames), "x"));
            results.Add(("frame_draws", (double)draws / drawn, "count"));
            results.Add(("draws_per_enemy", rigs == 0 ? 0 : (double)rigDraws / rigs, "count"));
            results.Add(("alloc_bytes_per_frame", BenchSamples.Median(allocations), "bytes"));
            results.Add(("alloc_bytes_per_frame_mean", allocations.Average(), "bytes"));

            // The level and the crowded level, drawn in turns.
            var plain = new DrawnPlays();
            var crowd = new DrawnPlays();
            for (var play = 0; play < CrowdPlays; play++)
            {
                Play(setup, renderer, play + 1, plain);
                Play(crowded, renderer, play + 1, crowd);
            }
            results.Add(("crowd8x_frame_ms", BenchSamples.Median(crowd.frames), "ms"));
            results.Add(("crowd8x_frame_ratio", BenchSamples.Median(crowd.frames) / BenchSamples.Median(plain.frames), "x"));
            results.Add(("crowd8x_issue_ms", BenchSamples.Median(crowd.issues), "ms"));
            results.Add(("level11_issue_ms", BenchSamples.Median(plain.issues), "ms"));
            results.Add(("crowd8x_vertices", BenchSamples.Median(crowd.vertices), "count"));
            results.Add(("level11_vertices", BenchSamples.Median(plain.vertices), "count"));
            if (Environment.GetEnvironmentVariable(Benchmarks.VerboseVariable) == "1")
            {
                foreach (var (label, plays) in new[] { ("level11", plain), ("crowd8x", crowd) })
                {
                    Console.WriteLine($"{label} drawn frame split (ms a frame): {plays.split.Describe()}; engine {Describe(plays.engine)}");
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return results;
    }

    /// <summary>What the plays of one level gave: frame times, draw issue times (ms) and vertices, a sample a frame.</summary>
    private sealed class DrawnPlays
    {
        public readonly List<double> frames = new();
        public readonly List<double> issues = new();
        public readonly List<double> vertices = new();

        /// <summary>Where the main thread's measured frames went, for the verbose split.</summary>
        public readonly FrameProfile engine = new();
        public readonly MainThreadSplit split = new();
    }

    /// <summary>
    /// Stopwatch ticks the main thread spent in each part of a drawn frame: the engine before the drawing, preparing
    /// the draws, waiting for the last frame's rasterising, issuing the draws.
    /// </summary>
    private sealed class MainThreadSplit
    {
        public long engine, prepare, wait, issue;
        public int frames;

        public string Describe()
        {
            double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / System.Math.Max(1, frames);
            return $"engine {Ms(engine):0.000}, prepare {Ms(prepare):0.000}, raster wait {Ms(wait):0.000}, issue {Ms(issue):0.000}";
        }
    }

    private static void Play(GameSetup setup, SceneRenderer renderer, int seed, DrawnPlays into)
    {
        var engine = Start(setup, seed);
        var frames = new DrawnFrames(engine, renderer);
        for (var frame = 0; frame < WarmUpFrames + CrowdFrames / 2; frame++)
        {
            var measured = frame >= WarmUpFrames;
            frames.samples = measured ? into.frames : null;
            frames.split = measured ? into.split : null;
            engine.profile = measured ? into.engine : null;
            frames.Next();
            if (!measured) continue;
            into.issues.Add(frames.lastIssueMs);
            into.vertices.Add(renderer.vertexCount);
        }
        frames.Flush();
    }

    /// <summary>
    /// The game's frames in the open window in the window's own order (<see cref="FramePresenter"/>, uncapped), the
    /// bot playing. A frame's time is the time from the picture before it reaching the screen to its own, less the
    /// bot's share: what the player waits between two pictures.
    /// </summary>
    private sealed class DrawnFrames
    {
        private readonly Engine engine;
        private readonly SceneRenderer renderer;
        private readonly AutoplayBot bot = new(BotKind.player, null, _ => { });
        private readonly FramePresenter presenter = new(0);
        private long lastShown = Stopwatch.GetTimestamp();
        private long seen;
        private long botTicks;
        private long engineStart;
        private readonly Action draw;

        public DrawnFrames(Engine engine, SceneRenderer renderer)
        {
            this.engine = engine;
            this.renderer = renderer;
            draw = Draw;
        }

        /// <summary>Where the times of the frames shown from now on go; null keeps none.</summary>
        public List<double>? samples { get; set; }

        /// <summary>Where the main thread's time goes in the frames from now on; null keeps none.</summary>
        public MainThreadSplit? split { get; set; }

        /// <summary>How long the last frame's draw calls took to issue, from its first draw to its flush.</summary>
        public double lastIssueMs { get; private set; }

        public void Next()
        {
            presenter.BeginFrame();
            engine.screen.width = Raylib.GetScreenWidth();
            engine.screen.height = Raylib.GetScreenHeight();
            var botStart = Stopwatch.GetTimestamp();
            bot.BeforeFrame(engine);
            botTicks += Stopwatch.GetTimestamp() - botStart;
            engineStart = Stopwatch.GetTimestamp();
            engine.Frame(FrameSeconds, draw);
            presenter.EndFrame();
            Book();
        }

        // Made once, so that the harness allocates nothing a frame of its own.
        private void Draw()
        {
            var prepareStart = Stopwatch.GetTimestamp();
            renderer.Prepare(engine);
            var waitStart = Stopwatch.GetTimestamp();
            presenter.BeginDraw();
            var issueStart = Stopwatch.GetTimestamp();
            renderer.Draw(engine);
            presenter.EndDraw();
            var issueEnd = Stopwatch.GetTimestamp();
            lastIssueMs = Stopwatch.GetElapsedTime(issueStart, issueEnd).TotalMilliseconds;
            if (split == null) return;
            split.engine += prepareStart - engineStart;
            split.prepare += waitStart - prepareStart;
            split.wait += issueStart - waitStart;
            split.issue += issueEnd - issueStart;
            split.frames++;
        }

        /// <summary>Shows the frame still waiting, before something else draws in the window.</summary>
        public void Flush()
        {
            presenter.Show();
            Book();
        }

        /// <summary>Something else drew in the window meanwhile: the next frame's time starts now.</summary>
        public void ShownElsewhere()
        {
            lastShown = Stopwatch.GetTimestamp();
            botTicks = 0;
        }

        private void Book()
        {
            if (presenter.shownAt == seen) return;
            seen = presenter.shownAt;
            var ms = Stopwatch.GetElapsedTime(lastShown, seen).TotalMilliseconds - Stopwatch.GetElapsedTime(0, botTicks).TotalMilliseconds;
            samples?.Add(ms);
            lastShown = seen;
            botTicks = 0;
        }
    }
}
