/*
 * Answers the flow's enemy calls by looking up the StandInEnemy component on the given object and
 * reading or setting its fields; an object without that component counts as stage 0 and ignores
 * the orders.
 */
using Hatchet.Game.Flow;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Tests.Simulation;

/// <summary>The registry's view of <see cref="StandInEnemy"/> objects.</summary>
public sealed class StandInEnemies : IFlowEnemies
{
    public static readonly StandInEnemies Instance = new();

    public int StageOf(SceneObject enemy) => enemy.Get<StandInEnemy>()?.stage ?? 0;

    public void MoveToHero(SceneObject enemy)
    {
        if (enemy.Get<StandInEnemy>() is { } e) e.charging = true;
    }

    public void ShowTarget(SceneObject enemy)
    {
        if (enemy.Get<StandInEnemy>() is { } e) e.targetShown = true;
    }

    public void HideTarget(SceneObject enemy)
    {
        if (enemy.Get<StandInEnemy>() is { } e) e.targetShown = false;
    }
}
