using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Enemies;

// The ragdoll switches, the pull-up by the lifting object, and the blend back into the animation.
public sealed partial class Enemyold
{
    // The lifting object rises to this height above the enemy's node, at this speed in units per second.
    private const float PullHeight = 0.9f;
    private const float PullSpeed = 1f;

    private Vector3[] animatedPositions = Array.Empty<Vector3>();
    private Quaternion[] animatedRotations = Array.Empty<Quaternion>();
    private readonly List<Rigidbody> rigidbodyBuffer = new();

    /// <summary>Sets every body on an active node kinematic or physical, the weapon's excepted.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name.")]
    public void setKinematic(bool newValue)
    {
        foreach (var rigidbody in ActiveRigidbodies())
        {
            if (rigidbody.sceneObject.name != Enemy.WeaponName) rigidbody.isKinematic = newValue;
        }
    }

    public void EnablePhysics() => setKinematic(false);

    /// <summary>Every body on an active node becomes kinematic, the weapon's included; nothing calls it.</summary>
    public void DisablePhysics()
    {
        foreach (var rigidbody in ActiveRigidbodies()) rigidbody.isKinematic = true;
    }

    /// <summary>The get-up: after waitTime the lifting object appears at the head and rises, pulling the ragdoll up.</summary>
    public IEnumerator HeadsUp()
    {
        yield return Wait.Seconds(waitTime);

        // A newer hit restarted the wait; the dead stay down.
        if (timeOnGround + waitTime > Time.time || enemyState == EnemyState.dead) yield break;

        pull.Get<Rigidbody>()!.isKinematic = true;
        pull.transform.position = head.transform.position;
        pull.SetActive(true);
        upState = GetUpState.movingUp;

        while (pull.transform.position.Y < transform.position.Y + PullHeight)
        {
            pull.transform.position += Vector3.UnitY * (PullSpeed * Time.deltaTime);
            yield return Wait.PhysicsStep;
        }

        // A hit during the pull leaves the enemy lying.
        if (upState == GetUpState.movingUp)
        {
            pull.SetActive(false);
            ragdolled = false;
        }
    }

    private void BlendStart()
    {
        if (ragdolled && !oldRagdolled)
        {
            oldRagdolled = true;
            return;
        }
        if (ragdolled || !oldRagdolled || state != RagdollState.ragdolled) return;
        setKinematic(true);
        ragdollingEndTime = Time.time;
        anim.enabled = true;
        enemyState = EnemyState.idle;
        state = RagdollState.blendToAnim;
        foreach (var part in bodyParts)
        {
            part.storedPosition = part.transform.position;
            part.storedRotation = part.transform.rotation;
        }
        ragdolledHipPosition = anim.GetBoneTransform(HumanBone.Hips)!.position;
        var facing = body.transform.forward;
        facing.Y = 0f;
        if (facing.LengthSquared() > 1e-12f) transform.rotation = EulerMath.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
    }

    protected override void OnLateFrame()
    {
        if (state != RagdollState.blendToAnim || enemyState == EnemyState.dead) return;
        var now = Time.time;
        var hips = anim.GetBoneTransform(HumanBone.Hips)!;

        // Re-placing under the ragdolled hips, on the ground.
        if (now <= ragdollingEndTime + animationToGetUpTransitionTime)
        {
            var placed = transform.position + (ragdolledHipPosition - hips.position);
            var ground = RagdollGround.HeightBelow(Physics, transform.position + Vector3.UnitY, transform);
            transform.position = new Vector3(placed.X, ground, placed.Z);
        }

        // 2-3. The blend; with the long default blend time it lasts ten seconds.
        var w = Math.Clamp(1f - (now - ragdollingEndTime - animationToGetUpTransitionTime) / ragdollToAnimationBlendTime, 0f, 1f);
        var count = bodyParts.Count;
        if (animatedRotations.Length < count)
        {
            animatedPositions = new Vector3[count];
            animatedRotations = new Quaternion[count];
        }
        for (var i = 0; i < count; i++)
        {
            animatedPositions[i] = bodyParts[i].transform.position;
            animatedRotations[i] = bodyParts[i].transform.rotation;
        }
        for (var i = 0; i < count; i++)
        {
            var part = bodyParts[i];
            if (part.transform == transform || part.transform.sceneObject.destroyed) continue;
            if (part.transform == hips) hips.position = EulerMath.Lerp(animatedPositions[i], part.storedPosition, w);
            part.transform.rotation = EulerMath.Slerp(animatedRotations[i], part.storedRotation, w);
        }

        // Unlike Enemy, standing again changes nothing else.
        if (w == 0f) state = RagdollState.animated;
    }

    private List<Rigidbody> ActiveRigidbodies()
    {
        rigidbodyBuffer.Clear();
        sceneObject.CollectInChildren(rigidbodyBuffer);
        return rigidbodyBuffer;
    }
}
