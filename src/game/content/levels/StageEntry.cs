using System.Collections.Generic;

namespace Hatchet.Game.Content.Levels;

/// <summary>The enemies of one stage.</summary>
public sealed class StageEntry
{
    public List<EnemyEntry> enemies { get; set; } = new();
}
