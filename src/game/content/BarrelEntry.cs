/*
 * Holds one barrel's settings as plain data; radius and power default to the same 2 and 100 as
 * ExplBarrel.
 */
namespace Hatchet.Game.Content;

/// <summary>An explosive barrel.</summary>
public sealed class BarrelEntry
{
    public float[] position { get; set; } = new float[3];

    public float radius { get; set; } = 2f;

    public float power { get; set; } = 100f;
}
