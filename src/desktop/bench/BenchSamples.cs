using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Hatchet.Desktop.App;

namespace Hatchet.Desktop.Bench;

/// <summary>What the game benchmarks share: a fresh data folder per run, and medians and percentiles of samples.</summary>
internal static class BenchSamples
{
    /// <summary>
    /// The folder of this run's data folders and published copy, one per process so that two runs never share one;
    /// removed when the benchmarks end, as a published copy alone takes a quarter of a gigabyte.
    /// </summary>
    public static readonly string Root = Path.Combine(Path.GetTempPath(), "hatchet-bench", "run-" + Path.GetRandomFileName());

    public static string FreshDataDir() => Path.Combine(Root, Path.GetRandomFileName());

    /// <summary>Removes <see cref="Root"/> and all in it.</summary>
    public static void CleanUp() => GameApp.DeleteScratch(Root);

    public static double Median(List<double> values) => Percentile(values, 0.5);

    public static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[(int)Math.Clamp(Math.Round(fraction * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
