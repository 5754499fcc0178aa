using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Hatchet.Desktop.App;
using Hatchet.Desktop.Autoplay;
using Hatchet.Desktop.Window;
using Hatchet.Game;
using Hatchet.Game.Heroes;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Desktop.Bench;

/// <summary>
/// Figures of the whole game played by the autoplay bot: simulation speed, level loads and allocation headless;
/// frame time of the busiest level drawn in a window; start-up time of the program.
/// </summary>
public static class GameBench
{
    private const int Runs = 3;
    private const int WarmUpFrames = 90;
    private const int LoadTailFrames = 10;

    public static IEnumerable<(string name, double value, string unit)> RunHeadless()
    {
        var setup = BuiltInSetup();
        var speeds = new List<double>();
        var loadFrames = new List<double>();
        var steadyAllocations = new List<long>();
        for (var run = 0; run < Runs; run++)
        {
            var result = PlayHeadless(setup, setup.levels.Count, seed: run + 1);
            speeds.Add(result.simulatedSeconds / result.wallSeconds);
            loadFrames.Add(result.slowestLoadFrameMs);
            steadyAllocations.AddRange(result.steadyFrameAllocations);
        }
        yield return ("sim_speed", Median(speeds), "x");
        yield return ("level_load_ms_max", Median(loadFrames), "ms");
        yield return ("alloc_bytes_per_frame", Median(steadyAllocations.Select(a => (double)a).ToList()), "bytes");
        yield return ("alloc_bytes_per_frame_mean", steadyAllocations.Count == 0 ? 0 : steadyAllocations.Average(), "bytes");
    }

    public static IEnumerable<(string name, double value, string unit)> RunDrawn()
    {
        if (!GameWindow.HasDisplay()) throw new InvalidOperationException("The drawn benchmarks need a display.");
        var setup = BuiltInSetup();
        var busiest = Enumerable.Range(0, setup.levels.Count)
            .OrderByDescending(i => setup.levels[i].stages.Sum(s => s.enemies.Count)).First() + 1;
        var medians = new List<double>();
        var p95s = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            var frames = PlayDrawn(setup with { loadLevel = busiest }, seconds: 12f);
            medians.Add(Percentile(frames, 0.5));
            p95s.Add(Percentile(frames, 0.95));
        }
        yield return ("frame_level", busiest, "template");
        yield return ("frame_ms_median", Median(medians), "ms");
        yield return ("frame_ms_p95", Median(p95s), "ms");

        var startups = new List<double>();
        for (var run = 0; run < Runs; run++) startups.Add(StartupMs());
        yield return ("startup_ms", Median(startups), "ms");
    }

    private sealed record HeadlessResult(double simulatedSeconds, double wallSeconds, double slowestLoadFrameMs, List<long> steadyFrameAllocations);

    private static GameSetup BuiltInSetup() => GameSetup.BuiltIn();

    private static HeadlessResult PlayHeadless(GameSetup setup, int levels, int seed)
    {
        var engine = GameApp.CreateEngine(setup, seed, FreshDataDir(), quiet: true);
        // As in a window: a navigation build lands when it is done instead of holding a frame.
        engine.navigation.waitForBuilds = false;
        var bot = new AutoplayBot(BotKind.player, levels, _ => { });
        var allocations = new List<long>();
        var slowestLoad = 0.0;
        var clock = Stopwatch.StartNew();
        var loadsSeen = 0;
        var framesSinceWait = int.MaxValue;
        while (!bot.finished && engine.time.time < 3600f)
        {
            bot.BeforeFrame(engine);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = clock.Elapsed.TotalMilliseconds;
            engine.Frame(GameApp.HeadlessFrameSeconds);
            var ms = clock.Elapsed.TotalMilliseconds - start;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // A level load spans the hero's wait and the frames right after it, where the new level's navigation
            // build lands.
            if (Hero.hero?.heroState == HeroState.waitLoad)
            {
                if (framesSinceWait > LoadTailFrames) loadsSeen++;
                framesSinceWait = 0;
            }
            else if (framesSinceWait < int.MaxValue)
            {
                framesSinceWait++;
            }
            var loading = framesSinceWait <= LoadTailFrames;
            // The first load pays for compiling the code; later ones are what a player meets between levels.
            if (loadsSeen < 2) continue;
            if (loading) slowestLoad = Math.Max(slowestLoad, ms);
            else allocations.Add(allocated);
        }
        return new HeadlessResult(engine.time.time, clock.Elapsed.TotalSeconds, slowestLoad, allocations);
    }

    private static List<double> PlayDrawn(GameSetup setup, float seconds)
    {
        var engine = GameApp.CreateEngine(setup, seed: 1, FreshDataDir(), quiet: true);
        var bot = new AutoplayBot(BotKind.player, null, _ => { });
        var frames = new List<double>();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var count = 0;
        GameWindow.Run(engine, new WindowOptions
        {
            targetFps = 0,
            maxGameSeconds = seconds,
            beforeFrame = e =>
            {
                var now = clock.Elapsed.TotalMilliseconds;
                if (count++ > WarmUpFrames) frames.Add(now - last);
                last = now;
                bot.BeforeFrame(e);
            },
        });
        return frames;
    }

    /// <summary>A child process from its start until its first frame reaches the screen, as the child itself reports it.</summary>
    private static double StartupMs()
    {
        var program = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown.");
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(GameBench).Assembly.GetName().Name + ".dll"));
        foreach (var arg in new[] { "--seconds", "0.001", "--data-dir", FreshDataDir() }) info.ArgumentList.Add(arg);
        info.Environment[GameApp.StartupProbeVariable] = "1";
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The program did not start.");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("startup_ms ", StringComparison.Ordinal)
                && double.TryParse(line["startup_ms ".Length..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ms))
            {
                return ms;
            }
        }
        throw new InvalidOperationException("The program did not report its start-up time.");
    }

    private static string FreshDataDir() => Path.Combine(Path.GetTempPath(), "hatchet-bench", Path.GetRandomFileName());

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[(int)Math.Clamp(Math.Round(fraction * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
