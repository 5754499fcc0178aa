/*
 * Carries one props entry of a level file; deserializing fails without a position, while other
 * fields keep their defaults.
 */
using System.Text.Json.Serialization;

namespace Hatchet.Game.Content.Levels;

/// <summary>A breakable prop.</summary>
public sealed class PropEntry
{
    public PropKind kind { get; set; } = PropKind.crate;

    [JsonRequired]
    public float[] position { get; set; } = new float[3];

    public float rotationY { get; set; }

    public float scale { get; set; } = 1f;
}
