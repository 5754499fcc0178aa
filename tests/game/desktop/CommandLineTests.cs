/*
 * Checks how command line arguments become either options to run with or a refusal with a message
 * and exit code 2. Most tests call only CommandLine.Parse, which returns options, exit code and
 * output together. The recording test goes through GameApp.Run instead, since it is about what
 * happens before play starts. Data folders and recordings live in a temporary folder.
 */
using System;
using System.IO;
using Hatchet.Desktop.App;
using Xunit;

namespace Hatchet.Game.Tests.Desktop;

public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hatchet-options-").FullName;

    /// <summary>
    /// xUnit makes and disposes an instance for each test case, so each theory row gets a folder of
    /// its own.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Each row pairs arguments with a part of the message, matched by Contains, so the text may
    /// stop before the message does. 1e39 is above the largest float, about 3.4e38, and would turn
    /// into infinity. The /proc rows lean on Linux, where /proc/version is a file and no folder can
    /// be created under /proc.
    /// </summary>
    public static TheoryData<string[], string> Refused() => new()
    {
        { ["--seconds", "Infinity"], "--seconds: 'Infinity' is not a number of seconds" },
        { ["--seconds", "1e39"], "--seconds: '1e39' is not a number of seconds" },
        { ["--seconds", "1,5"], "--seconds: '1,5' is not a number of seconds (decimals take a point: 1.5)" },
        { ["--seconds", "abc"], "--seconds: 'abc' is not a number of seconds" },
        { ["--seconds", "0"], "--seconds: 0 is out of range" },
        { ["--seconds", "2000000"], "--seconds: 2000000 is out of range" },
        { ["--level", "x"], "--level: 'x' is not a whole number." },
        { ["--level", "0"], "--level must be 1 or more." },
        { ["--bot", "idle"], "--bot needs --autoplay." },
        { ["--headless", "--screenshot", "x.png"], "--screenshot needs a window" },
        { ["--data-dir", ""], "--data-dir: the folder name is empty." },
        { ["--data-dir", "/proc/version"], "--data-dir: '/proc/version' is a file, not a folder." },
        { ["--data-dir", "/proc/no-such/folder"], "--data-dir: '/proc/no-such/folder' cannot hold the save file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Options_that_would_run_for_ever_mean_something_else_or_be_ignored_are_refused_with_exit_2(string[] args, string message)
    {
        var outcome = CommandLine.Parse(args);
        Assert.Null(outcome.options);
        Assert.Equal(2, outcome.exitCode);
        Assert.Contains(message, outcome.output);
        // No .NET type names, whatever the option.
        Assert.DoesNotContain("System.", outcome.output);
    }

    [Fact]
    public void A_replay_refuses_options_it_would_ignore_and_names_a_folder_as_a_folder()
    {
        var run = Path.Combine(dir, "run.rec");
        // A header without any frames is enough here: the last replay of this file below is
        // accepted.
        File.WriteAllText(run, "hatchet-replay 1 {}\n");
        var ignored = CommandLine.Parse(["--replay", run, "--seed", "4", "--level", "2"]);
        Assert.Equal(2, ignored.exitCode);
        // The Replace brings the two names into one order, so the message may list them either
        // way.
        Assert.Contains("--level, --seed cannot be used with it", ignored.output.Replace("--seed, --level", "--level, --seed"));
        Assert.NotNull(CommandLine.Parse(["--replay", run, "--headless"]).options);
        Assert.Contains("is a folder, not a recorded run", CommandLine.Parse(["--replay", dir]).output);
    }

    [Fact]
    public void Seconds_read_in_the_invariant_culture_and_version_prints_and_exits_0()
    {
        Assert.Equal(1.5f, CommandLine.Parse(["--seconds", "1.5", "--data-dir", dir]).options!.seconds);
        var version = CommandLine.Parse(["--version"]);
        // Options are null both here and after a refusal; the exit code, 0 or 2, tells the two
        // apart.
        Assert.Null(version.options);
        Assert.Equal(0, version.exitCode);
        Assert.Matches(@"^\d+\.\d+", version.output);
    }

    [Fact]
    public void A_recording_that_could_not_be_written_is_refused_before_the_run()
    {
        // Three targets that cannot be written: an empty name, a folder that exists, and a file in
        // a folder that does not.
        foreach (var record in new[] { "", dir, Path.Combine(dir, "missing", "run.rec") })
        {
            var status = GameApp.Run(new GameOptions { headless = true, seconds = 30f, dataDir = Path.Combine(dir, "data"), record = record });
            Assert.Equal(2, status);
        }
        // The absent save shows that the refused runs did not get as far as saving anything in the
        // data folder.
        Assert.False(File.Exists(Path.Combine(dir, "data", "SavedData.sav")));
    }

    /// <summary>
    /// The setting has three states: without the option it stays null, which is not the same as
    /// off.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--msaa", "on" }, true)]
    [InlineData(new[] { "--msaa", "off" }, false)]
    [InlineData(new string[0], null)]
    public void Msaa_is_forced_on_or_off_or_left_to_the_window(string[] args, bool? expected)
    {
        var outcome = CommandLine.Parse([.. args, "--data-dir", dir]);
        Assert.Equal(expected, outcome.options!.msaa);
        var wrong = CommandLine.Parse(["--msaa", "4x"]);
        Assert.Equal(2, wrong.exitCode);
        Assert.Contains("--msaa", wrong.output);
    }
}
