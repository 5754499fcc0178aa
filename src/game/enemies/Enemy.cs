using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Flow;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Enemies;

/// <summary>
/// An enemy fighter: stands idle, charges the hero when told to, strikes him within reach, falls as a ragdoll when
/// hit, gets up, dies. This file holds its data, set-up, frame tick and approach; the ragdoll, the hits and the face
/// live in the other partial files.
/// </summary>
public sealed partial class Enemy : RagdollEnemy, IStageEnemy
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

    // The walk plays at most this much faster than its own pace, and its rate changes by at most this much a second.
    private const float MaxWalkPace = 1.5f;
    private const float WalkPaceEasing = 6f;

    // How far an enemy standing off the walkable ground looks for it, metres.
    private const float GetUpReach = 3f;

    public EnemyType enemyType = EnemyType.sword;

    /// <summary>Agent speed, units per second.</summary>
    public float speed = 1f;

    public int health = 3;

    /// <summary>Agent stopping distance and attack reach, units.</summary>
    public float stopDistance = 1.7f;

    /// <summary>Upward impulse on the body when hit.</summary>
    public float pullUp = 30f;

    /// <summary>Impulse on the hit part along the camera's view.</summary>
    public float push = 20f;

    public int stage;
    public SceneObject? headTarget;
    public int numberOfCoins = 4;
    public NavMeshAgent navMeshAgent = null!;
    public SceneObject head = null!;
    public SceneObject spine = null!;
    public SceneObject leftArm = null!;
    public SceneObject leftFore = null!;
    public SceneObject rightArm = null!;
    public SceneObject rightFore = null!;
    public SceneObject? helm;
    public SceneObject face = null!;
    public List<Texture> faceTextures = new();
    public FaceType faceType = FaceType.normal;
    public EnemyState enemyState = EnemyState.idle;

    /// <summary>Set once the enemy is told to approach or is hit; never cleared.</summary>
    public bool moveToHero;

    public string WALK_ANIM = "walk";

    private float walkPace;

    /// <summary>World height of the root at set-up, for the falling death.</summary>
    public float startY;

    internal static IReadOnlyList<string> AnimationBooleans { get; } = new[] { "idle", "walk", "walk_shield", "atack" };

    public SceneObject? Helm => helm;

    int IStageEnemy.stage => stage;

    SceneObject IStageEnemy.body => body;

    protected override void OnFirstFrame()
    {
        // The face gets its own material, so face changes show on this enemy only.
        var faceRenderer = face.Get<MeshRenderer>()!;
        faceRenderer.material = faceRenderer.material;

        // The agent walks the enemy later; it stays off until the approach needs it.
        navMeshAgent = sceneObject.Get<NavMeshAgent>()!;
        navMeshAgent.speed = speed;
        navMeshAgent.stoppingDistance = stopDistance;
        navMeshAgent.enabled = false;

        // A shield fighter charges behind its shield.
        if (enemyType == EnemyType.shield) WALK_ANIM = "walk_shield";

        // Register; the registry may show or move the head marker now.
        GameManager.gm.AddEnemy(sceneObject);

        // The animation drives the skeleton until a hit.
        setKinematic(true);

        // Every active node but the weapon and the face takes part in the get-up blend.
        bodyParts.Clear();
        CollectBodyParts(transform, FaceName);

        anim = sceneObject.Get<Animator>()!;
        SetAnim("idle", true);

        startY = transform.position.Y;

        StartSequence(FaceBlinkCor());
    }

    protected override void OnFrame()
    {
        // The dead lie where they fell.
        if (enemyState == EnemyState.dead)
        {
            StopWhenOutOfSight();
            return;
        }

        // Falling off the level kills.
        if (FallingDeath()) return;

        // A released ragdoll starts blending back into the animation.
        if (BlendStart()) enemyState = EnemyState.idle;

        // Approach and attack.
        if (moveToHero && state == RagdollState.animated) Approach();

        // The walk keeps the pace the agent really makes, so an enemy held up by others does not walk on the spot.
        anim.speed = enemyState == EnemyState.walk && navMeshAgent.enabled ? WalkPace() : 1f;

        // The head marker keeps facing the hero.
        if (SceneObject.Exists(headTarget)) headTarget!.transform.LookAt(HeroPosition());
    }

    /// <summary>Turns the four animation booleans off and then one of them to the value.</summary>
    public void SetAnim(string name, bool value)
    {
        foreach (var flag in AnimationBooleans) anim.SetBool(flag, false);
        anim.SetBool(name, value);
    }

    /// <summary>Sends the enemy at the hero; the agent is switched on by the next frame tick.</summary>
    public void MoveToHero()
    {
        if (enemyState != EnemyState.hit)
        {
            enemyState = EnemyState.walk;
            SetAnim(WALK_ANIM, true);
            if (faceType != FaceType.ouch && faceType != FaceType.angry) SetFaceByType(FaceType.angry);
            HideTarget();
        }
        moveToHero = true;
    }

    /// <summary>The strike of the attack animation's event.</summary>
    public void HitHero() => GameLinks.hero.HitByEnemy();

    private void Approach()
    {
        if (MainValues.mv.stage != stage)
        {
            // Another stage is being fought: wait here until this one comes.
            enemyState = EnemyState.idle;
            SetAnim("idle", true);
            return;
        }
        switch (enemyState)
        {
            case EnemyState.idle:
                // After a get-up the plain walk is used, whatever WALK_ANIM says.
                SetAnim("walk", true);
                enemyState = EnemyState.walk;
                break;
            case EnemyState.walk:
                var heroPosition = HeroPosition();
                var distance = Vector3.Distance(heroPosition, transform.position);
                // A distance that is not a number counts as within reach.
                if (!(distance > stopDistance))
                {
                    SetAnim("atack", true);
                    enemyState = EnemyState.atack;
                }
                else if (!navMeshAgent.enabled)
                {
                    // The destination is where the hero stands now; it is renewed only after a knock-down.
                    navMeshAgent.enabled = true;
                    navMeshAgent.SetDestination(heroPosition);
                    // One that got up off the walkable ground (knocked into a wall) first steps onto the nearest of it.
                    if (!navMeshAgent.isOnNavMesh && engine.navigation.SamplePosition(transform.position, GetUpReach, out var ground) && navMeshAgent.Warp(ground))
                    {
                        navMeshAgent.SetDestination(heroPosition);
                    }
                }
                break;
        }
    }

    /// <summary>The walk's playback rate: the agent's speed over the ground against its top speed, eased so pushes do not flicker.</summary>
    private float WalkPace()
    {
        var ground = navMeshAgent.velocity;
        ground.Y = 0f;
        var target = speed > 0f ? Math.Clamp(ground.Length() / speed, 0f, MaxWalkPace) : 0f;
        var step = WalkPaceEasing * Time.deltaTime;
        walkPace += Math.Clamp(target - walkPace, -step, step);
        return walkPace;
    }
}
