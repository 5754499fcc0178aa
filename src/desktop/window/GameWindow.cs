using System;
using Hatchet.Desktop.Render;
using Hatchet.Platform;
using Raylib_cs;
using Texture = Hatchet.Platform.Rendering.Texture;

namespace Hatchet.Desktop.Window;

/// <summary>The desktop window: runs the engine's frames with the real frame time, draws them and feeds the input.</summary>
public static class GameWindow
{
    /// <summary>The longest frame the game is told about; a stall (a dragged window, a breakpoint) must not jump the game.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>What a run without a usable display says before it exits with 2.</summary>
    public const string NoDisplayMessage = "hatchet: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set, or name no running display); use --headless to run without one.";

    /// <summary>
    /// True when a display is there to open a window on; opening a window without one crashes the process. On Linux
    /// that is an X server that answers (raylib's windows are X11 windows, under Wayland through its X server).
    /// </summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && X11Display.CanConnect();
    }

    /// <summary>
    /// Opens the window and plays until it is closed or <see cref="WindowOptions.maxGameSeconds"/> of game time have
    /// passed. <paramref name="engine"/> is asked for once the window is open, so the game may be built meanwhile;
    /// null there ends the run. The caller has found a display with <see cref="HasDisplay"/> (asking the X server
    /// again would only hold the start up). Returns 0, 1 if the screenshot could not be written, or 2 without a
    /// window or engine.
    /// </summary>
    public static int Run(Func<Engine?> engine, WindowOptions options)
    {
        // The click hook is looked up on a worker while the window opens.
        OpenWindow(options, MouseClicks.Prepare);
        // A display variable that names no server (a stale DISPLAY, a Wayland socket with no X beside it) fails
        // inside raylib, which carries on with no window and crashes in the first call that needs one.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        try
        {
            Raylib.SetWindowMinSize(120, 160);
            MouseClicks.Install();
            // Escape opens the game's pause panel instead of closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.icon != null) SetIcon(options.icon);
            using var renderer = new SceneRenderer(options.fontPath, options.fonts);
            return engine() is { } built ? Loop(built, options, renderer) : 2;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the window (a display must be there) and tells whether it multisamples.</summary>
    /// <param name="options">The window's size, title and anti-aliasing.</param>
    /// <param name="whileOpening">Started once raylib is loaded, just before the window opens.</param>
    public static bool OpenWindow(WindowOptions options, Action? whileOpening = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        whileOpening?.Invoke();
        // Multisampling is chosen before the window opens; when the renderer it opened on shows the guess wrong, the
        // window opens once more the other way.
        var msaa = options.antialiasing ?? !GraphicsProbe.LikelySoftware();
        Open(options, msaa);
        if (options.antialiasing == null && Raylib.IsWindowReady() && GraphicsProbe.RendererName() is { } gl && GraphicsProbe.IsSoftwareName(gl) == msaa)
        {
            Raylib.CloseWindow();
            msaa = !msaa;
            Open(options, msaa);
        }
        return msaa;
    }

    private static void Open(WindowOptions options, bool msaa)
    {
        var flags = (ConfigFlags)0;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.width, options.height, options.title);
    }

    private static int Loop(Engine engine, WindowOptions options, SceneRenderer renderer)
    {
        var feed = new PointerFeed();
        var presenter = new FramePresenter(options.targetFps, options.firstFrameStarted?.Invoke() ?? 0);
        var visible = true;
        var showColliders = options.showColliders;
        var firstFrameShown = false;
        var playDrawn = false;
        var status = 0;
        while (true)
        {
            // The devices are read before the frame's update, after the wait for the frame rate.
            var delta = Math.Min(presenter.BeginFrame(), MaxFrameSeconds);
            var closing = Raylib.WindowShouldClose() || (options.stopRequested?.Invoke() ?? false) || (options.quitRequested?.Invoke() ?? false);

            // The window as the game sees it: its size and whether it shows.
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            if (width > 0 && height > 0)
            {
                engine.screen.width = width;
                engine.screen.height = height;
            }
            var nowVisible = !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();
            if (nowVisible != visible)
            {
                visible = nowVisible;
                options.visibilityChanged?.Invoke(visible);
            }

            // Input: the devices and the keys, then the bot.
            feed.Feed(engine.input);
            options.keyPressed?.Invoke(PressedKey());
            if (Raylib.IsKeyPressed(KeyboardKey.F2)) showColliders = !showColliders;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) options.escapePressed?.Invoke();
            options.beforeFrame?.Invoke(engine);

            // The frame, drawn from inside the engine's loop; the frame before it shows once this one knows what it
            // will draw, just before it draws.
            engine.Frame(delta, () =>
            {
                renderer.Prepare(engine);
                presenter.BeginDraw();
                renderer.Draw(engine, showColliders);
                if (options.panelProblems?.Invoke() is { } problems) renderer.DrawPanel(problems);
                presenter.EndDraw();
                playDrawn |= options.showsPlay?.Invoke() ?? true;
            });
            var timeUp = options.maxGameSeconds is { } seconds && engine.time.time >= seconds;
            var stopping = closing || timeUp || (options.finished?.Invoke() ?? false);

            // The screenshot is read before the buffers swap; afterwards the picture is undefined.
            if (stopping && options.screenshotPath != null && !ScreenCapture.Save(options.screenshotPath)) status = 1;
            if (options.afterDraw?.Invoke(engine) == true) stopping = true;
            // The frames up to the first of play show at once: the start is timed to it.
            presenter.EndFrame(now: !firstFrameShown || stopping);
            if (!firstFrameShown && playDrawn)
            {
                firstFrameShown = true;
                options.firstFrameShown?.Invoke();
            }
            if (stopping)
            {
                if (closing) options.quitting?.Invoke();
                return status;
            }
        }
    }

    /// <summary>
    /// Gives the window a picture made by code (raylib takes RGBA pixels, rows from the top), written straight into
    /// the image: a call into raylib per pixel cost the start several milliseconds.
    /// </summary>
    private static unsafe void SetIcon(Texture icon)
    {
        var image = Raylib.GenImageColor(icon.width, icon.height, Color.Blank);
        var rgba = (byte*)image.Data;
        for (var y = 0; y < icon.height; y++)
        {
            for (var x = 0; x < icon.width; x++, rgba += 4)
            {
                var p = icon.GetPixel(x, y);
                rgba[0] = p.r;
                rgba[1] = p.g;
                rgba[2] = p.b;
                rgba[3] = p.a;
            }
        }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The function key pressed this frame (F1 to F12), or null.</summary>
    private static FunctionKey? PressedKey()
    {
        for (var k = KeyboardKey.F1; k <= KeyboardKey.F12; k++)
        {
            if (Raylib.IsKeyPressed(k)) return FunctionKey.F1 + (k - KeyboardKey.F1);
        }
        return null;
    }
}
