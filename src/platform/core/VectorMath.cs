using System;
using System.Numerics;

namespace Hatchet.Platform.Core;

/// <summary>The small vector maths the engine and the game share: clamped blends, capped steps and safe directions.</summary>
public static class VectorMath
{
    /// <summary>The largest of a vector's components by size: how far a scale of <paramref name="v"/> can stretch anything.</summary>
    public static float LargestAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>A vector whose squared length is below this has no usable direction (a length under a micrometre).</summary>
    public const float TinyLengthSquared = 1e-12f;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it has no direction.</summary>
    public static Vector3 Normalized(Vector3 v) => NormalizedOr(v, Vector3.Zero);

    /// <summary>The unit vector along <paramref name="v"/>, or <paramref name="fallback"/> when it has no direction.</summary>
    public static Vector3 NormalizedOr(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() < TinyLengthSquared ? fallback : Vector3.Normalize(v);

    /// <summary>Linear blend with <paramref name="t"/> clamped to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Linear blend with <paramref name="t"/> clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Moves a point toward a target by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDelta || distance < 1e-9f) return target;
        return current + delta / distance * maxDelta;
    }

    /// <summary>Moves a value toward a target by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Divides component by component; a zero divisor leaves that component as it was.</summary>
    public static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0f ? a.X : a.X / b.X, b.Y == 0f ? a.Y : a.Y / b.Y, b.Z == 0f ? a.Z : a.Z / b.Z);
}
