using Hatchet.Platform.Services;

namespace Hatchet.Desktop.Services;

/// <summary>A desktop has no vibrator: haptics only count, for figures and tests.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public int initCount { get; private set; }

    public int popCount { get; private set; }

    public void Init() => initCount++;

    public void Pop() => popCount++;
}
