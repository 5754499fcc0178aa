/*
 * Checks the text and exit codes of the difficulty report and the command-line options that ask
 * for it. Report parses arguments and runs DifficultyReport in the test process, which is given
 * Program's command for its workers; RunProgram starts the same command directly and reads its
 * standard output. Both yield lines that the two patterns take apart, so that counts, times and
 * lost stages can be compared. The hatchet launcher or hatchet.dll has to lie in the test output
 * folder.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Hatchet.Desktop.App;
using Hatchet.Desktop.Autoplay;
using Xunit;

namespace Hatchet.Game.Tests.Flow;

/// <summary>
/// The difficulty report as its reader meets it: real worker processes of the program, each playing one level from a
/// fresh save through the bot's taps, and the lines they add up to.
/// </summary>
public sealed class DifficultyReportTests
{
    /// <summary>
    /// Groups in order: template number, player model, trials won, trials run, median seconds, and
    /// the stages of the lost trials. The anchors make extra or missing text fail the match, so a
    /// change in the report's wording has to be made here too.
    /// </summary>
    private static readonly Regex LevelLine = new(@"^difficulty template (\d+) (\w+): won (\d+)/(\d+), median ([0-9.]+) s, lost at stages (none|\d+(?:, \d+)*)$");
    /// <summary>
    /// Groups 2 and 3 are the wins and trials of the whole report, 5 and 6 the levels and the
    /// trials per level. They are read by number, so a new group must not be put before them.
    /// </summary>
    private static readonly Regex Summary = new(@"^difficulty (\w+): won (\d+)/(\d+) \((\d+) %\) over (\d+) levels x (\d+) trials, median ([0-9.]+) s$");

    /// <summary>The program built beside the tests, started as the report starts its workers.</summary>
    private static DifficultyReport.Worker Program()
    {
        var launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "hatchet.exe" : "hatchet");
        // Without a native launcher the same program runs through the dotnet host, with the
        // assembly's path as leading argument ahead of the options.
        return File.Exists(launcher)
            ? new DifficultyReport.Worker(launcher, Array.Empty<string>())
            : new DifficultyReport.Worker("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "hatchet.dll") });
    }

    private static (int exitCode, List<string> lines) Report(params string[] args)
    {
        // The arguments must parse, as options is null for wrong ones; those belong in the test
        // that calls Parse itself.
        var options = CommandLine.Parse(args).options!;
        var lines = new List<string>();
        var exitCode = DifficultyReport.Run(options, GameSetup.BuiltIn(), Program(), lines.Add);
        return (exitCode, lines);
    }

    /// <summary>The program's own output, in a process of its own as a user would start it.</summary>
    private static List<string> RunProgram(params string[] args)
    {
        var worker = Program();
        var start = new ProcessStartInfo(worker.fileName) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in worker.leadingArgs.Concat(args)) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading to the end comes before the wait: a child that fills the pipe would block on
        // writing while the parent waited for its exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    [Fact]
    public void A_report_has_one_line_per_level_that_adds_up_its_trials_then_a_summary()
    {
        var (exitCode, lines) = Report("--autoplay", "--bot", "casual", "--levels", "2", "--trials", "3");

        Assert.Equal(0, exitCode);
        Assert.Equal(3, lines.Count);
        var levels = lines.Take(2).Select(l => LevelLine.Match(l)).ToList();
        Assert.All(levels, m => Assert.True(m.Success, m.Value));
        Assert.Equal(new[] { "1", "2" }, levels.Select(m => m.Groups[1].Value));
        foreach (var m in levels)
        {
            Assert.Equal("casual", m.Groups[2].Value);
            var won = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            Assert.Equal("3", m.Groups[4].Value);
            // Every trial that was not won names the stage it was lost at.
            var lost = m.Groups[6].Value == "none" ? 0 : m.Groups[6].Value.Split(", ").Length;
            // With 3 trials, one win and the stages "2, 2" give 1 + 2 = 3, so a stage lost at
            // twice must be listed twice.
            Assert.Equal(3, won + lost);
            Assert.InRange(float.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), 1f, AutoplayBot.LevelTimeoutSeconds);
        }
        var summary = Summary.Match(lines[2]);
        Assert.True(summary.Success, lines[2]);
        Assert.Equal(levels.Sum(m => int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture), summary.Groups[2].Value);
        Assert.Equal(("6", "2", "3"), (summary.Groups[3].Value, summary.Groups[5].Value, summary.Groups[6].Value));
    }

    [Fact]
    public void Each_trial_is_its_seed_alone_so_a_report_splits_into_the_one_trial_reports_of_its_seeds()
    {
        // Workers that shared anything, or a seed passed wrong, would make the parts differ from the whole.
        var (_, whole) = Report("--autoplay", "--bot", "novice", "--level", "4", "--trials", "2", "--seed", "5");
        // Two trials from seed 5 run seeds 5 and 6, so each is run alone here; [0] is the level
        // line, ahead of the summary.
        var parts = new[] { "5", "6" }.Select(seed => RunProgram("--autoplay", "--bot", "novice", "--level", "4", "--trials", "1", "--seed", seed)[0]).ToList();

        var outcomes = parts.Select(p => LevelLine.Match(p)).ToList();
        var won = outcomes.Count(m => m.Groups[3].Value == "1");
        // The report lists lost stages in ascending order, whichever seed lost first, so the parts
        // are sorted as numbers.
        var stages = outcomes.Where(m => m.Groups[3].Value == "0").Select(m => int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture)).Order().ToList();
        var seconds = outcomes.Select(m => float.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture)).ToList();
        var median = (seconds[0] + seconds[1]) / 2f;
        Assert.Equal(
            $"difficulty template 4 novice: won {won}/2, median {median.ToString("0.0", CultureInfo.InvariantCulture)} s, lost at stages {(stages.Count == 0 ? "none" : string.Join(", ", stages))}",
            whole[0]);
    }

    [Fact]
    public void A_hero_who_throws_once_and_then_stands_still_is_struck_within_half_a_minute_on_every_level()
    {
        var (exitCode, lines) = Report("--autoplay", "--bot", "wake", "--trials", "1", "--levels", GameSetup.BuiltIn().levels.Count.ToString(CultureInfo.InvariantCulture));

        Assert.Equal(0, exitCode);
        var levels = lines.SkipLast(1).Select(l => LevelLine.Match(l)).ToList();
        Assert.Equal(GameSetup.BuiltIn().levels.Count, levels.Count);
        Assert.All(levels, m =>
        {
            Assert.True(m.Success);
            Assert.Equal("0", m.Groups[3].Value);
            // With one trial per level the median is that trial's own time.
            Assert.True(float.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture) <= 30f, m.Value);
        });
    }

    /// <summary>
    /// The output is searched for a part of the message, and the last case asks only that the
    /// unknown model's name appears.
    /// </summary>
    [Theory]
    [InlineData("--trials 0 --autoplay", "--trials must be 1 or more.")]
    [InlineData("--trials 3", "--trials needs --autoplay.")]
    [InlineData("--autoplay --trials 2 --record run.log", "--trials cannot be recorded or replayed.")]
    [InlineData("--autoplay --bot expert", "expert")]
    public void Wrong_report_options_are_named_and_exit_with_two(string args, string message)
    {
        var outcome = CommandLine.Parse(args.Split(' '));
        Assert.Null(outcome.options);
        Assert.Equal(2, outcome.exitCode);
        Assert.Contains(message, outcome.output);
    }

    [Fact]
    public void The_help_names_every_player_model_and_its_numbers()
    {
        var help = CommandLine.Parse(new[] { "--help" }).output;
        // The help wraps its columns, so the text is read with its line breaks and padding folded.
        var text = Regex.Replace(help, @"\s+", " ");
        // The names come from BotKind itself, so a new player model fails here until the help
        // names it in quotes.
        foreach (var kind in Enum.GetNames<BotKind>()) Assert.Contains($"'{kind}'", text);
        foreach (var number in new[] { "0.35 s", "0.7 s", "2.5 %", "0.6 s", "1.2 s", "5 %" }) Assert.Contains(number, text);
    }
}
