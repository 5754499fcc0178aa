using System;
using System.Collections.Generic;
using Hatchet.Game.Combat;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Enemies;

/// <summary>An enemy fighter: waits, charges the hero, falls as a ragdoll, gets up, dies.</summary>
public sealed partial class Enemy : Behaviour
{
    public enum EnemyType
    {
        sword = 0,
        shield = 1,
    }

    public enum EnemyState
    {
        hit = 0,
        idle = 1,
        walk = 2,
        atack = 3,
        dead = 4,
    }

    public EnemyType enemyType;
    public float speed = 1f;
    public int health = 3;
    public float waitTime = 3f;
    public float stopDistance = 1.7f;
    public float pullUp = 30f;
    public float push = 20f;
    public int stage;
    public int numberOfCoins = 4;
    public SceneObject body = null!;
    public SceneObject head = null!;
    public SceneObject? helm;
    public EnemyState enemyState = EnemyState.idle;

    public SceneObject? Helm => helm;

    public void MoveToHero() => throw new NotImplementedException();

    public void HitHero() => throw new NotImplementedException();

    public void ShowTarget() => throw new NotImplementedException();

    public void HideTarget() => throw new NotImplementedException();

    public void HitByWeapon(HitMessage hitMessage) => throw new NotImplementedException();

    public void HitByExplosion(bool value) => throw new NotImplementedException();

    public void EnablePhysics() => throw new NotImplementedException();

    public void DisablePhysics() => throw new NotImplementedException();

    internal static IReadOnlyList<string> AnimationBooleans { get; } = new[] { "idle", "walk", "walk_shield", "atack" };
}
