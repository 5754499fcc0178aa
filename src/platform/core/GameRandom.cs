using System;
using System.Numerics;

namespace Hatchet.Platform.Core;

/// <summary>Seedable random numbers: integer ranges exclude the upper bound, float ranges include both bounds.</summary>
public sealed class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private Random source;

    public GameRandom(int seed)
    {
        this.seed = seed;
        source = new Random(seed);
    }

    public int seed { get; private set; }

    /// <summary>An integer in [min, max); returns min when max is not above it.</summary>
    public int Range(int min, int max) => max <= min ? min : source.Next(min, max);

    /// <summary>A float in [min, max], both bounds reachable.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A float in [0, 1], both bounds reachable.</summary>
    public float value => source.Next(FloatSteps + 1) / (float)FloatSteps;

    public Vector3 onUnitSphere
    {
        get
        {
            // Rejection sampling keeps the direction uniform.
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                var length = v.LengthSquared();
                if (length > 1e-6f && length <= 1f) return Vector3.Normalize(v);
            }
        }
    }

    public Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);
}
