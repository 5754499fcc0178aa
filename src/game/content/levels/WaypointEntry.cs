using System.Text.Json.Serialization;
using Hatchet.Game.Heroes;

namespace Hatchet.Game.Content.Levels;

/// <summary>A point of the hero's route; <see cref="type"/> says what the hero does on reaching it.</summary>
public sealed class WaypointEntry
{
    [JsonRequired]
    public float[] position { get; set; } = new float[3];

    public LevelPoints.PoitnType type { get; set; } = LevelPoints.PoitnType.jump;
}
