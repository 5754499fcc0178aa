namespace Hatchet.Platform.Services;

/// <summary>Counts haptic calls, for tests and machines without a vibrator.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public int initCount { get; private set; }

    public int popCount { get; private set; }

    public void Init() => initCount++;

    public void Pop() => popCount++;
}
