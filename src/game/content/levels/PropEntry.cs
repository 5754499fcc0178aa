using System.Text.Json.Serialization;

namespace Hatchet.Game.Content.Levels;

/// <summary>A breakable prop; <see cref="kind"/> is "crate", "fence" or "statue".</summary>
public sealed class PropEntry
{
    public string kind { get; set; } = "crate";

    [JsonRequired]
    public float[] position { get; set; } = new float[3];

    public float rotationY { get; set; }

    public float scale { get; set; } = 1f;
}
