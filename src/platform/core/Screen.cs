namespace Hatchet.Platform.Core;

/// <summary>Size of the game view in pixels. Screen points have their origin at the top left, y pointing down.</summary>
public sealed class Screen
{
    public int width { get; set; } = 540;

    public int height { get; set; } = 960;
}
