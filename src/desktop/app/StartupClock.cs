using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Hatchet.Desktop.App;

/// <summary>
/// The steps of a start, timed from the process's own start, kept only while the start-up probe is on and printed
/// with the start-up time: where the time to the first frame goes.
/// </summary>
public static class StartupClock
{
    /// <summary>The prefix of each step's line: "startup_step name ms".</summary>
    public const string StepPrefix = "startup_step ";

    private static readonly bool On = Environment.GetEnvironmentVariable(GameApp.StartupProbeVariable) == "1";

    private static readonly DateTime ProcessStart = On ? Process.GetCurrentProcess().StartTime : default;

    private static readonly ConcurrentQueue<(string step, double ms)> Steps = new();

    /// <summary>Milliseconds since the process began.</summary>
    public static double Now() => (DateTime.Now - (On ? ProcessStart : Process.GetCurrentProcess().StartTime)).TotalMilliseconds;

    /// <summary>Notes that <paramref name="step"/> is done, from any thread.</summary>
    public static void Mark(string step)
    {
        if (On) Steps.Enqueue((step, Now()));
    }

    /// <summary>The steps noted so far, one line each, in the order they were done.</summary>
    public static void Print()
    {
        while (Steps.TryDequeue(out var s)) Console.WriteLine(StepPrefix + s.step + " " + s.ms.ToString("0", CultureInfo.InvariantCulture));
    }
}
