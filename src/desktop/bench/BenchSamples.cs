using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;

namespace Hatchet.Desktop.Bench;

/// <summary>What the game benchmarks share: a fresh data folder per run, and medians and percentiles of samples.</summary>
internal static class BenchSamples
{
    public static string FreshDataDir() => Path.Combine(Path.GetTempPath(), "hatchet-bench", Path.GetRandomFileName());

    public static double Median(List<double> values) => Percentile(values, 0.5);

    public static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[(int)Math.Clamp(Math.Round(fraction * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
