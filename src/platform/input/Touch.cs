using System.Numerics;

namespace Hatchet.Platform.Input;

/// <summary>One finger this frame: id, phase and position in screen pixels (origin top left).</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position);
