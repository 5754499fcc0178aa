using System.Numerics;

namespace Hatchet.Platform.Animation;

/// <summary>A bone's local position at a clip time in seconds.</summary>
public readonly record struct PositionKey(float time, Vector3 value);
