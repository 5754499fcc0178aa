using System.Diagnostics;

namespace Hatchet.Platform;

/// <summary>
/// Wall-clock time an engine spends in each part of its frames, summed while it is set on <see cref="Engine.profile"/>;
/// benchmarks read it to show where a frame goes. Unset, the frame pays one null test per part.
/// </summary>
public sealed class FrameProfile
{
    private readonly long[] ticks = new long[(int)Part.EndOfFrame + 1];

    public enum Part
    {
        Physics,
        FirstFrame,
        FrameTicks,
        Animation,
        LateTicks,
        Draw,
        EndOfFrame,
    }

    /// <summary>Frames summed so far.</summary>
    public int frames { get; internal set; }

    /// <summary>Milliseconds spent in a part over all frames summed so far.</summary>
    public double Milliseconds(Part part) => ticks[(int)part] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Adds the time since <paramref name="since"/> to a part and returns now, the start of the next part.</summary>
    internal long Lap(Part part, long since)
    {
        var now = Stopwatch.GetTimestamp();
        ticks[(int)part] += now - since;
        return now;
    }
}
