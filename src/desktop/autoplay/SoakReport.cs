using System;
using System.Globalization;
using Hatchet.Game.Flow;
using Hatchet.Game.Presentation;
using Hatchet.Platform;

namespace Hatchet.Desktop.Autoplay;

/// <summary>
/// Figures of a long autoplay run: managed memory after level 20 and at the end, and the size of everything that
/// lives across levels, so growth shows as a number.
/// </summary>
public sealed class SoakReport
{
    /// <summary>Memory is first measured here: early enough to be inside every soak, late enough to be warm.</summary>
    public const int BaselineLevel = 20;

    private long? baselineBytes;

    /// <summary>Called after each level's line; measures at the baseline level.</summary>
    public void LevelEnded(Engine engine, int levelsPlayed, Action<string> print)
    {
        if (levelsPlayed != BaselineLevel) return;
        baselineBytes = MeasureBytes();
        print($"soak memory after level {levelsPlayed}: {Mib(baselineBytes.Value)} MiB");
        PrintLists(engine, levelsPlayed, print);
    }

    public void Finish(Engine engine, int levelsPlayed, Action<string> print)
    {
        if (levelsPlayed < BaselineLevel) return;
        var bytes = MeasureBytes();
        var growth = baselineBytes is { } start && start > 0 ? (bytes - start) * 100.0 / start : 0.0;
        print($"soak memory after level {levelsPlayed}: {Mib(bytes)} MiB ({growth.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture)} % since level {BaselineLevel})");
        PrintLists(engine, levelsPlayed, print);
    }

    private static void PrintLists(Engine engine, int levelsPlayed, Action<string> print)
    {
        var enemys = GameManager.gm?.enemys.Count ?? 0;
        var coins = engine.scene.FindAll<Coin>().Count;
        print($"soak lists after level {levelsPlayed}: enemy registry {enemys}, partsList {LevelManager.partsList.Count}, coins in flight {coins}, " +
              $"behaviours {engine.behaviourCount}, sequences {engine.runningSequenceCount}, root objects {engine.scene.rootObjects.Count}");
    }

    private static long MeasureBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.00", CultureInfo.InvariantCulture);
}
