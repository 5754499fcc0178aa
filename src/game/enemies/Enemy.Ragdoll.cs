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

    /// <summary>
    /// Both swing limits of the elbows, degrees: a small round cone. A cone squeezed to nothing on one side makes a
    /// lying forearm tremble on its limit for ever.
    /// </summary>
    public const float ForearmSwing = 5f;

    // The lift raises the body to this height above the root, at this speed in units per second.
    private const float LiftHeight = 0.47f;
    private const float LiftSpeed = 0.3f;

    // A corpse this far below its starting height has fallen out of the level.
    private const float FallenOutOfSight = 15f;

    // A corpse whose trunk moves slower than this (m/s) and turns slower than this (rad/s) for this long (s) is put to sleep.
    private const float SettledSpeed = 0.3f;
    private const float SettledTurn = 0.5f;
    private const float SettledSeconds = 1f;

    // Drag per second on a corpse's bones, turning and moving.
    private const float CorpseAngularDrag = 3f;
    private const float CorpseDrag = 0.2f;

    private bool stoppedFalling;

    /// <summary>
    /// Frame-tick step of the dead: a corpse that fell far below the level, out of sight, stops falling.
    /// </summary>
    private void StopWhenOutOfSight()
    {
        if (stoppedFalling || !(body.transform.position.Y < startY - FallenOutOfSight)) return;
        stoppedFalling = true;
        DisablePhysics();
    }

    /// <summary>
    /// A corpse stays a ragdoll. Once it has landed its limbs are damped more than a living one's; once its trunk has lain
    /// still for a second it is put to sleep, since limbs twitching on their limits would keep it awake
    /// for ever. Asleep, it costs nothing until a blast, a floor giving way, an axe or a body wakes it; then it
    /// settles and sleeps again.
    /// </summary>
    private IEnumerator SleepWhenSettled()
    {
        var damped = false;
        var trunk = body.Get<Rigidbody>()!;
        var still = 0f;
        while (!stoppedFalling)
        {
            yield return Wait.PhysicsStep;
            var resting = !trunk.IsSleeping() && trunk.velocity.Length() < SettledSpeed && trunk.angularVelocity.Length() < SettledTurn;
            still = resting ? still + Time.fixedDeltaTime : 0f;
            if (resting && !damped)
            {
                // Landed: the limbs are calmed from here, so the flight of a blast is not cut short.
                damped = true;
                foreach (var rigidbody in ActiveRigidbodies())
                {
                    if (rigidbody.isKinematic) continue;
                    rigidbody.angularDrag = CorpseAngularDrag;
                    rigidbody.drag = CorpseDrag;
                }
            }
            if (still < SettledSeconds) continue;
            still = 0f;
            foreach (var rigidbody in ActiveRigidbodies())
            {
                if (!rigidbody.isKinematic) rigidbody.Sleep();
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
            // A hit stops the lift; so does a death, which leaves the body to the physics.
            if (upState != GetUpState.movingUp || enemyState == EnemyState.dead) yield break;
            SetLimits(head, true, 0f, 0f, 0f);
            SetLimits(spine, true, 0f, 0f, 0f);
            SetLimits(leftFore, true, -88f, -64f, ForearmSwing);
            SetLimits(rightFore, true, 52f, 64f, ForearmSwing);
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
        SetLimits(leftFore, false, -135f, 0f, ForearmSwing);
        SetLimits(rightArm, false, -10f, 85f, 85f);
        SetLimits(rightFore, false, -2f, 130f, ForearmSwing);
        SetFaceByType(FaceType.angry);
    }
}
