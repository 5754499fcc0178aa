/*
 * Puts itself into GameLinks.hero when created, so the flow's orders arrive here and become a
 * heroState value, a raised counter or both. Nothing travels: after a move order the state stays
 * put until another order or the fixture changes it.
 */
using Hatchet.Platform;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Simulation;

/// <summary>Stands in for the hero in flow fixtures: takes the flow's orders as state changes and counts them.</summary>
public sealed class StandInHero : Behaviour, IHeroLink
{
    public HeroState heroState { get; set; } = HeroState.waitLoad;

    public int moveToNextPointCount { get; private set; }

    public int moveToChestCount { get; private set; }

    public int setReadyCount { get; private set; }

    public int hitByEnemyCount { get; private set; }

    protected override void OnCreate() => GameLinks.hero = this;

    public void MoveToNextPoint()
    {
        moveToNextPointCount++;
        heroState = HeroState.movingToNextPoint;
    }

    public void MoveToChest()
    {
        moveToChestCount++;
        heroState = HeroState.movingToChest;
    }

    public void SetWait() => heroState = HeroState.waitLoad;

    /// <summary>
    /// A hit is counted but leaves heroState alone.
    /// </summary>
    public void HitByEnemy() => hitByEnemyCount++;

    public void SetReady()
    {
        setReadyCount++;
        heroState = HeroState.shoot;
    }
}
