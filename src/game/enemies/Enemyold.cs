using System.Numerics;
using Hatchet.Game.Flow;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Enemies;

/// <summary>
/// The earlier enemy behaviour, kept beside <see cref="Enemy"/>: it walks straight at the hero without an agent,
/// plays named animation states, and is pulled back up after a knock-down by a separate lifting object.
/// </summary>
public sealed partial class Enemyold : RagdollEnemy, IStageEnemy
{
    public enum EnemyState
    {
        hit = 0,
        idle = 1,
        walk = 2,
        atack = 3,
        dead = 4,
    }

    public enum EnemyType
    {
        sword = 0,
        shield = 1,
    }

    public const string IDLE_SWORD_ANIM = "One_hand_sword_idle";
    public const string WALK_SWORD_ANIM = "One_hand_sword_walk";
    public const string ATACK_SWORD_ANIM = "Boss_Attack";
    public const string IDLE_SHIELD_ANIM = "Sword_n_shield_idle";
    public const string WALK_SHIELD_ANIM = "Sword_n_shield_walk";
    public const string ATACK_SHIELD_ANIM = "Boss_Attack";

    // Reach at which the walk turns into the attack, units; there is no field for it.
    private const float AttackReach = 1.7f;

    // Share of the way to the hero's direction turned per second of walking.
    private const float TurnRate = 0.7f;

    // Enemy parts
    public SceneObject head = null!;

    /// <summary>The lifting object with its rigid body; hidden except while it pulls the ragdoll up.</summary>
    public SceneObject pull = null!;

    // Enemy params
    public EnemyType enemyType = EnemyType.sword;
    public float speed = 1f;
    public int health = 3;
    public float headStartY;
    public Vector3 ragdolledHeadPosition;
    public Vector3 ragdolledFeetPosition;
    public EnemyState enemyState = EnemyState.idle;
    public bool moveToHero;
    public string IDLE_ANIM = IDLE_SWORD_ANIM;
    public string WALK_ANIM = WALK_SWORD_ANIM;
    public string ATACK_ANIM = ATACK_SWORD_ANIM;
    public int stage;

    // The earlier variant blends back slowly: ten seconds.
    public Enemyold() => ragdollToAnimationBlendTime = 10f;

    int IStageEnemy.stage => stage;

    SceneObject IStageEnemy.body => body;

    // The older enemy has no head-target marker.
    void IStageEnemy.ShowTarget() { }

    void IStageEnemy.HideTarget() { }

    protected override void OnFirstFrame()
    {
        if (enemyType == EnemyType.shield)
        {
            IDLE_ANIM = IDLE_SHIELD_ANIM;
            WALK_ANIM = WALK_SHIELD_ANIM;
            ATACK_ANIM = ATACK_SHIELD_ANIM;
        }

        GameManager.gm.AddEnemy(sceneObject);

        headStartY = pull.transform.position.Y;

        setKinematic(true);

        // The weapon itself is no part of the blend; what hangs below it is.
        bodyParts.Clear();
        CollectBodyParts(transform, null);

        anim = sceneObject.Get<Animator>()!;
        anim.Play(IDLE_ANIM);
    }

    protected override void OnFrame()
    {
        if (enemyState == EnemyState.dead) return;

        if (BlendStart()) enemyState = EnemyState.idle;

        // Neither the blend nor the stage holds the approach back.
        if (!moveToHero) return;

        if (enemyState == EnemyState.idle)
        {
            anim.Play(WALK_ANIM);
            enemyState = EnemyState.walk;
        }

        // Straight at the hero, turning as it goes.
        if (enemyState == EnemyState.walk)
        {
            var toHero = GameLinks.hero.transform.position - transform.position;
            if (toHero.Length() > AttackReach)
            {
                var facing = EulerMath.LookRotation(toHero, Vector3.UnitY);
                transform.rotation = Quaternion.Lerp(transform.rotation, facing, System.Math.Clamp(TurnRate * Time.deltaTime, 0f, 1f));
                transform.position += transform.forward * (speed * Time.deltaTime);
            }
            else
            {
                anim.Play(ATACK_ANIM);
                enemyState = EnemyState.atack;
            }
        }
    }

    /// <summary>Sends the enemy at the hero; one lying knocked down goes once it is up.</summary>
    public void MoveToHero()
    {
        if (enemyState != EnemyState.hit)
        {
            enemyState = EnemyState.walk;
            anim.Play(WALK_ANIM);
        }
        moveToHero = true;
    }
}
