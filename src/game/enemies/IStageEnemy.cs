using Hatchet.Platform.Core;

namespace Hatchet.Game.Enemies;

/// <summary>
/// What the enemy registry and the hero's aim need of any enemy behaviour: its stage, its body, the order to
/// charge and the head-target marker. Both <see cref="Enemy"/> and <see cref="Enemyold"/> serve it.
/// </summary>
public interface IStageEnemy
{
    /// <summary>The stage the enemy belongs to, counted from 1.</summary>
    int stage { get; }

    /// <summary>The central ragdoll part, for aiming.</summary>
    SceneObject body { get; }

    /// <summary>Sends the enemy at the hero.</summary>
    void MoveToHero();

    /// <summary>Shows the head-target marker: the enemy nearest the hero as the first stage registers.</summary>
    void ShowTarget();

    void HideTarget();
}
