using System.Text.Json.Serialization;

namespace Hatchet.Game.Content.Levels;

/// <summary>A point of the hero's route; <see cref="type"/> is "jump", "walk" or "stop".</summary>
public sealed class WaypointEntry
{
    [JsonRequired]
    public float[] position { get; set; } = new float[3];

    public string type { get; set; } = "jump";
}
