using System.Text.Json.Serialization;
using Hatchet.Game.Enemies;

namespace Hatchet.Game.Content.Levels;

/// <summary>One enemy of a stage with its tuned values; omitted values keep the enemy's defaults.</summary>
public sealed class EnemyEntry
{
    [JsonRequired]
    public float[] position { get; set; } = new float[3];

    /// <summary>Heading in degrees; 180 faces the hero's start.</summary>
    public float rotationY { get; set; } = 180f;

    public Enemy.EnemyType type { get; set; } = Enemy.EnemyType.sword;

    public bool helmet { get; set; }

    /// <summary>Hits the helmet takes before it breaks.</summary>
    public int helmetArmor { get; set; } = 1;

    /// <summary>Hits the shield takes before it breaks (shield fighters only).</summary>
    public int shieldArmor { get; set; } = 2;

    public int? health { get; set; }

    public float? speed { get; set; }

    public float? stopDistance { get; set; }

    public float? waitTime { get; set; }

    public int? numberOfCoins { get; set; }

    public float? pullUp { get; set; }

    public float? push { get; set; }
}
