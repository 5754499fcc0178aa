using System;
using System.Collections.Generic;
using System.Globalization;
using Hatchet.Desktop.Window;

namespace Hatchet.Desktop.Bench;

/// <summary>Runs every benchmark and prints its figures as "bench name: value unit" lines.</summary>
public static class Benchmarks
{
    /// <summary>Environment switch naming the benchmarks to run, comma separated ("game drawn,render"); unset runs all.</summary>
    public const string OnlyVariable = "HATCHET_BENCH_ONLY";

    /// <summary>Set to 1, benchmarks may print what lies behind a figure (the crowd benchmark: who did not arrive).</summary>
    public const string VerboseVariable = "HATCHET_BENCH_VERBOSE";

    public static int Run()
    {
        Console.WriteLine($"bench cores: {Environment.ProcessorCount} count");
        var only = Environment.GetEnvironmentVariable(OnlyVariable)?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        try
        {
            return RunAll(only) ? 1 : 0;
        }
        finally
        {
            BenchSamples.CleanUp();
        }
    }

    private static bool RunAll(string[]? only)
    {
        var failed = false;
        foreach (var (label, bench, needsDisplay) in All())
        {
            if (only is { Length: > 0 } && Array.IndexOf(only, label) < 0) continue;
            if (needsDisplay && !GameWindow.HasDisplay())
            {
                Console.WriteLine($"bench {label}: skipped (no display)");
                continue;
            }
            try
            {
                // Two places at least, so a ratio of one reads 1.00.
                foreach (var (name, value, unit) in bench())
                {
                    Console.WriteLine($"bench {name}: {value.ToString("0.00#", CultureInfo.InvariantCulture)} {unit}");
                }
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
            {
                Console.WriteLine($"bench {label}: failed ({e.Message})");
                failed = true;
            }
        }
        return failed;
    }

    private static IEnumerable<(string label, Func<IEnumerable<(string name, double value, string unit)>> bench, bool needsDisplay)> All()
    {
        yield return ("physics", PhysicsBench.Run, false);
        yield return ("nav", NavBench.Run, false);
        yield return ("enemies", EnemyBench.Run, false);
        yield return ("charge", ChargeBench.Run, false);
        yield return ("render", RenderBench.Run, true);
        yield return ("game", GameBench.RunHeadless, false);
        yield return ("play", PlayBench.RunHeadless, false);
        yield return ("game drawn", GameBench.RunDrawn, true);
        yield return ("play drawn", PlayBench.RunDrawn, true);
        yield return ("occlusion", OcclusionBench.Run, true);
    }
}
