using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Hatchet.Desktop.Render;
using Hatchet.Desktop.Window;

namespace Hatchet.Desktop.App;

/// <summary>
/// A window run's first steps, begun on workers before the command line is read (reading it takes a main thread's
/// tens of milliseconds at the start): the X server asked whether it answers, the font files looked up.
/// </summary>
public sealed class WindowStart
{
    // Runs that never open a window; the guess only saves work, the parsed options still decide.
    private static readonly string[] Windowless = { "--headless", "--bench", "--replay", "--trials", "--check-levels", "--map", "--help", "-h", "-?", "--version" };

    private readonly Task<bool> display;

    private WindowStart()
    {
        display = Task.Run(GameWindow.HasDisplay);
        fonts = FontAtlases.Prepare(null);
    }

    /// <summary>The system fonts being found.</summary>
    public FontAtlases fonts { get; }

    /// <summary>Whether a display answers (see <see cref="GameWindow.HasDisplay"/>), waiting for the question asked meanwhile.</summary>
    public bool hasDisplay => display.GetAwaiter().GetResult();

    /// <summary>The steps begun, or null when the arguments name a run without a window.</summary>
    public static WindowStart? Begin(IReadOnlyList<string> args) =>
        args.Any(a => Windowless.Any(w => a == w || a.StartsWith(w + "=", StringComparison.Ordinal))) ? null : new WindowStart();
}
