using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using Hatchet.Game;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Flow;
using Hatchet.Platform;
using Hatchet.Platform.Storage;

namespace Hatchet.Desktop.Levels;

/// <summary>
/// Live reload of a levels folder while the window plays: a changed level file is checked in full; when sound it
/// replaces its level, and when it is the level being played the game restarts it at its first stage (the save file
/// is only read). A broken file leaves the last good version in play and its problems on show until it is fixed.
/// </summary>
public sealed class LiveLevels : IDisposable
{
    private readonly string folder;
    private readonly GameSetup setup;
    private readonly LevelFolderWatcher? watcher;
    private readonly Action<string> report;
    private readonly List<string> fileNames;
    private readonly Dictionary<string, string> lastText = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, List<string>> problems = new(StringComparer.Ordinal);

    /// <param name="folder">The levels folder the game was started with.</param>
    /// <param name="setup">The setup the engine's first scene is built from; its levels are replaced in place.</param>
    /// <param name="watcher">Where changes come from; null when the caller hands them to <see cref="Apply"/> itself.</param>
    /// <param name="report">Where a line about each reload or problem goes (the terminal).</param>
    public LiveLevels(string folder, GameSetup setup, LevelFolderWatcher? watcher, Action<string> report)
    {
        this.folder = folder;
        this.setup = setup;
        this.watcher = watcher;
        this.report = report;
        // The loader reads the files in this order, and a start refuses any broken one, so position i is setup.levels[i].
        fileNames = LevelLoader.InPlayOrder(Directory.GetFiles(folder, "*.json").Select(p => Path.GetFileName(p)), new List<string>());
        // What the game started with: a file touched but not changed is not a reason to restart.
        foreach (var name in fileNames)
        {
            try
            {
                lastText[name] = RegularFile.ReadAllText(Path.Combine(folder, name), LevelLoader.MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                // Read when it next changes.
            }
        }
    }

    /// <summary>Watches <paramref name="folder"/> on a steady clock and reports to standard error; without a watch it only plays.</summary>
    public static LiveLevels Watch(string folder, GameSetup setup)
    {
        var clock = Stopwatch.StartNew();
        LevelFolderWatcher? watcher = null;
        try
        {
            watcher = new LevelFolderWatcher(folder, () => clock.Elapsed.TotalSeconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Out of file watches, say: the game still plays the folder as it was.
            Console.Error.WriteLine($"hatchet: {folder}: cannot watch the folder ({e.Message}); edits come into play at the next start");
        }
        return new LiveLevels(folder, setup, watcher, Console.Error.WriteLine);
    }

    /// <summary>Every problem of the files that are broken now, file by file in name order.</summary>
    public IReadOnlyList<string> problemLines { get; private set; } = Array.Empty<string>();

    /// <summary>Takes the watcher's settled changes and applies them; called before each frame.</summary>
    public void Poll(Engine engine)
    {
        if (watcher == null) return;
        var changed = watcher.TakeSettled();
        if (changed.Count > 0) Apply(changed, engine);
    }

    /// <summary>Checks each changed file and swaps in the sound ones; true when the level being played was restarted.</summary>
    public bool Apply(IEnumerable<string> changedFiles, Engine engine)
    {
        var restart = false;
        foreach (var name in changedFiles)
        {
            var path = Path.Combine(folder, name);
            string text;
            try
            {
                // A pipe or a device dropped into the folder is refused, not waited on.
                text = RegularFile.ReadAllText(path, LevelLoader.MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                // A missing file may come back under the same name (a save by rename); the loaded version stays meanwhile.
                var why = File.Exists(path) ? $"could not be read ({e.Message})" : "is no longer in the folder";
                Broken(name, new List<string> { $"{name}: {why}; the last good version keeps playing" });
                continue;
            }
            // A second write of the same text, or a touch, changes nothing.
            if (lastText.TryGetValue(name, out var before) && before == text && !problems.ContainsKey(name)) continue;
            lastText[name] = text;

            var found = new List<string>();
            var level = LevelLoader.Parse(name, text, found);
            if (level == null)
            {
                Broken(name, found);
                continue;
            }
            var wasBroken = problems.Remove(name);
            if (wasBroken) problemLines = problems.Values.SelectMany(p => p).ToList();
            var index = fileNames.IndexOf(name);
            if (index < 0 || index >= setup.levels.Count)
            {
                report($"levels: {name} is sound; a new level file is played from the next start");
                continue;
            }
            setup.levels[index] = level;
            // The level manager clones from its own list; the next load of this level must meet the new version.
            if (LevelManager.lm is { } lm && index < lm.levelsList.Count) lm.levelsList[index] = LevelBuilder.Template(level);
            if (index == PlayingIndex())
            {
                restart = true;
                report($"levels: {name} reloaded; the level restarts at its first stage");
            }
            else
            {
                report($"levels: {name} is sound{(wasBroken ? " again" : "")}; it plays in its new version when it comes up");
            }
        }
        if (restart)
        {
            // As the restart button does: an unpaused game, the first scene built again from the setup.
            engine.time.timeScale = 1f;
            engine.RequestReload();
        }
        return restart;
    }

    public void Dispose() => watcher?.Dispose();

    private void Broken(string name, List<string> found)
    {
        problems[name] = found;
        problemLines = problems.Values.SelectMany(p => p).ToList();
        foreach (var line in found) report(line);
    }

    /// <summary>Position in the setup's levels of the level the game plays now: the fixed one of --level, else the saved one.</summary>
    private int PlayingIndex()
    {
        var count = setup.levels.Count;
        if (count == 0 || MainValues.mv == null) return -1;
        var number = LevelManager.lm is { loadLevel: > 0 } lm ? lm.loadLevel : MainValues.mv.level;
        return ((number - 1) % count + count) % count;
    }
}
