using System.Numerics;

namespace Hatchet.Platform.Animation;

/// <summary>A bone's local rotation at a clip time in seconds.</summary>
public readonly record struct RotationKey(float time, Quaternion value);
