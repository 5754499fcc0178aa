using Hatchet.Platform.Core;

namespace Hatchet.Game.Flow;

/// <summary>What the enemy registry asks of a registered enemy, given its root scene object.</summary>
public interface IFlowEnemies
{
    /// <summary>The stage the enemy belongs to; an object that is no longer an enemy belongs to none (0).</summary>
    int StageOf(SceneObject enemy);

    void MoveToHero(SceneObject enemy);

    void ShowTarget(SceneObject enemy);

    void HideTarget(SceneObject enemy);
}
