using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Enumeration;
using System.Linq;
using System.Threading;
using Hatchet.Game.Content.Levels;

namespace Hatchet.Desktop.Levels;

/// <summary>
/// Watches a levels folder and hands out the level files that changed once they have been quiet for a moment.
/// Editors save in bursts (a temporary file renamed over the level, or two writes in a row): a burst comes out as
/// one change. Events arrive on the watcher's threads; the clock is passed in, so the waiting is testable.
/// </summary>
public sealed class LevelFolderWatcher : IDisposable
{
    /// <summary>How long a file must be left alone before its change is handed out, in seconds.</summary>
    public const double DefaultQuietSeconds = 0.25;

    private readonly FileSystemWatcher watcher;
    private readonly Func<double> clock;
    private readonly double quietSeconds;
    private readonly object gate = new();
    private readonly Dictionary<string, double> pending = new(StringComparer.Ordinal);
    private long events;

    /// <param name="folder">The folder of level-NN.json files.</param>
    /// <param name="clock">Seconds on any steady clock; read when an event arrives and when changes are taken.</param>
    /// <param name="quietSeconds">How long a file must be left alone before its change counts.</param>
    public LevelFolderWatcher(string folder, Func<double> clock, double quietSeconds = DefaultQuietSeconds)
    {
        this.clock = clock;
        this.quietSeconds = quietSeconds;
        this.folder = Path.GetFullPath(folder);
        // Every name is watched: a save that renames a temporary file over a level is seen under the level's name.
        watcher = new FileSystemWatcher(this.folder)
        {
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
            IncludeSubdirectories = false,
        };
        watcher.Changed += (_, e) => Touch(e.Name);
        watcher.Created += (_, e) => Touch(e.Name);
        watcher.Deleted += (_, e) => Touch(e.Name);
        watcher.Renamed += (_, e) =>
        {
            Touch(e.OldName);
            Touch(e.Name);
        };
        // Too many events at once: the watcher lost some, so every level file counts as changed.
        watcher.Error += (_, _) => TouchAll();
        watcher.EnableRaisingEvents = true;
    }

    public string folder { get; }

    /// <summary>True when <paramref name="name"/> is a level file name the loader reads.</summary>
    public static bool IsLevelFile(string? name) =>
        name != null && FileSystemName.MatchesSimpleExpression(LevelLoader.FilePattern, name, ignoreCase: false);

    /// <summary>The level files changed and then left alone for the quiet time, in name order; each is handed out once per burst.</summary>
    public List<string> TakeSettled()
    {
        var now = clock();
        lock (gate)
        {
            var settled = pending.Where(p => now - p.Value >= quietSeconds).Select(p => p.Key).Order(StringComparer.Ordinal).ToList();
            foreach (var name in settled) pending.Remove(name);
            return settled;
        }
    }

    /// <summary>How many level files have changes not yet handed out.</summary>
    public int pendingCount
    {
        get
        {
            lock (gate) return pending.Count;
        }
    }

    /// <summary>Events about level files received so far, handed out or not.</summary>
    internal long eventCount => Interlocked.Read(ref events);

    public void Dispose() => watcher.Dispose();

    private void Touch(string? name)
    {
        if (!IsLevelFile(name)) return;
        var now = clock();
        lock (gate) pending[name!] = now;
        Interlocked.Increment(ref events);
    }

    private void TouchAll()
    {
        string[] names;
        try
        {
            names = Directory.GetFiles(folder, LevelLoader.FilePattern).Select(Path.GetFileName).OfType<string>().ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var name in names) Touch(name);
    }
}
