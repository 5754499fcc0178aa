using System.Numerics;

namespace Hatchet.Platform.Input;

/// <summary>A pointer change fed between frames: a finger went down, moved or went up at a screen point.</summary>
public readonly record struct PointerEvent(PointerEvent.Kind kind, int fingerId, Vector2 position)
{
    public enum Kind
    {
        Down,
        Move,
        Up,
    }
}
