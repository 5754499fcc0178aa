using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Hatchet.Desktop.App;
using Hatchet.Desktop.Autoplay;
using Hatchet.Desktop.Window;
using Hatchet.Game;
using Hatchet.Game.Heroes;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Desktop.Bench;

/// <summary>
/// Figures of the whole game played by the autoplay bot headless: simulation speed over every level and the slowest
/// level load; and the start-up time of the program.
/// </summary>
public static class GameBench
{
    private const int Runs = 3;
    private const int StartupRuns = 5;
    private const int WarmUpFrames = 90;
    private const int LoadTailFrames = 10;

    public static IEnumerable<(string name, double value, string unit)> RunHeadless()
    {
        var setup = BuiltInSetup();
        var speeds = new List<double>();
        var loadFrames = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            var result = PlayHeadless(setup, setup.levels.Count, seed: run + 1);
            speeds.Add(result.simulatedSeconds / result.wallSeconds);
            loadFrames.Add(result.slowestLoadFrameMs);
        }
        yield return ("sim_speed", BenchSamples.Median(speeds), "x");
        yield return ("level_load_ms_max", BenchSamples.Median(loadFrames), "ms");
    }

    public static IEnumerable<(string name, double value, string unit)> RunDrawn()
    {
        if (!GameWindow.HasDisplay()) throw new InvalidOperationException("The drawn benchmarks need a display.");
        // The program as a user gets it, published, against a bare window opened by the same published program.
        var (program, published) = Publish();
        var startups = new List<double>();
        var bares = new List<double>();
        var steps = new Dictionary<string, List<double>>();
        for (var run = 0; run < StartupRuns; run++)
        {
            startups.Add(StartupMs(program, bare: false, steps));
            bares.Add(StartupMs(program, bare: true, null));
        }
        startups.RemoveAll(double.IsNaN);
        bares.RemoveAll(double.IsNaN);
        if (startups.Count == 0 || bares.Count == 0) throw new InvalidOperationException("The program did not report its start-up time.");
        if (Environment.GetEnvironmentVariable(Benchmarks.VerboseVariable) == "1")
        {
            foreach (var (step, times) in steps) Console.WriteLine($"startup step {step}: median {BenchSamples.Median(times):0} ms after the process began");
        }
        yield return ("startup_published", published ? 1 : 0, "yes");
        yield return ("startup_ms", BenchSamples.Median(startups), "ms");
        yield return ("startup_bare_ms", BenchSamples.Median(bares), "ms");
        yield return ("startup_ratio", BenchSamples.Median(startups) / BenchSamples.Median(bares), "x");
    }

    private sealed record HeadlessResult(double simulatedSeconds, double wallSeconds, double slowestLoadFrameMs);

    private static GameSetup BuiltInSetup() => GameSetup.BuiltIn();

    private static HeadlessResult PlayHeadless(GameSetup setup, int levels, int seed)
    {
        var engine = GameApp.CreateEngine(setup, seed, BenchSamples.FreshDataDir(), quiet: true);
        // As in a window: a navigation build lands when it is done instead of holding a frame.
        engine.navigation.waitForBuilds = false;
        var bot = new AutoplayBot(BotKind.player, levels, _ => { });
        var slowestLoad = 0.0;
        var clock = Stopwatch.StartNew();
        var loadsSeen = 0;
        var framesSinceWait = int.MaxValue;
        while (!bot.finished && engine.time.time < 3600f)
        {
            bot.BeforeFrame(engine);
            var start = clock.Elapsed.TotalMilliseconds;
            engine.Frame(GameApp.HeadlessFrameSeconds);
            var ms = clock.Elapsed.TotalMilliseconds - start;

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
        }
        return new HeadlessResult(engine.time.time, clock.Elapsed.TotalSeconds, slowestLoad);
    }

    /// <summary>
    /// Publishes the program from the source tree this build came from into a temporary folder (a copy of the tree, so
    /// the running program's own files stay untouched), with the project's publish settings. Without the source or
    /// the SDK it falls back to the running program.
    /// </summary>
    private static (string program, bool published) Publish()
    {
        var running = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown.");
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "src", "desktop", "Hatchet.Desktop.csproj"))) root = root.Parent;
        if (root == null) return (running, false);
        var work = Path.Combine(BenchSamples.Root, "publish");
        foreach (var file in new[] { "Directory.Build.props", "Directory.Packages.props", ".editorconfig" })
        {
            var from = Path.Combine(root.FullName, file);
            if (File.Exists(from)) CopyFile(from, Path.Combine(work, file));
        }
        CopyTree(Path.Combine(root.FullName, "src"), Path.Combine(work, "src"));
        var output = Path.Combine(work, "out");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "publish", Path.Combine(work, "src", "desktop"), "-c", "Release", "-o", output, "-nologo" }) info.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(info);
            if (process == null) return (running, false);
            _ = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var program = Path.Combine(output, OperatingSystem.IsWindows() ? "hatchet.exe" : "hatchet");
            return process.ExitCode == 0 && File.Exists(program) ? (program, true) : (running, false);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (running, false);
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var directory in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(directory);
            if (name is "bin" or "obj") continue;
            CopyTree(directory, Path.Combine(to, name));
        }
        foreach (var file in Directory.GetFiles(from)) CopyFile(file, Path.Combine(to, Path.GetFileName(file)));
    }

    private static void CopyFile(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
    }

    /// <summary>
    /// A child process from its start until its first frame of play reaches the screen (the level in, the hero at the
    /// start, the HUD up; not the frames of the cover over the load), as the child itself reports it.
    /// </summary>
    private static double StartupMs(string program, bool bare, Dictionary<string, List<double>>? steps)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(GameBench).Assembly.GetName().Name + ".dll"));
        // Long enough for the level load's frames; the first frame stops the bare window.
        foreach (var arg in new[] { "--seconds", "0.5", "--data-dir", BenchSamples.FreshDataDir() }) info.ArgumentList.Add(arg);
        info.Environment[GameApp.StartupProbeVariable] = "1";
        if (bare) info.Environment[BareWindow.Variable] = "1";
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The program did not start.");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var startup = double.NaN;
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("startup_ms ", StringComparison.Ordinal)
                && double.TryParse(line["startup_ms ".Length..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ms))
            {
                startup = ms;
            }
            var space = line.LastIndexOf(' ');
            if (steps != null && line.StartsWith(StartupClock.StepPrefix, StringComparison.Ordinal) && space > StartupClock.StepPrefix.Length
                && double.TryParse(line[(space + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var at))
            {
                var step = line[StartupClock.StepPrefix.Length..space];
                if (!steps.TryGetValue(step, out var times)) steps[step] = times = new List<double>();
                times.Add(at);
            }
        }
        // A start that never showed a frame (a display that refused the window) is NaN, left out of the figures.
        return startup;
    }
}
