/*
 * Turns the argument array into either a GameOptions record or a text to print with an exit code.
 * Parse declares the options, lets System.CommandLine read them, and answers help, version and
 * syntax errors with the library's own output. Only then does it fill GameOptions and pass it to
 * Check, which tests the rules between options and the paths they name. Custom parsers report bad
 * numbers as library errors, so they take the first route; a problem from Check is followed by the
 * usage text. Nothing is printed here: the caller picks the stream by the exit code.
 */
using System;
using System.Collections.Generic;
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.IO;
using System.Linq;
using Hatchet.Desktop.Autoplay;
using Hatchet.Platform.Storage;

namespace Hatchet.Desktop.App;

/// <summary>Parses the program's options; a wrong option yields an error message and the usage.</summary>
public static class CommandLine
{
    /// <summary>
    /// Options are null whenever the run must not start; output then holds the text to print and
    /// exitCode is 0 for help or version, 2 for a mistake. With options present, exitCode is 0 and
    /// output is empty.
    /// </summary>
    public sealed record Outcome(GameOptions? options, int exitCode, string output);

    public static Outcome Parse(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Where the save file and the analytics event log live.", HelpName = "DIR" };
        // Left out, the value is 0, which stands for no fixed level; Check therefore refuses an
        // explicit 0.
        var level = new Option<int>("--level") { Description = "Always load level template N (1 or more).", HelpName = "N", CustomParser = r => WholeNumber(r, "--level") };
        var seed = new Option<int>("--seed") { Description = "Random seed.", HelpName = "N", DefaultValueFactory = _ => 1, CustomParser = r => WholeNumber(r, "--seed") };
        var headless = new Option<bool>("--headless") { Description = "No window; run as fast as possible with a fixed 1/60 s frame." };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays through the real input path." };
        // Nullable, so that leaving it out (null, no limit on levels) stays distinct from a typed
        // 0, which Check refuses.
        var levels = new Option<int?>("--levels") { Description = "With --autoplay, stop after K levels; exit 0 if every level was won.", HelpName = "K", CustomParser = r => WholeNumber(r, "--levels") };
        var bot = new Option<string>("--bot") { Description = PlayerModel.HelpText(), HelpName = string.Join('|', Enum.GetNames<BotKind>()), DefaultValueFactory = _ => "player" };
        // The accepted words are exactly the enum's names, so the Enum.Parse further down cannot
        // meet an unknown one; a number, which Enum.Parse would take, is refused here too.
        bot.AcceptOnlyFromAmong(Enum.GetNames<BotKind>());
        var trials = new Option<int?>("--trials")
        {
            Description = "With --autoplay, the difficulty report: each level (1 to K of --levels, or the one of --level) N times, seeds --seed to --seed+N-1, each from a fresh save in its own headless process, in parallel; one line per level 'difficulty template <n> <bot>: won <w>/<N>, median <s> s, lost at stages <list>' (the median over all trials' ends), then a summary.",
            HelpName = "N",
        };
        var levelsDir = new Option<string?>("--levels-dir") { Description = "Load the level files from DIR instead of the built-in ones; in the window, saved edits come into play live.", HelpName = "DIR" };
        var record = new Option<string?>("--record") { Description = "Write the seed and every input of the run to FILE.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded run back headless.", HelpName = "FILE" };
        var seconds = new Option<float?>("--seconds") { Description = $"Stop after S seconds of game time (above 0, at most {MaxSeconds:0}).", HelpName = "S", CustomParser = Seconds };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window when the run stops.", HelpName = "FILE" };
        var bench = new Option<bool>("--bench") { Description = "Run the benchmarks and print 'bench <name>: <value> <unit>' lines." };
        var fps = new Option<bool>("--fps") { Description = "Show the frames-per-second overlay (F3 toggles it)." };
        var msaa = new Option<string?>("--msaa") { Description = "4x multisampling on or off; without it, on for a GPU and off for software GL.", HelpName = "on|off" };
        msaa.AcceptOnlyFromAmong("on", "off");
        var dev = new Option<bool>("--dev") { Description = "Show the DEV button that opens the developer panel (F1 opens it anyway)." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the sound the game makes to FILE as a WAV file (headless too).", HelpName = "FILE" };
        // The folder may be left out, so a null value does not tell whether the option was typed.
        // Its presence is read separately, into checkLevels, and the folder into checkLevelsDir.
        var checkLevels = new Option<string?>("--check-levels") { Description = "Check the level files of DIR (optional; else of --levels-dir, else the built-in ones) in full, print every problem; exit 0 if none, 2 otherwise. No window.", HelpName = "DIR", Arity = ArgumentArity.ZeroOrOne };
        var map = new Option<string?>("--map") { Description = "Write a PNG map of the level chosen by --level (1 if absent) seen from above. No window.", HelpName = "FILE" };

        var screenshots = new Option<string?>("--screenshots") { Description = "With --level N: the bot plays; save DIR/level-NN-start.png and level-NN-fight.png, report the hint's contrast, stop.", HelpName = "DIR" };

        var root = new RootCommand("Hatchet: tap to throw the axe. Clear every stage and reach the chest.")
        {
            dataDir, level, seed, headless, autoplay, levels, bot, trials, levelsDir, record, replay, seconds, screenshot, bench, fps, msaa, checkLevels, map, screenshots, dev, audioOut,
        };
        var result = root.Parse(args);

        // Help and version are requests rather than errors, so the error list does not show them;
        // they are looked for among the tokens instead.
        var help = result.Tokens.Any(t => t.Value is "--help" or "-h" or "-?");
        var version = result.Tokens.Any(t => t.Value == "--version");
        if (help || version || result.Errors.Count > 0)
        {
            // Both streams go into one string, because the caller chooses between standard output
            // and standard error.
            var writer = new StringWriter();
            var config = new InvocationConfiguration { Output = writer, Error = writer };
            result.Invoke(config);
            // The code comes from the error count, not from Invoke's return value: "--level abc"
            // gives 2, a plain "--help" gives 0.
            return new Outcome(null, result.Errors.Count == 0 ? 0 : 2, writer.ToString());
        }

        // Reached only when parsing left no errors, so the values read here are ones the parsers
        // accepted. Options left out keep null, false or their default.
        var options = new GameOptions
        {
            dataDir = result.GetValue(dataDir),
            level = result.GetValue(level),
            seed = result.GetValue(seed),
            headless = result.GetValue(headless),
            autoplay = result.GetValue(autoplay),
            levels = result.GetValue(levels),
            bot = Enum.Parse<BotKind>(result.GetValue(bot) ?? "player"),
            levelsDir = result.GetValue(levelsDir),
            record = result.GetValue(record),
            replay = result.GetValue(replay),
            seconds = result.GetValue(seconds),
            screenshot = result.GetValue(screenshot),
            bench = result.GetValue(bench),
            fps = result.GetValue(fps),
            trials = result.GetValue(trials),
            msaa = result.GetValue(msaa) switch { "on" => true, "off" => false, _ => null },
            checkLevels = result.GetResult(checkLevels) != null,
            checkLevelsDir = result.GetValue(checkLevels),
            map = result.GetValue(map),
            screenshots = result.GetValue(screenshots),
            dev = result.GetValue(dev),
            audioOut = result.GetValue(audioOut),
        };
        // Names of the options actually typed. A result made from a default value is marked
        // Implicit and drops out, so "--seed 1" is listed although 1 is also the default.
        var given = root.Options.Where(o => result.GetResult(o) is { Implicit: false }).Select(o => o.Name).ToList();
        var problem = Check(options, given);
        return problem == null ? new Outcome(options, 0, "") : new Outcome(null, 2, problem + Environment.NewLine + Usage(root));
    }

    /// <summary>The longest run --seconds asks for: eleven and a half days of game time.</summary>
    public const float MaxSeconds = 1_000_000f;

    /// <summary>
    /// Returns the first problem found, or null when the options fit together. The typed names are
    /// needed beside the values wherever a default hides whether the option was used.
    /// </summary>
    private static string? Check(GameOptions o, List<string> given)
    {
        if (given.Contains("--level") && o.level < 1) return "--level must be 1 or more.";
        if (o.replay != null)
        {
            // A replay plays the recorded run as it was recorded; any other choice would be ignored.
            var ignored = given.Where(n => n is not ("--replay" or "--headless")).ToList();
            // The headless switch is let through because a replay has no window anyway. With
            // "--replay a --seed 1" the message names --seed, even though the value equals the
            // default.
            if (ignored.Count > 0) return $"--replay plays the run with the options it was recorded with; {string.Join(", ", ignored)} cannot be used with it.";
        }
        // The bot's value is "player" even when nobody asked for one, so only the typed names can
        // tell.
        if (given.Contains("--bot") && !o.autoplay) return "--bot needs --autoplay.";
        if (o.screenshot != null && o.headless) return "--screenshot needs a window; it cannot be used with --headless.";
        // The pattern does not match null, so leaving the option out passes.
        if (o.levels is <= 0) return "--levels must be 1 or more.";
        if (o.levels != null && !o.autoplay) return "--levels needs --autoplay.";
        if (o.trials is <= 0) return "--trials must be 1 or more.";
        if (o.trials != null && !o.autoplay) return "--trials needs --autoplay.";
        if (o.trials != null && (o.record != null || o.replay != null)) return "--trials cannot be recorded or replayed.";
        if (o.record != null && o.replay != null) return "--record and --replay cannot be used together.";
        if (o.levelsDir != null && !Directory.Exists(o.levelsDir)) return $"--levels-dir: '{o.levelsDir}' is not a folder.";
        // Level 0 means --level was not given; a typed value below 1 has already been refused.
        if (o.screenshots != null && (o.level == 0 || o.headless)) return "--screenshots needs --level N and a window (no --headless).";
        if (o.replay != null && Directory.Exists(o.replay)) return $"--replay: '{o.replay}' is a folder, not a recorded run.";
        if (o.replay != null && !File.Exists(o.replay)) return $"--replay: '{o.replay}' does not exist.";
        if (o.checkLevelsDir != null && !Directory.Exists(o.checkLevelsDir)) return $"--check-levels: '{o.checkLevelsDir}' is not a folder.";
        if (o.map != null && o.checkLevels) return "--map and --check-levels cannot be used together.";
        // Only a folder named by the user is tested here. The default folder is tested later by
        // GameApp.Run, which merely warns when it cannot be written.
        if (o.dataDir != null) return DataDirProblem(o.dataDir);
        return null;
    }

    /// <summary>
    /// A data folder named on the command line must be usable: an empty name would fall back to the player's real
    /// folder, and one that cannot hold files would play a whole run without saving.
    /// </summary>
    private static string? DataDirProblem(string dataDir)
    {
        if (dataDir.Trim().Length == 0) return "--data-dir: the folder name is empty.";
        if (File.Exists(dataDir)) return $"--data-dir: '{dataDir}' is a file, not a folder.";
        // CheckWritable gives the reason as text, or null when the folder can be used.
        var why = new DataStorage(dataDir).CheckWritable();
        return why == null ? null : $"--data-dir: '{dataDir}' cannot hold the save file ({why}).";
    }

    private static int WholeNumber(ArgumentResult result, string name)
    {
        // No token becomes an empty text, which fails to parse and ends in the error below.
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // A sign is the only extra allowed: "-3" parses and is left to the range checks, while
        // "2.0", "1,000" and a number too big for an int are refused.
        if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        result.AddError($"{name}: '{token}' is not a whole number.");
        // The 0 is only a filler: the error just added makes Parse return before options are read.
        return 0;
    }

    /// <summary>Read in the invariant culture, so "1,5" is an error rather than fifteen seconds.</summary>
    private static float? Seconds(ArgumentResult result)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // The finite test is needed because "NaN" parses, and "1e39" overflows to infinity instead
        // of failing. "1e3" is accepted as 1000.
        if (!float.TryParse(token, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            result.AddError($"--seconds: '{token}' is not a number of seconds (decimals take a point: 1.5).");
            return null;
        }
        // Both 0 and negative values are refused, and exactly 1000000 is still accepted. The value
        // is returned regardless, as the added error already stops the run.
        if (!(value > 0f) || value > MaxSeconds) result.AddError($"--seconds: {token} is out of range (above 0, at most {MaxSeconds:0}).");
        return value;
    }

    private static string Usage(RootCommand root)
    {
        var writer = new StringWriter();
        // Asking the same root for its help keeps this text in step with the declared options.
        // Library errors do not pass through here; Invoke in Parse writes their text.
        root.Parse("--help").Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString();
    }
}
