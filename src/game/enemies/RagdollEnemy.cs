using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Enemies;

/// <summary>
/// What both enemy behaviours share of the ragdoll: the physics switch, the knock-down, and the blend from the
/// ragdoll pose back into the animation once the get-up lets go. Each behaviour keeps its own get-up lift.
/// </summary>
public abstract class RagdollEnemy : Behaviour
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

    public SceneObject body = null!;

    /// <summary>Seconds a knocked-down enemy lies before it gets up.</summary>
    public float waitTime = 3f;

    public float timeOnGround;
    public bool ragdolled;
    public bool oldRagdolled;
    public RagdollState state = RagdollState.animated;
    public float ragdollToAnimationBlendTime = 0.5f;
    public float animationToGetUpTransitionTime = 0.05f;
    public float ragdollingEndTime;
    public Vector3 ragdolledHipPosition;
    public List<BodyPart> bodyParts = new();
    public Animator anim = null!;
    public GetUpState upState = GetUpState.idle;

    // The animated pose of every body part, taken before the blend writes any of them.
    private Vector3[] animatedPositions = Array.Empty<Vector3>();
    private Quaternion[] animatedRotations = Array.Empty<Quaternion>();
    private readonly List<Rigidbody> rigidbodyBuffer = new();

    /// <summary>True once the enemy is dead: the blend leaves a dead enemy's pose alone.</summary>
    protected abstract bool IsDead { get; }

    /// <summary>Makes every ragdoll body on an active node kinematic or physical; the weapon keeps its own setting.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name.")]
    public void setKinematic(bool newValue)
    {
        foreach (var rigidbody in ActiveRigidbodies())
        {
            if (rigidbody.sceneObject.name != WeaponName) rigidbody.isKinematic = newValue;
        }
    }

    /// <summary>Every ragdoll body but the weapon's becomes physical.</summary>
    public void EnablePhysics() => setKinematic(false);

    /// <summary>Every body of the enemy becomes kinematic, the weapon's included.</summary>
    public void DisablePhysics()
    {
        foreach (var rigidbody in ActiveRigidbodies()) rigidbody.isKinematic = true;
    }

    /// <summary>The knock-down: the animation lets go and the enemy lies as a ragdoll from now.</summary>
    protected void LieDown()
    {
        upState = GetUpState.hit;
        anim.enabled = false;
        timeOnGround = Time.time;
        ragdolled = true;
        EnablePhysics();
        state = RagdollState.ragdolled;
    }

    /// <summary>
    /// Frame-tick step: once the get-up lets go of a ragdoll, animation drives the skeleton again from the stored pose.
    /// True on the frame the blend starts.
    /// </summary>
    protected bool BlendStart()
    {
        if (ragdolled && !oldRagdolled)
        {
            oldRagdolled = true;
            return false;
        }
        if (ragdolled || !oldRagdolled || state != RagdollState.ragdolled) return false;

        setKinematic(true);
        ragdollingEndTime = Time.time;
        anim.enabled = true;
        state = RagdollState.blendToAnim;

        // The pose the blend starts from.
        foreach (var part in bodyParts)
        {
            part.storedRotation = part.transform.rotation;
            part.storedPosition = part.transform.position;
        }
        ragdolledHipPosition = Hips().position;

        // The enemy stands up facing where its body faces.
        var facing = body.transform.forward;
        facing.Y = 0f;
        if (facing.LengthSquared() > VectorMath.TinyLengthSquared)
        {
            transform.rotation = EulerMath.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        }
        return true;
    }

    protected override void OnLateFrame()
    {
        // A dead enemy is a ragdoll again: a blend cut short by a death leaves its pose alone.
        if (state != RagdollState.blendToAnim || IsDead) return;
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
            if (part.transform == hips) hips.position = VectorMath.Lerp(animatedPositions[i], part.storedPosition, w);
            part.transform.rotation = EulerMath.Slerp(animatedRotations[i], part.storedRotation, w);
        }

        if (w == 0f)
        {
            state = RagdollState.animated;
            StoodUp();
        }
    }

    /// <summary>Called when the blend has ended and the enemy stands on its animation again.</summary>
    protected virtual void StoodUp() { }

    /// <summary>Collects every active node but the weapon and the named one as the parts of the blend.</summary>
    protected void CollectBodyParts(Transform node, string? skipped)
    {
        var obj = node.sceneObject;
        if (obj.activeInHierarchy && obj.name != WeaponName && obj.name != skipped) bodyParts.Add(new BodyPart(node));
        foreach (var child in node.children) CollectBodyParts(child, skipped);
    }

    protected Transform Hips() => anim.GetBoneTransform(HumanBone.Hips)!;

    protected List<Rigidbody> ActiveRigidbodies()
    {
        rigidbodyBuffer.Clear();
        sceneObject.CollectInChildren(rigidbodyBuffer);
        return rigidbodyBuffer;
    }
}
