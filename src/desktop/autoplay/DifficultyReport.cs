using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using System.Threading.Tasks;
using Hatchet.Desktop.App;
using Hatchet.Game;

namespace Hatchet.Desktop.Autoplay;

/// <summary>
/// How hard each level is for a player model: every level played N times with seeds counted up from the first, each
/// from a fresh save at that level, and one line per level of how many were won, the median time and the stages the
/// lost ones ended at. Trials run in parallel, each in a process of its own: the game's single-instance fields
/// (<c>GameManager.gm</c>, <c>Hero.hero</c>, <c>MainValues.mv</c>...) are static, and so are shared meshes and
/// content, so engines on threads of one process would meet each other there. A one-trial report of one level runs
/// in this process; that is what each worker process is asked for.
/// </summary>
public static partial class DifficultyReport
{
    /// <summary>How to start this program as a worker: the executable and the arguments that come before the options.</summary>
    public sealed record Worker(string fileName, IReadOnlyList<string> leadingArgs)
    {
        /// <summary>The running program itself, whether started through its own launcher or through dotnet.</summary>
        public static Worker ThisProgram()
        {
            var path = Environment.ProcessPath ?? "dotnet";
            return Path.GetFileNameWithoutExtension(path) == "dotnet"
                ? new Worker(path, new[] { Path.Combine(AppContext.BaseDirectory, typeof(DifficultyReport).Assembly.GetName().Name + ".dll") })
                : new Worker(path, Array.Empty<string>());
        }
    }

    /// <summary>One trial's line in a one-trial report, read back by the process that asked for it.</summary>
    [GeneratedRegex(@"^difficulty template (\d+) \w+: won (\d+)/1, median ([0-9.]+) s, lost at stages (none|\d+)$")]
    private static partial Regex TrialLine();

    /// <summary>Runs the report and prints its lines; 0 when every trial ran to its end, 1 when one could not run.</summary>
    public static int Run(GameOptions options, GameSetup setup, Worker worker, Action<string> print)
    {
        var trials = options.trials ?? 1;
        var templates = options.level > 0
            ? new[] { options.level }
            : Enumerable.Range(1, options.levels ?? setup.levels.Count).ToArray();
        var seeds = Enumerable.Range(options.seed, trials).ToArray();

        var outcomes = new Dictionary<(int template, int seed), LevelOutcome>();
        var problems = new List<string>();
        if (templates.Length == 1 && trials == 1)
        {
            outcomes[(templates[0], seeds[0])] = PlayTrial(options, setup, templates[0], seeds[0]);
        }
        else
        {
            var jobs = (from t in templates from s in seeds select (template: t, seed: s)).ToList();
            var results = new (LevelOutcome? outcome, string? problem)[jobs.Count];
            Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
                i => results[i] = RunWorker(worker, options, jobs[i].template, jobs[i].seed));
            for (var i = 0; i < jobs.Count; i++)
            {
                if (results[i].outcome is { } outcome) outcomes[jobs[i]] = outcome;
                else problems.Add($"difficulty template {jobs[i].template} {options.bot}: seed {jobs[i].seed} did not run: {results[i].problem}");
            }
        }

        foreach (var problem in problems) print(problem);
        var all = new List<LevelOutcome>();
        foreach (var template in templates)
        {
            var played = seeds.Where(s => outcomes.ContainsKey((template, s))).Select(s => outcomes[(template, s)]).ToList();
            all.AddRange(played);
            print(LevelLine(template, options.bot, played));
        }
        print(SummaryLine(options.bot, templates.Length, trials, all));
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The line of one level over its trials.</summary>
    public static string LevelLine(int template, BotKind bot, IReadOnlyList<LevelOutcome> played)
    {
        var won = played.Count(o => o.won);
        var stages = played.Where(o => !o.won).Select(o => o.stage).Order().ToList();
        var lostAt = stages.Count == 0 ? "none" : string.Join(", ", stages);
        return $"difficulty template {template} {bot}: won {won}/{played.Count}, median {Seconds(Median(played))} s, lost at stages {lostAt}";
    }

    private static string SummaryLine(BotKind bot, int levels, int trials, IReadOnlyList<LevelOutcome> all)
    {
        var won = all.Count(o => o.won);
        var percent = all.Count == 0 ? 0 : (int)Math.Round(won * 100.0 / all.Count);
        return $"difficulty {bot}: won {won}/{all.Count} ({percent} %) over {levels} levels x {trials} trials, median {Seconds(Median(all))} s";
    }

    private static float Median(IReadOnlyList<LevelOutcome> played)
    {
        if (played.Count == 0) return 0f;
        var times = played.Select(o => o.seconds).Order().ToList();
        var middle = times.Count / 2;
        return times.Count % 2 == 1 ? times[middle] : (times[middle - 1] + times[middle]) / 2f;
    }

    private static string Seconds(float seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>One level, one seed, here: a fresh save of its own that is deleted afterwards, the debug log kept quiet.</summary>
    private static LevelOutcome PlayTrial(GameOptions options, GameSetup setup, int template, int seed)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "hatchet-difficulty", Path.GetRandomFileName());
        Directory.CreateDirectory(dataDir);
        try
        {
            var engine = GameApp.CreateEngine(setup with { loadLevel = template }, seed, dataDir, quiet: true);
            var bot = new AutoplayBot(options.bot, 1, _ => { }, seed);
            using var signals = new StopSignals();
            GameApp.RunHeadless(engine, options with { levels = 1, seconds = null }, bot, null, signals, null);
            (engine.services.appEvents as IDisposable)?.Dispose();
            return bot.lastOutcome ?? new LevelOutcome(template, false, engine.time.time, 0);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>One trial in a process of its own; its one-trial line read back, or what went wrong.</summary>
    private static (LevelOutcome? outcome, string? problem) RunWorker(Worker worker, GameOptions options, int template, int seed)
    {
        var start = new ProcessStartInfo(worker.fileName) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in worker.leadingArgs) start.ArgumentList.Add(arg);
        foreach (var arg in new[] { "--autoplay", "--headless", "--bot", options.bot.ToString(), "--level", Number(template), "--trials", "1", "--seed", Number(seed) }) start.ArgumentList.Add(arg);
        if (options.levelsDir != null)
        {
            start.ArgumentList.Add("--levels-dir");
            start.ArgumentList.Add(options.levelsDir);
        }
        using var process = Process.Start(start);
        if (process == null) return (null, $"'{worker.fileName}' could not be started");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            var match = TrialLine().Match(line.TrimEnd('\r'));
            if (!match.Success) continue;
            var won = match.Groups[2].Value == "1";
            var seconds = float.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture);
            var stage = match.Groups[4].Value == "none" ? 0 : int.Parse(match.Groups[4].Value, CultureInfo.InvariantCulture);
            return (new LevelOutcome(template, won, seconds, stage), null);
        }
        var error = errors.Result.Trim();
        return (null, $"exit code {process.ExitCode}{(error.Length > 0 ? ": " + error.Split('\n')[0] : "")}");
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
