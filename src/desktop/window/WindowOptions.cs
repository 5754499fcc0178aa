using System;
using System.Collections.Generic;
using Hatchet.Desktop.Render;
using Hatchet.Platform;
using Hatchet.Platform.Rendering;

namespace Hatchet.Desktop.Window;

/// <summary>How <see cref="GameWindow.Run"/> opens the window and when it stops.</summary>
public sealed class WindowOptions
{
    public int width { get; set; } = 540;

    public int height { get; set; } = 960;

    public bool resizable { get; set; } = true;

    public string title { get; set; } = "Hatchet";

    /// <summary>Frames per second the loop waits for; 0 runs as fast as it can.</summary>
    public int targetFps { get; set; } = 60;

    /// <summary>Where to save a PNG of the window (HUD included) when the run stops; null saves nothing.</summary>
    public string? screenshotPath { get; set; }

    /// <summary>Stop once this many seconds of game time have passed; null runs until the window is closed.</summary>
    public double? maxGameSeconds { get; set; }

    /// <summary>Called every frame after the device input is fed and before the frame runs (the autoplay bot taps here).</summary>
    public Action<Engine>? beforeFrame { get; set; }

    /// <summary>
    /// Asked once the engine is taken: when the engine's first frame already ran before the window opened, the
    /// <see cref="System.Diagnostics.Stopwatch"/> timestamp it began at, so the next frame is told the time since; 0 when
    /// the window runs every frame.
    /// </summary>
    public Func<long>? firstFrameStarted { get; set; }

    /// <summary>Called after each frame is drawn, before it shows, when <see cref="ScreenCapture"/> can read it; true stops the run.</summary>
    public Func<Engine, bool>? afterDraw { get; set; }

    /// <summary>Called with false when the window is minimised or hidden, and with true when it shows again.</summary>
    public Action<bool>? visibilityChanged { get; set; }

    /// <summary>
    /// Smooths polygon edges with 4x multisampling when true; null chooses it on a GPU and leaves it off on software
    /// GL, where it costs most of a frame.
    /// </summary>
    public bool? antialiasing { get; set; }

    /// <summary>Starts with the physics debug view on; F2 toggles it.</summary>
    public bool showColliders { get; set; }

    /// <summary>Called once, right after the first frame of play (see <see cref="showsPlay"/>) reached the screen.</summary>
    public Action? firstFrameShown { get; set; }

    /// <summary>Asked as each frame is drawn: true once the frame shows the game itself rather than a scene still loading; null counts every frame.</summary>
    public Func<bool>? showsPlay { get; set; }

    /// <summary>Called each frame with the function key pressed, or null.</summary>
    public Action<FunctionKey?>? keyPressed { get; set; }

    /// <summary>The window's icon, or null for the system's.</summary>
    public Texture? icon { get; set; }

    /// <summary>Called when Escape is pressed (it no longer closes the window).</summary>
    public Action? escapePressed { get; set; }

    /// <summary>Asked every frame; true ends the run as closing the window does.</summary>
    public Func<bool>? quitRequested { get; set; }

    /// <summary>Problems shown in a panel over the game, asked for every frame (a live level reload's); null or none shows no panel.</summary>
    public Func<IReadOnlyList<string>>? panelProblems { get; set; }

    /// <summary>A TTF or OTF file for the UI text; null looks the system font up by family name.</summary>
    public string? fontPath { get; set; }

    /// <summary>The fonts, their files found in the background since the program started; null finds them when the window opens.</summary>
    public FontAtlases? fonts { get; set; }

    /// <summary>Asked every frame: true ends the run as closing the window does (a signal to stop).</summary>
    public Func<bool>? stopRequested { get; set; }

    /// <summary>Asked every frame: true ends the run as a time limit does (the bot has played its levels).</summary>
    public Func<bool>? finished { get; set; }

    /// <summary>Called once when the player ends the run (window closed, Escape, a stop signal), before the window goes.</summary>
    public Action? quitting { get; set; }
}
