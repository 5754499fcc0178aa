using System;
using System.Collections;
using System.Collections.Generic;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Flow;

/// <summary>Conducts a run: game start, the enemy registry, stage advance, win and the next-level sequence.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager gm = null!;

    public List<SceneObject> enemys = new();
    public float closestEnemyDistance = 999f;
    public SceneObject? closestEnemy;
    public int activeEnemysOnStage;

    public void AddEnemy(SceneObject enemy) => throw new NotImplementedException();

    public void DeleteEnemy(SceneObject enemy) => throw new NotImplementedException();

    public List<SceneObject> GetEnemysList() => enemys;

    public void ClearEnemyList() => throw new NotImplementedException();

    public void AllEnemysAtackOnStage() => throw new NotImplementedException();

    public void CheckEnemys() => throw new NotImplementedException();

    public void TapVibrate() => throw new NotImplementedException();

    public void HeroFinishedLevel() => throw new NotImplementedException();

    public IEnumerator GoToNextLevelCor() => throw new NotImplementedException();

    public void GoToNextLevel() => throw new NotImplementedException();
}
