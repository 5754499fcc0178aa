/*
 * Normalises the direction once on construction, so distances passed to GetPoint are true lengths.
 */
using System.Numerics;

namespace Hatchet.Platform.Core;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // Normalising a zero vector would give NaN, so it stays zero.
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : direction;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
