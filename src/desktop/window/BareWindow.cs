using System;
using Raylib_cs;

namespace Hatchet.Desktop.Window;

/// <summary>
/// The start-up benchmark's yardstick: the program opens the game's window, draws one empty frame and reports when it
/// reached the screen, touching nothing of the game.
/// </summary>
public static class BareWindow
{
    /// <summary>Environment switch that makes the program run only this.</summary>
    public const string Variable = "HATCHET_BARE_WINDOW";

    public static int Run(Action firstFrameShown)
    {
        if (!GameWindow.HasDisplay()) return 2;
        GameWindow.OpenWindow(new WindowOptions());
        try
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            firstFrameShown();
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
