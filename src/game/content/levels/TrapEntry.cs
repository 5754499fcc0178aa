using System.Text.Json.Serialization;
using Hatchet.Game.Combat;

namespace Hatchet.Game.Content.Levels;

/// <summary>
/// A trap: "spikes" (a spike field of <see cref="size"/> centred at <see cref="position"/>) or "bridge" (a plank
/// bridge of <see cref="size"/> spanning a chasm). <see cref="button"/> is where its "TRIGGER" button stands.
/// </summary>
public sealed class TrapEntry
{
    public Traps.TrapTypes kind { get; set; } = Traps.TrapTypes.spikes;

    [JsonRequired]
    public float[] position { get; set; } = new float[3];

    public float rotationY { get; set; }

    public float[] size { get; set; } = { 2f, 0.2f, 2f };

    [JsonRequired]
    public float[] button { get; set; } = new float[3];
}
