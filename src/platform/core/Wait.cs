namespace Hatchet.Platform.Core;

/// <summary>What a timed sequence yields to say when it resumes. Yielding null resumes it next frame.</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resumes at the end of the current frame, after the late ticks and drawing.</summary>
    public static readonly Wait EndOfFrame = new Marker();

    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new Marker();

    /// <summary>Resumes in the frame phase once this many seconds of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    internal sealed class Marker : Wait { }

    internal sealed class SecondsWait : Wait
    {
        public SecondsWait(float seconds) => this.seconds = seconds;

        public float seconds { get; }
    }
}
