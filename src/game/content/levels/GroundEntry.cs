using System.Text.Json.Serialization;

namespace Hatchet.Game.Content.Levels;

/// <summary>A solid box of the level: ground, a platform, a wall, a step.</summary>
public sealed class GroundEntry
{
    /// <summary>The centre of the box's top face, where things stand; the box hangs below it.</summary>
    [JsonRequired]
    public float[] position { get; set; } = new float[3];

    public float[] size { get; set; } = { 1f, 1f, 1f };

    /// <summary>Turn about the vertical axis, degrees.</summary>
    public float rotationY { get; set; }

    /// <summary>A palette name ("grass", "stone", "wood", "sand", "snow", "dirt") or "#rrggbb".</summary>
    public string color { get; set; } = "grass";

    /// <summary>Feeds the navigation: enemies walk on its top and round its sides. Off for scenery out of their reach.</summary>
    public bool walkable { get; set; } = true;
}
