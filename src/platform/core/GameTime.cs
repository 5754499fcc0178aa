namespace Hatchet.Platform.Core;

/// <summary>The engine's clocks in seconds. Game time is scaled; a time scale of 0 stands it still.</summary>
public sealed class GameTime
{
    private float timeScaleValue = 1f;

    /// <summary>Game time at the start of the current frame.</summary>
    public float time { get; internal set; }

    /// <summary>Scaled frame delta; inside physics hooks, the fixed step.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Unscaled frame delta as passed by the caller.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public float realtimeSinceStartup { get; internal set; }

    public float fixedTime { get; internal set; }

    public float fixedDeltaTime { get; set; } = 0.02f;

    public int frameCount { get; internal set; }

    public float timeScale
    {
        get => timeScaleValue;
        set => timeScaleValue = value < 0f ? 0f : value;
    }

    /// <summary>True while physics hooks and trigger hooks run.</summary>
    public bool inPhysicsStep { get; internal set; }
}
