using System;
using Hatchet.Platform;

namespace Hatchet.Game.Presentation;

/// <summary>On the HUD's coin icon: rings as each coin arrives, a semitone higher for each coin of a quick run.</summary>
public sealed class CoinChime : Behaviour
{
    /// <summary>Seconds of game time within which the next coin counts as the same run.</summary>
    public const float RunGap = 0.45f;

    /// <summary>The run climbs at most this many semitones, then holds.</summary>
    public const int MaxSteps = 12;

    private float lastArrival = float.NegativeInfinity;
    private int step;

    /// <summary>Called by a coin when it reaches the counter.</summary>
    public void Ring()
    {
        var now = Time.time;
        step = now - lastArrival <= RunGap ? Math.Min(step + 1, MaxSteps) : 0;
        lastArrival = now;
        Services.audio.Play(Cues.Coin, 0.8f, MathF.Pow(2f, step / 12f));
    }
}
