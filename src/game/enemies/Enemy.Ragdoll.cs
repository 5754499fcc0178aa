using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Enemies;

// The ragdoll: switching physics on and off, the get-up lift, and the blend from the ragdoll pose into the animation.
public sealed partial class Enemy
{
    public enum RagdollState
    {
        animated = 0,
        ragdolled = 1,
        blendToAnim = 2,
    }

    public enum GetUpState
    {
        idle = 0,
        hit = 1,
        waitRagdoll = 2,
        movingUp = 3,
        toAnim = 4,
    }

    /// <summary>A node of the enemy with its world pose at the start of the blend.</summary>
    public sealed class BodyPart
    {
        public BodyPart(Transform transform) => this.transform = transform;

        public Transform transform;
        public Vector3 storedPosition;
        public Quaternion storedRotation = Quaternion.Identity;
    }

    internal const string WeaponName = "Weapon";
    internal const string FaceName = "Face";

    // The lift raises the body to this height above the root, at this speed in units per second.
    private const float LiftHeight = 0.47f;
    private const float LiftSpeed = 0.3f;

    // A corpse whose fastest bone moves slower than this (m/s) for this long (s) has come to rest.
    private const float SettledSpeed = 0.5f;
    private const float SettledSeconds = 1f;
    private const float FallenOutOfSight = 15f;

    // The animated pose of every body part, taken before the blend writes any of them.
    private Vector3[] animatedPositions = Array.Empty<Vector3>();
    private Quaternion[] animatedRotations = Array.Empty<Quaternion>();
    private readonly List<Rigidbody> rigidbodyBuffer = new();

    /// <summary>Makes every ragdoll body on an active node kinematic or physical; the weapon keeps its own setting.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name.")]
    private void setKinematic(bool newValue)
    {
        var own = sceneObject.Get<Rigidbody>();
        if (own != null) own.isKinematic = newValue;
        foreach (var rigidbody in ActiveRigidbodies())
        {
            if (rigidbody == own || rigidbody.sceneObject.name == WeaponName) continue;
            rigidbody.isKinematic = newValue;
        }
    }

    /// <summary>Every ragdoll body but the weapon's becomes physical.</summary>
    public void EnablePhysics() => setKinematic(false);

    /// <summary>Every body of the enemy becomes kinematic, the weapon's included.</summary>
    public void DisablePhysics()
    {
        foreach (var rigidbody in ActiveRigidbodies()) rigidbody.isKinematic = true;
    }

    /// <summary>
    /// A corpse that has come to rest is frozen where it lies: a ragdoll left to the solver keeps trembling on its
    /// joint limits and never sleeps, and a level of corpses then costs more than the living. One that fell far below
    /// the level is frozen out of sight.
    /// </summary>
    private IEnumerator FreezeWhenSettled()
    {
        var still = 0f;
        while (true)
        {
            yield return Wait.PhysicsStep;
            var fastest = 0f;
            foreach (var rigidbody in ActiveRigidbodies())
            {
                if (!rigidbody.isKinematic) fastest = MathF.Max(fastest, rigidbody.velocity.Length());
            }
            still = fastest < SettledSpeed ? still + Time.fixedDeltaTime : 0f;
            if (still >= SettledSeconds || body.transform.position.Y < startY - FallenOutOfSight)
            {
                DisablePhysics();
                yield break;
            }
        }
    }

    /// <summary>Moves a joint's twist and first swing limits to the targets, eased by four times the delta or at once.</summary>
    private void SetLimits(SceneObject obj, bool lerp, float lowTwist, float highTwist, float swingLimit)
    {
        var t = lerp ? 4f * Time.deltaTime : 1f;
        var joint = obj.Get<CharacterJoint>()!;
        var low = joint.lowTwistLimit;
        low.limit = EulerMath.Lerp(low.limit, lowTwist, t);
        joint.lowTwistLimit = low;
        var high = joint.highTwistLimit;
        high.limit = EulerMath.Lerp(high.limit, highTwist, t);
        joint.highTwistLimit = high;
        var swing = joint.swing1Limit;
        swing.limit = EulerMath.Lerp(swing.limit, swingLimit, t);
        joint.swing1Limit = swing;
    }

    /// <summary>The get-up: lie for waitTime, lift the body kinematically, then let go so the blend can start.</summary>
    private IEnumerator HeadsUp()
    {
        // Lie still.
        yield return Wait.Seconds(waitTime);

        // A later knock-down runs its own get-up; the dead stay down.
        if (Time.time < timeOnGround + waitTime || enemyState == EnemyState.dead) yield break;

        // Take hold of the body.
        var bodyRigidbody = body.Get<Rigidbody>()!;
        bodyRigidbody.isKinematic = true;
        upState = GetUpState.movingUp;

        // Lift it upright while the neck, spine and forearms stiffen.
        while (body.transform.position.Y < transform.position.Y + LiftHeight)
        {
            if (upState != GetUpState.movingUp) yield break;
            SetLimits(head, true, 0f, 0f, 0f);
            SetLimits(spine, true, 0f, 0f, 0f);
            SetLimits(leftFore, true, -88f, -64f, 0f);
            SetLimits(rightFore, true, 52f, 64f, 0f);
            body.transform.position += Vector3.UnitY * (LiftSpeed * Time.deltaTime);
            var current = body.transform.rotation;
            var upright = EulerMath.FromEuler(0f, EulerMath.ToEuler(current).Y, 0f);
            body.transform.rotation = Quaternion.Lerp(current, upright, Math.Clamp(4f * Time.deltaTime, 0f, 1f));
            yield return Wait.PhysicsStep;
        }

        // Let go; the next frame tick starts the blend.
        if (upState == GetUpState.movingUp)
        {
            bodyRigidbody.isKinematic = false;
            ragdolled = false;
        }
    }

    /// <summary>Frame-tick step: once the get-up lets go of a ragdoll, the animation takes over from the ragdoll pose.</summary>
    private void BlendStart()
    {
        if (ragdolled && !oldRagdolled)
        {
            oldRagdolled = true;
            return;
        }
        if (ragdolled || !oldRagdolled || state != RagdollState.ragdolled) return;

        // a-d. Animation drives the skeleton again, starting from the stored pose.
        setKinematic(true);
        ragdollingEndTime = Time.time;
        anim.enabled = true;
        enemyState = EnemyState.idle;
        state = RagdollState.blendToAnim;

        // e. The pose the blend starts from.
        foreach (var part in bodyParts)
        {
            part.storedRotation = part.transform.rotation;
            part.storedPosition = part.transform.position;
        }

        // f.
        ragdolledHipPosition = Hips().position;

        // g. The enemy stands up facing where its body faces.
        var facing = body.transform.forward;
        facing.Y = 0f;
        if (facing.LengthSquared() > 1e-12f)
        {
            transform.rotation = EulerMath.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        }
    }

    protected override void OnLateFrame()
    {
        // A dead enemy is a ragdoll again: a blend cut short by a death leaves its pose and its dead face alone.
        if (state != RagdollState.blendToAnim || enemyState == EnemyState.dead) return;
        var now = Time.time;
        var hips = Hips();

        // Re-placing: the root goes under the lifted hips, on the ground.
        if (now <= ragdollingEndTime + animationToGetUpTransitionTime)
        {
            var offset = ragdolledHipPosition - hips.position;
            var placed = transform.position + offset;
            var ground = RagdollGround.HeightBelow(Physics, transform.position + Vector3.UnitY, transform);
            transform.position = new Vector3(placed.X, ground, placed.Z);
        }

        // Weight of the ragdoll pose: 1 while re-placing, then falling to 0 over the blend time.
        var w = Math.Clamp(1f - (now - ragdollingEndTime - animationToGetUpTransitionTime) / ragdollToAnimationBlendTime, 0f, 1f);

        // Every node but the root eases from the stored pose to the animated one; only the hips take a position.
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

        // Standing again.
        if (w == 0f)
        {
            state = RagdollState.animated;
            SetLimits(head, false, -40f, 25f, 25f);
            // The spine's high twist equals its low twist.
            SetLimits(spine, false, -20f, -20f, 10f);
            SetLimits(leftArm, false, -85f, 10f, 80f);
            SetLimits(leftFore, false, -135f, 0f, 0f);
            SetLimits(rightArm, false, -10f, 85f, 85f);
            SetLimits(rightFore, false, -2f, 130f, 0f);
            SetFaceByType(FaceType.angry);
        }
    }

    private Transform Hips() => anim.GetBoneTransform(HumanBone.Hips)!;

    private List<Rigidbody> ActiveRigidbodies()
    {
        rigidbodyBuffer.Clear();
        sceneObject.CollectInChildren(rigidbodyBuffer);
        return rigidbodyBuffer;
    }
}
