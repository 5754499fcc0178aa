using System;
using System.CommandLine;
using System.IO;
using System.Linq;
using Hatchet.Desktop.Autoplay;

namespace Hatchet.Desktop.App;

/// <summary>Parses the program's options; a wrong option yields an error message and the usage.</summary>
public static class CommandLine
{
    public sealed record Outcome(GameOptions? options, int exitCode, string output);

    public static Outcome Parse(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Where the save file and the analytics event log live.", HelpName = "DIR" };
        var level = new Option<int>("--level") { Description = "Always load level template N (1 or more).", HelpName = "N" };
        var seed = new Option<int>("--seed") { Description = "Random seed.", HelpName = "N", DefaultValueFactory = _ => 1 };
        var headless = new Option<bool>("--headless") { Description = "No window; run as fast as possible with a fixed 1/60 s frame." };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays through the real input path." };
        var levels = new Option<int?>("--levels") { Description = "With --autoplay, stop after K levels; exit 0 if every level was won.", HelpName = "K" };
        var bot = new Option<string>("--bot") { Description = "With --autoplay: 'player' plays well, 'idle' never throws.", HelpName = "player|idle", DefaultValueFactory = _ => "player" };
        bot.AcceptOnlyFromAmong("player", "idle");
        var levelsDir = new Option<string?>("--levels-dir") { Description = "Load the level files from DIR instead of the built-in ones.", HelpName = "DIR" };
        var record = new Option<string?>("--record") { Description = "Write the seed and every input of the run to FILE.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded run back headless.", HelpName = "FILE" };
        var seconds = new Option<float?>("--seconds") { Description = "Stop after S seconds of game time.", HelpName = "S" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window when the run stops.", HelpName = "FILE" };
        var bench = new Option<bool>("--bench") { Description = "Run the benchmarks and print 'bench <name>: <value> <unit>' lines." };
        var fps = new Option<bool>("--fps") { Description = "Show the frames-per-second overlay (F3 toggles it)." };
        var msaa = new Option<string?>("--msaa") { Description = "4x multisampling on or off; without it, on for a GPU and off for software GL.", HelpName = "on|off" };
        msaa.AcceptOnlyFromAmong("on", "off");

        var root = new RootCommand("Hatchet: tap to throw the axe. Clear every stage and reach the chest.")
        {
            dataDir, level, seed, headless, autoplay, levels, bot, levelsDir, record, replay, seconds, screenshot, bench, fps, msaa,
        };
        var result = root.Parse(args);

        var help = result.Tokens.Any(t => t.Value is "--help" or "-h" or "-?");
        if (help || result.Errors.Count > 0)
        {
            var writer = new StringWriter();
            var config = new InvocationConfiguration { Output = writer, Error = writer };
            result.Invoke(config);
            return new Outcome(null, help && result.Errors.Count == 0 ? 0 : 2, writer.ToString());
        }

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
            msaa = result.GetValue(msaa) switch { "on" => true, "off" => false, _ => null },
        };
        var problem = Check(options);
        return problem == null ? new Outcome(options, 0, "") : new Outcome(null, 2, problem + Environment.NewLine + Usage(root));
    }

    private static string? Check(GameOptions o)
    {
        if (o.level < 0) return "--level must be 1 or more.";
        if (o.levels is <= 0) return "--levels must be 1 or more.";
        if (o.levels != null && !o.autoplay) return "--levels needs --autoplay.";
        if (o.seconds is <= 0 or float.NaN) return "--seconds must be a positive number.";
        if (o.record != null && o.replay != null) return "--record and --replay cannot be used together.";
        if (o.levelsDir != null && !Directory.Exists(o.levelsDir)) return $"--levels-dir: '{o.levelsDir}' is not a folder.";
        if (o.replay != null && !File.Exists(o.replay)) return $"--replay: '{o.replay}' does not exist.";
        return null;
    }

    private static string Usage(RootCommand root)
    {
        var writer = new StringWriter();
        root.Parse("--help").Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString();
    }
}
