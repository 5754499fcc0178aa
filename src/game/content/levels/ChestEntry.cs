using System.Text.Json.Serialization;

namespace Hatchet.Game.Content.Levels;

/// <summary>The treasure chest at the end of the route.</summary>
public sealed class ChestEntry
{
    [JsonRequired]
    public float[] position { get; set; } = new float[3];

    /// <summary>Heading in degrees; 180 faces the hero coming from the start.</summary>
    public float rotationY { get; set; } = 180f;
}
