using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Input;

/// <summary>
/// Touches and the primary pointer for the current frame. The desktop, tests and the autoplay bot feed pointer
/// events between frames; <see cref="BeginFrame"/> turns them into this frame's touch phases at the frame's start.
/// The mouse is finger 0. A press and release inside one frame still shows as Began, then Ended a frame later.
/// </summary>
public sealed class InputState
{
    private readonly Screen screen;
    private readonly List<PointerEvent> queued = new();
    private readonly List<Finger> fingers = new();
    private readonly List<Touch> touches = new();
    private bool primaryDown;

    public InputState(Screen screen) => this.screen = screen;

    public int touchCount => touches.Count;

    public Vector2 mousePosition { get; private set; }

    public Vector2 screenSize => new(screen.width, screen.height);

    /// <summary>Called by the loop; observers such as a recorder see every event fed.</summary>
    public event System.Action<PointerEvent>? fed;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>True in the frame in which the primary button (finger 0) went down.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && primaryDown;

    public void Feed(PointerEvent pointerEvent)
    {
        queued.Add(pointerEvent);
        fed?.Invoke(pointerEvent);
    }

    public void Press(int fingerId, Vector2 position) => Feed(new PointerEvent(PointerEvent.Kind.Down, fingerId, position));

    public void Move(int fingerId, Vector2 position) => Feed(new PointerEvent(PointerEvent.Kind.Move, fingerId, position));

    public void Release(int fingerId, Vector2 position) => Feed(new PointerEvent(PointerEvent.Kind.Up, fingerId, position));

    /// <summary>Turns the events fed since the last frame into this frame's touches.</summary>
    public void BeginFrame()
    {
        primaryDown = false;
        // Fingers that ended last frame leave; the rest start the frame stationary.
        fingers.RemoveAll(f => f.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.releaseNextFrame)
            {
                fingers[i] = f with { phase = TouchPhase.Ended, releaseNextFrame = false };
            }
            else
            {
                fingers[i] = f with { phase = TouchPhase.Stationary };
            }
        }
        foreach (var e in queued) Apply(e);
        queued.Clear();
        touches.Clear();
        foreach (var f in fingers) touches.Add(new Touch(f.id, f.phase, f.position));
    }

    private void Apply(PointerEvent e)
    {
        if (e.fingerId == 0) mousePosition = e.position;
        var index = fingers.FindIndex(f => f.id == e.fingerId);
        switch (e.kind)
        {
            case PointerEvent.Kind.Down:
                if (index >= 0) fingers.RemoveAt(index);
                fingers.Add(new Finger(e.fingerId, TouchPhase.Began, e.position, false));
                if (e.fingerId == 0) primaryDown = true;
                break;
            case PointerEvent.Kind.Move:
                if (index >= 0 && fingers[index].phase != TouchPhase.Ended)
                {
                    var f = fingers[index];
                    var phase = f.phase == TouchPhase.Began ? TouchPhase.Began : (f.position != e.position ? TouchPhase.Moved : f.phase);
                    fingers[index] = f with { phase = phase, position = e.position };
                }
                break;
            case PointerEvent.Kind.Up:
                if (index >= 0)
                {
                    var f = fingers[index];
                    // A finger that began this frame must be seen as Began before it ends.
                    fingers[index] = f.phase == TouchPhase.Began
                        ? f with { position = e.position, releaseNextFrame = true }
                        : f with { phase = TouchPhase.Ended, position = e.position };
                }
                break;
        }
    }

    private readonly record struct Finger(int id, TouchPhase phase, Vector2 position, bool releaseNextFrame);
}
