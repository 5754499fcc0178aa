using System;
using System.Collections;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Enemies;

// The ragdoll: switching physics on and off, the get-up lift, and the blend from the ragdoll pose into the animation.
public sealed partial class Enemy
{
    internal const string FaceName = "Face";

    // The lift raises the body to this height above the root, at this speed in units per second.
    private const float LiftHeight = 0.47f;
    private const float LiftSpeed = 0.3f;

    // A corpse whose fastest bone moves slower than this (m/s) for this long (s) has come to rest.
    private const float SettledSpeed = 0.5f;
    private const float SettledSeconds = 1f;
    private const float FallenOutOfSight = 15f;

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
        low.limit = VectorMath.Lerp(low.limit, lowTwist, t);
        joint.lowTwistLimit = low;
        var high = joint.highTwistLimit;
        high.limit = VectorMath.Lerp(high.limit, highTwist, t);
        joint.highTwistLimit = high;
        var swing = joint.swing1Limit;
        swing.limit = VectorMath.Lerp(swing.limit, swingLimit, t);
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

    protected override bool IsDead => enemyState == EnemyState.dead;

    // Standing again: the joints get their fighting limits and the face its anger.
    protected override void StoodUp()
    {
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
