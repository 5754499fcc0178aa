using System.Text.Json.Serialization;

namespace Hatchet.Game.Content.Levels;

/// <summary>A decoration with no part in play: "tree", "pine", "rock", "bush", "flag", "windmill", "crystal", "cloud".</summary>
public sealed class DecorationEntry
{
    public string kind { get; set; } = "tree";

    [JsonRequired]
    public float[] position { get; set; } = new float[3];

    public float rotationY { get; set; }

    public float scale { get; set; } = 1f;

    /// <summary>Optional ambient motion.</summary>
    public MotionEntry? motion { get; set; }
}
