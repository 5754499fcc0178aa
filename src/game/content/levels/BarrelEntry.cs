using System.Text.Json.Serialization;

namespace Hatchet.Game.Content.Levels;

/// <summary>An explosive barrel.</summary>
public sealed class BarrelEntry
{
    [JsonRequired]
    public float[] position { get; set; } = new float[3];

    public float radius { get; set; } = 2f;

    /// <summary>
    /// Explosion force on each body in reach, for one physics step. Levels default to 600 rather than the barrel's own
    /// 100, which barely stirs an enemy's 20 kg ragdoll; 600 throws its limbs several metres and props' pieces far.
    /// </summary>
    public float power { get; set; } = 600f;
}
