using System.Text.Json.Serialization;

namespace Hatchet.Game.Content.Levels;

/// <summary>A decoration with no part in play.</summary>
public sealed class DecorationEntry
{
    public DecorationKind kind { get; set; } = DecorationKind.tree;

    [JsonRequired]
    public float[] position { get; set; } = new float[3];

    public float rotationY { get; set; }

    public float scale { get; set; } = 1f;

    /// <summary>Optional ambient motion.</summary>
    public MotionEntry? motion { get; set; }
}
