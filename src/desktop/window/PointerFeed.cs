using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Input;
using Raylib_cs;

namespace Hatchet.Desktop.Window;

/// <summary>
/// Turns raylib's per-frame mouse and touch state into pointer events. The mouse is finger 0; real touch points
/// are fingers 1 and up (raylib's point id + 1). While any touch point is down the mouse is ignored, because a touch
/// screen also sends an emulated mouse.
/// </summary>
internal sealed class PointerFeed
{
    private readonly Dictionary<int, Vector2> touches = new();
    private readonly List<int> gone = new();
    private bool mouseDown;
    private Vector2 lastMouse = new(float.NaN, float.NaN);

    public void Feed(InputState input)
    {
        var count = Raylib.GetTouchPointCount();
        if (count > 0 || touches.Count > 0)
        {
            FeedTouches(input, count);
            return;
        }
        FeedMouse(input);
    }

    private void FeedMouse(InputState input)
    {
        var position = Raylib.GetMousePosition();
        // A press the window system reported this frame counts even if its release came in the same poll.
        var pressed = MouseClicks.TakePresses() > 0 || Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (!mouseDown && pressed)
        {
            input.Press(0, position);
            mouseDown = true;
        }
        else if (mouseDown && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            input.Release(0, position);
            mouseDown = false;
        }
        else if (position != lastMouse)
        {
            // Held, this drags finger 0; hovering, it only moves the pointer position.
            input.Move(0, position);
        }
        lastMouse = position;
    }

    private void FeedTouches(InputState input, int count)
    {
        // The emulated mouse of a touch screen clicks too; those presses are the touches fed here.
        MouseClicks.TakePresses();
        if (mouseDown)
        {
            input.Release(0, lastMouse);
            mouseDown = false;
        }
        gone.Clear();
        gone.AddRange(touches.Keys);
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i) + 1;
            var position = Raylib.GetTouchPosition(i);
            if (!touches.TryGetValue(id, out var last)) input.Press(id, position);
            else if (last != position) input.Move(id, position);
            touches[id] = position;
            gone.Remove(id);
        }
        foreach (var id in gone)
        {
            input.Release(id, touches[id]);
            touches.Remove(id);
        }
    }
}
