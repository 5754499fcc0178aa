using System.Diagnostics;
using Raylib_cs;

namespace Hatchet.Desktop.Window;

/// <summary>
/// The window's frame order, in place of raylib's EndDrawing (which polls the devices after the swap, too early for
/// a frame that is shown later). When the frames fall behind the target rate (or the rate is uncapped) they are
/// pipelined: a frame's draws are flushed, so software GL rasterises them on its own threads while the next frame's
/// input is read and its update runs, and that next frame shows the waiting picture just before it draws. With time
/// to spare each frame is shown as soon as it is drawn, so the pipeline never adds latency where it gains nothing.
/// Either way a frame's input is read before its update and a frame is shown before the next one draws.
/// </summary>
internal sealed class FramePresenter
{
    // Pipelining starts once a frame's work no longer fits the period and stops when it fits with this share to spare.
    private const double RelaxedShare = 0.75;

    private readonly double period;
    private long frameStart;
    private long lastShown;
    private double waited;
    private bool pending;

    /// <param name="targetFps">Frames per second to wait for; 0 runs as fast as it can.</param>
    /// <param name="previousFrameStarted">When a frame run before the window's first began (a <see cref="Stopwatch"/> timestamp), or 0.</param>
    public FramePresenter(int targetFps, long previousFrameStarted = 0)
    {
        frameStart = previousFrameStarted;
        period = targetFps > 0 ? 1.0 / targetFps : 0.0;
        pipelined = period == 0.0;
    }

    /// <summary>Whether a drawn frame is shown with the next frame's drawing rather than at once.</summary>
    public bool pipelined { get; private set; }

    /// <summary>When the last frame reached the screen (a <see cref="Stopwatch"/> timestamp), for the frame benchmark.</summary>
    public long shownAt => lastShown;

    /// <summary>
    /// Waits out the rest of the frame period, then reads the devices; returns the seconds since the previous frame
    /// began (0 for the first), the delta the game is told.
    /// </summary>
    public float BeginFrame()
    {
        waited = 0.0;
        if (period > 0.0 && frameStart != 0)
        {
            var left = period - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (left > 0.0)
            {
                Raylib.WaitTime(left);
                waited = left;
            }
        }
        var now = Stopwatch.GetTimestamp();
        var delta = frameStart == 0 ? 0.0 : Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
        frameStart = now;
        Raylib.PollInputEvents();
        return (float)delta;
    }

    /// <summary>Starts drawing a frame, showing first the frame before it if that one still waits.</summary>
    public void BeginDraw()
    {
        Show();
        Raylib.BeginDrawing();
    }

    /// <summary>Sends the frame's draws on; pipelined, the GL starts rasterising them now.</summary>
    public void EndDraw()
    {
        Rlgl.DrawRenderBatchActive();
        pending = true;
        if (pipelined) GlFlush.Run();
    }

    /// <summary>
    /// The frame is done (read back, if a screenshot wanted it): it shows now unless pipelined. <paramref name="now"/>
    /// shows it at once whatever the mode (the first frame, the last).
    /// </summary>
    public void EndFrame(bool now = false)
    {
        if (now || !pipelined) Show();
    }

    /// <summary>Shows the drawn frame, if one waits: the buffers swap once its rasterising is done.</summary>
    public void Show()
    {
        if (!pending) return;
        pending = false;
        Raylib.SwapScreenBuffer();
        var shown = Stopwatch.GetTimestamp();
        if (lastShown != 0 && period > 0.0)
        {
            var work = Stopwatch.GetElapsedTime(lastShown, shown).TotalSeconds - waited;
            if (work > period) pipelined = true;
            else if (work < period * RelaxedShare) pipelined = false;
        }
        lastShown = shown;
    }
}
