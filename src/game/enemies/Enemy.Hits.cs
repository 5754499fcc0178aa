using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Flow;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Enemies;

// What hurts an enemy: axes, traps, explosions and falls; death, coins, the headshot effect and the head marker.
public sealed partial class Enemy
{
    public const string HeadTag = "Head";
    public const string HeadshotPath = "Level/Headshot";
    public const string CoinPath = "Level/Coin";
    public const string HeadTargetPath = "Level/HeadTarget";
    public const string DeadMaterialPath = "Material/Enemy_dead";

    // The headshot effect hangs this high above the head, on the hero's side, for this many seconds.
    private const float HeadshotRise = 0.6f;
    private const float HeadshotLifetime = 2f;

    // Impulse of an axe on a corpse's struck part, along the flight.
    private const float CorpseKnock = 3f;

    // The body may sink this far below its starting height before the fall kills.
    private const float FallDepth = 0.5f;

    /// <summary>An axe, or a trap's kill zone, struck one of the enemy's colliders.</summary>
    public void HitByWeapon(HitMessage hitMessage)
    {
        // The dead take no hurt, but an axe knocks the struck part along its flight, which wakes a sleeping corpse.
        if (enemyState == EnemyState.dead)
        {
            var struck = hitMessage.hitObject.Get<Rigidbody>();
            var flight = hitMessage.axe?.Get<Weapon>()?.direction;
            if (struck != null && !struck.isKinematic && flight is Vector3 along) struck.AddForce(along * CorpseKnock, ForceMode.Impulse);
            return;
        }

        // 2-4. The marker goes, the enemy stops, it winces.
        HideTarget();
        navMeshAgent.enabled = false;
        SetFaceByType(FaceType.ouch);

        // A hit on the stage being fought sends the whole stage at the hero, this enemy too.
        if (MainValues.mv.stage == stage) GameManager.gm.AllEnemysAtackOnStage();

        // Traps kill.
        var traps = hitMessage.axe?.Get<Traps>();
        if (traps != null)
        {
            HitByTrap(traps);
            return;
        }

        // The head: an active helmet takes the hit in its place, a bare head dies.
        if (hitMessage.hitObject.tag == HeadTag)
        {
            if (SceneObject.Exists(helm) && helm!.activeInHierarchy)
            {
                hitMessage.axe!.Get<Weapon>()!.DropAxe();
                hitMessage.hitObject = helm;
            }
            else
            {
                health = 0;
            }
            if (health == 0) HeadShotVfx();
        }

        // Armour takes the point instead of the enemy.
        var armor = hitMessage.hitObject.Get<Armor>();
        if (armor != null) armor.armor -= 1;
        else health -= 1;

        // Knock-down.
        KnockDown();

        // Broken armour falls apart; the fighter walks without it.
        if (armor != null && armor.armor <= 0)
        {
            if (SceneObject.Exists(armor.parts)) ScatterPieces(armor.parts!, hitMessage.hitObject);
            WALK_ANIM = "walk";
        }

        // The impulses: armour passes them to its part, or takes none without one.
        if (armor == null) Push(hitMessage.hitObject);
        else if (SceneObject.Exists(armor.parant)) Push(armor.parant);

        if (health <= 0) Killed();
        else StartSequence(HeadsUp());
    }

    /// <summary>A barrel's blast reached one of the enemy's colliders; the blast itself hurls the ragdoll.</summary>
    public void HitByExplosion(bool value)
    {
        _ = value;
        if (enemyState == EnemyState.dead) return;
        anim.enabled = false;
        ragdolled = true;
        EnablePhysics();
        Killed();
    }

    /// <summary>Shows the "aim here" marker over the head; it follows the skeleton and keeps facing the hero.</summary>
    public void ShowTarget()
    {
        headTarget = Scene.Clone(HeadTargetPath, head.transform.position, Quaternion.Identity, head.transform.parent);
        headTarget.transform.LookAt(HeroPosition());
    }

    public void HideTarget()
    {
        if (SceneObject.Exists(headTarget)) headTarget!.SetActive(false);
    }

    private void HitByTrap(Traps traps)
    {
        health = 0;
        KnockDown();
        // Spikes throw the body up; a collapsing bridge just lets it fall.
        if (traps.TrapType == Traps.TrapTypes.spikes) Push(null);
        Killed();
    }

    /// <summary>Frame-tick step: a body that has dropped below the starting height has fallen off the level.</summary>
    private bool FallingDeath()
    {
        if (!(body.transform.position.Y < startY - FallDepth)) return false;
        anim.enabled = false;
        ragdolled = true;
        EnablePhysics();
        Killed();
        return true;
    }

    private void KnockDown()
    {
        moveToHero = true;
        enemyState = EnemyState.hit;
        LieDown();
    }

    /// <summary>Lifts the body and sends the struck part away from the viewer.</summary>
    private void Push(SceneObject? obj)
    {
        body.Get<Rigidbody>()!.AddForce(Vector3.UnitY * pullUp, ForceMode.Impulse);
        var struck = SceneObject.Exists(obj) ? obj!.Get<Rigidbody>() : null;
        if (struck != null) struck.AddForce(engine.mainCamera!.transform.forward * push, ForceMode.Impulse);
    }

    private void ScatterPieces(SceneObject parts, SceneObject armourObject)
    {
        // Gather first: detaching changes the child list.
        var pieces = new List<Transform>(parts.transform.children);
        var container = LevelManager.lm.levelContainer.transform;
        foreach (var piece in pieces)
        {
            piece.SetParent(null, keepWorld: true);
            LevelManager.partsList.Add(new BrokenPart(piece.sceneObject, Time.time));
            piece.SetParent(container, keepWorld: true);
            piece.sceneObject.Get<ArmorPiece>()?.Loosen();
        }
        armourObject.SetActive(false);
    }

    private void Killed()
    {
        HideTarget();
        // A corpse goes nowhere: an agent left on would drag the body on toward the hero.
        navMeshAgent.enabled = false;
        enemyState = EnemyState.dead;
        SetFaceByType(FaceType.dead);
        // The registry may end the stage here.
        GameManager.gm.DeleteEnemy(sceneObject);
        var skin = transform.GetChild(0).sceneObject.Get<SkinnedMeshRenderer>()!;
        skin.sharedMaterial = engine.resources.Load<Material>(DeadMaterialPath);
        CoinsInst();
        sceneObject.Add<FallThud>().body = body.Get<Rigidbody>();
        StartSequence(SleepWhenSettled());
    }

    private void HeadShotVfx()
    {
        var toHero = HeroPosition() - transform.position;
        var d = VectorMath.Normalized(toHero);
        var effect = Scene.Clone(HeadshotPath, head.transform.position + d + new Vector3(0f, HeadshotRise, 0f), Quaternion.Identity);
        Scene.Destroy(effect, HeadshotLifetime);
        Services.audio.Play(Cues.Headshot);
    }

    private void CoinsInst()
    {
        for (var i = 0; i < numberOfCoins; i++)
        {
            var coin = Scene.Clone(CoinPath, body.transform.position, Quaternion.Identity);
            var rigidbody = coin.Get<Rigidbody>()!;
            var x = Random.Range(-1f, 1f);
            var z = Random.Range(-1f, 1f);
            rigidbody.AddForce(new Vector3(x, 1.5f, z), ForceMode.Impulse);
            var spinX = Random.Range(-2f, 2f);
            var spinY = Random.Range(-2f, 2f);
            var spinZ = Random.Range(-2f, 2f);
            rigidbody.angularVelocity = new Vector3(spinX, spinY, spinZ);
        }
    }

    private static Vector3 HeroPosition() => GameLinks.hero.transform.position;
}
