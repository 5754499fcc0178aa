/*
 * Turns the arguments into an exit code: a probe switch runs the bare window alone; otherwise the
 * window's first steps begin before parsing, and GameApp takes over with both.
 */
using System;
using Hatchet.Desktop.App;
using Hatchet.Desktop.Window;

namespace Hatchet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Mark("runtime started");
        if (Environment.GetEnvironmentVariable(BareWindow.Variable) == "1") return BareWindow.Run(GameApp.ReportStartup);
        var window = WindowStart.Begin(args);
        var parsed = CommandLine.Parse(args);
        StartupClock.Mark("options read");
        // Null options end the run here, before any game.
        if (parsed.options == null)
        {
            (parsed.exitCode == 0 ? Console.Out : Console.Error).Write(parsed.output);
            return parsed.exitCode;
        }
        return GameApp.Run(parsed.options, window);
    }
}
