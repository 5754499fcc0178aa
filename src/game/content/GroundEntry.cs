namespace Hatchet.Game.Content;

/// <summary>A solid box of the level: ground, a platform, a wall, a step.</summary>
public sealed class GroundEntry
{
    public float[] position { get; set; } = new float[3];

    public float[] size { get; set; } = { 1f, 1f, 1f };

    /// <summary>Turn about the vertical axis, degrees.</summary>
    public float rotationY { get; set; }

    /// <summary>A palette name ("grass", "stone", "wood", "sand", "snow", "dirt") or "#rrggbb".</summary>
    public string color { get; set; } = "grass";

    /// <summary>Enemies walk on it (it feeds the navigation).</summary>
    public bool walkable { get; set; } = true;
}
