namespace Hatchet.Platform.Services;

/// <summary>Haptic feedback of the device.</summary>
public interface IHaptics
{
    /// <summary>Called once when the game starts.</summary>
    void Init();

    /// <summary>One short pop.</summary>
    void Pop();
}
