/*
 * Follows a knocked-down enemy from the hit through lying, lifting and blending back to its
 * animation, and checks what a second hit or a death does at each point. Two fields carry the
 * progress: state goes from ragdolled through blendToAnim to animated, while upState goes from hit
 * to movingUp. The tests run the scene until one of these changes and then compare times, joint
 * limits or bone poses. Times are seen a frame at a time, so the ranges leave a few frames of
 * slack.
 */
using System;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Xunit;
using static Hatchet.Game.Enemies.Enemy;
using static Hatchet.Game.Enemies.RagdollEnemy;
using Placed = Hatchet.Game.Tests.Enemies.EnemyScene.Placed;

namespace Hatchet.Game.Tests.Enemies;

public sealed class RagdollTests
{
    /// <summary>
    /// A body hit costs 1 health and no test here lands more than two on this entry, so 9 keeps the
    /// enemy alive. The tests share the object, so one that needs other values makes its own.
    /// </summary>
    private static readonly EnemyEntry Tough = new() { health = 9 };

    /// <summary>
    /// Reads the joint's limits as they are now, in the order low twist, high twist, swing. The
    /// get-up changes them, so when it is called matters.
    /// </summary>
    private static (float low, float high, float swing) Limits(SceneObject part)
    {
        var joint = part.Get<CharacterJoint>()!;
        return (joint.lowTwistLimit.limit, joint.highTwistLimit.limit, joint.swing1Limit.limit);
    }

    /// <summary>
    /// Single throws if no rigidbody or more than one carries the weapon's name, so a changed rig
    /// fails here. Bones takes all the others.
    /// </summary>
    private static Rigidbody Sword(Enemy e) => e.sceneObject.GetAllInChildren<Rigidbody>().Single(rb => rb.sceneObject.name == WeaponName);

    private static Rigidbody[] Bones(Enemy e) => e.sceneObject.GetAllInChildren<Rigidbody>().Where(rb => rb.sceneObject.name != WeaponName).ToArray();

    /// <summary>Runs until the predicate holds and returns the game time it first held at.</summary>
    private static float TimeWhen(EnemyScene scene, Func<bool> predicate, float maxSeconds)
    {
        // Fails the test on a timeout, so callers can use the returned time without checking it.
        Assert.True(scene.RunUntil(predicate, maxSeconds));
        return scene.time;
    }

    [Fact]
    public void A_knock_down_makes_every_bone_but_the_sword_physical_and_the_get_up_makes_them_kinematic_again()
    {
        using var scene = EnemyScene.One(Tough);
        var e = scene.enemy;
        scene.Hit(e.body);
        Assert.All(Bones(e), rb => Assert.False(rb.isKinematic));
        Assert.True(Sword(e).isKinematic);

        // The sword keeps whatever it was set to through the get-up; only DisablePhysics changes it.
        Sword(e).isKinematic = false;
        // The blend begins once the lift has let go of the body, and by then the bones must be
        // kinematic again so that the animation can move them.
        Assert.True(scene.RunUntil(() => e.state == RagdollState.blendToAnim, 8f));
        Assert.All(Bones(e), rb => Assert.True(rb.isKinematic));
        Assert.False(Sword(e).isKinematic);
        e.DisablePhysics();
        Assert.True(Sword(e).isKinematic);
    }

    [Fact]
    public void The_enemy_lies_for_its_wait_time_then_is_lifted_released_and_blended_back_standing_and_angry()
    {
        using var scene = EnemyScene.One(Tough);
        var e = scene.enemy;
        // Taken before the hit as the base for the easing check, because the lift overwrites the
        // joint's limits.
        var contentHead = Limits(e.head);
        scene.Hit(e.body);
        var hitAt = scene.time;
        Assert.Equal((RagdollState.ragdolled, GetUpState.hit, hitAt), (e.state, e.upState, e.timeOnGround));

        var liftAt = TimeWhen(scene, () => e.upState == GetUpState.movingUp, 8f);
        Assert.InRange(liftAt - hitAt, e.waitTime, e.waitTime + 0.04f);
        // The lift eases the neck toward stiff by four times the frame's delta, then on every physics step.
        Assert.Equal(contentHead.low * (1f - 4f * (1f / 60f)), Limits(e.head).low, 3);
        var body = e.body.transform.position.Y;
        scene.Frame(3);
        Assert.True(e.body.transform.position.Y > body);
        // The body rises while kinematic, so the lift moves it directly rather than by force.
        Assert.True(e.body.Get<Rigidbody>()!.isKinematic);

        var blendAt = TimeWhen(scene, () => e.state == RagdollState.blendToAnim, 6f);
        Assert.Equal(EnemyState.idle, e.enemyState);
        Assert.True(e.anim.enabled);
        Assert.Equal(blendAt, e.ragdollingEndTime);

        var standAt = TimeWhen(scene, () => e.state == RagdollState.animated, 2f);
        // The ragdoll pose is held for 0.05 s and then blended for 0.5 s, which gives 0.55 s. The
        // rest of the range is three frames of slack.
        Assert.InRange(standAt - blendAt, 0.55f, 0.6f);
        Assert.Equal(FaceType.angry, e.faceType);
        // Standing up does not reset upState. It stays at movingUp until the next hit, so read it
        // together with state.
        Assert.Equal(GetUpState.movingUp, e.upState);
        // Once the enemy stands, the joints have these fixed limits, whatever the lift had eased
        // them to.
        Assert.Equal((-40f, 25f, 25f), Limits(e.head));
        Assert.Equal((-20f, -20f, 10f), Limits(e.spine));
        Assert.Equal((-85f, 10f, 80f), Limits(e.leftArm));
        Assert.Equal((-135f, 0f, ForearmSwing), Limits(e.leftFore));
        Assert.Equal((-10f, 85f, 85f), Limits(e.rightArm));
        Assert.Equal((-2f, 130f, ForearmSwing), Limits(e.rightFore));
    }

    [Fact]
    public void During_the_first_twentieth_of_a_second_the_bones_keep_the_ragdoll_pose_while_the_root_goes_under_the_hips()
    {
        using var scene = EnemyScene.One(Tough);
        var e = scene.enemy;
        var start = e.transform.position;
        scene.Hit(e.body);
        Assert.True(scene.RunUntil(() => e.state == RagdollState.blendToAnim, 8f));
        var spine = e.bodyParts.Single(p => p.transform.sceneObject == e.spine);
        var hips = e.anim.GetBoneTransform(HumanBone.Hips)!;

        // This frame's late tick has already run the re-placing.
        Assert.True(EulerMath.Angle(spine.storedRotation, e.spine.transform.rotation) < 0.5f);
        // The root was moved under the body, yet the hips must still be where the ragdoll left
        // them, or the enemy would visibly jump.
        Assert.True(Vector3.Distance(e.ragdolledHipPosition, hips.position) < 1e-3f);
        Assert.Equal(0f, e.transform.position.Y, 4);
        Assert.NotEqual(start, e.transform.position);

        // Half way through the blend the pose lies between the stored one and the animation's.
        scene.RunUntil(() => scene.time >= e.ragdollingEndTime + e.animationToGetUpTransitionTime + 0.25f, 1f);
        // The angle is measured from the stored pose, so it grows as the animation takes over. The
        // time is 0.25 s into the 0.5 s blend.
        var halfway = EulerMath.Angle(spine.storedRotation, e.spine.transform.rotation);
        Assert.True(halfway > 0.5f);
        scene.RunUntil(() => e.state == RagdollState.animated, 1f);
        Assert.True(EulerMath.Angle(spine.storedRotation, e.spine.transform.rotation) > halfway);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.3f, 0f)]
    public void The_get_up_stands_the_enemy_on_the_highest_ground_under_it_never_below_zero(float groundTop, float expected)
    {
        using var scene = EnemyScene.With(true, null, groundTop, new Placed(Tough, 1, new Vector3(0f, groundTop, 8f)));
        var e = scene.enemy;
        scene.Hit(e.body);
        Assert.True(scene.RunUntil(() => e.state == RagdollState.blendToAnim, 8f));
        // Ground at 0.5 puts the root at 0.5, while ground at -0.3 gives 0, because the height
        // never goes below zero.
        Assert.Equal(expected, e.transform.position.Y, 3);
    }

    [Fact]
    public void A_second_hit_while_lying_restarts_the_wait_from_that_hit()
    {
        using var scene = EnemyScene.One(Tough);
        var e = scene.enemy;
        scene.Hit(e.body);
        scene.Seconds(2f);
        scene.Hit(e.body);
        var second = scene.time;
        var liftAt = TimeWhen(scene, () => e.upState == GetUpState.movingUp, 8f);
        // Had the wait run on from the first hit, the lift would have come about 2 s too early for
        // this range.
        Assert.InRange(liftAt - second, e.waitTime, e.waitTime + 0.04f);
    }

    [Fact]
    public void A_hit_during_the_lift_drops_the_enemy_and_the_lift_starts_over_after_a_full_wait()
    {
        using var scene = EnemyScene.One(Tough);
        var e = scene.enemy;
        scene.Hit(e.body);
        Assert.True(scene.RunUntil(() => e.upState == GetUpState.movingUp, 8f));
        scene.Frame(5);
        scene.Hit(e.body);
        var dropped = scene.time;
        Assert.False(e.body.Get<Rigidbody>()!.isKinematic);
        scene.Frame(5);
        // Five frames later upState is still hit, so the interrupted lift is not running on in the
        // background.
        Assert.Equal(GetUpState.hit, e.upState);
        var liftAt = TimeWhen(scene, () => e.upState == GetUpState.movingUp, 8f);
        Assert.InRange(liftAt - dropped, e.waitTime, e.waitTime + 0.04f);
    }

    [Fact]
    public void A_hit_during_the_blend_stops_it_at_once_and_ragdolls_from_the_half_blended_pose()
    {
        using var scene = EnemyScene.One(Tough);
        var e = scene.enemy;
        scene.Hit(e.body);
        Assert.True(scene.RunUntil(() => e.state == RagdollState.blendToAnim, 8f));
        // The blend takes about 0.55 s in all, so 0.2 s lands inside it.
        scene.Seconds(0.2f);
        scene.Hit(e.body);
        Assert.Equal(RagdollState.ragdolled, e.state);
        Assert.False(e.anim.enabled);
        scene.Seconds(1f);
        // By now an uninterrupted blend would have ended and set state to animated. Still being
        // ragdolled proves that the hit stopped it.
        Assert.Equal(RagdollState.ragdolled, e.state);
        Assert.True(scene.RunUntil(() => e.state == RagdollState.animated, 8f));
    }

    [Fact]
    public void A_death_during_the_blend_leaves_the_dead_pose_and_face_alone()
    {
        using var scene = EnemyScene.One(Tough);
        var e = scene.enemy;
        scene.Hit(e.body);
        Assert.True(scene.RunUntil(() => e.state == RagdollState.blendToAnim, 8f));
        e.HitByExplosion(true);
        scene.Seconds(1f);
        // The explosion leaves state as it found it. That it never reaches animated shows the
        // blend was cut off before its end, where the angry face would have replaced the dead one.
        Assert.Equal(RagdollState.blendToAnim, e.state);
        Assert.Equal(FaceType.dead, e.faceType);
        Assert.Equal(FaceTextures.All[DeadFace], EnemyScene.Face(e));
        Assert.All(Bones(e), rb => Assert.False(rb.isKinematic));
    }

    [Fact]
    public void A_knocked_down_enemy_that_lies_on_comes_to_rest_instead_of_trembling()
    {
        // The long wait keeps the get-up from starting during the 7 s of the test.
        using var scene = EnemyScene.One(new EnemyEntry { health = 9, waitTime = 100f });
        var e = scene.enemy;
        scene.Hit(e.body);
        scene.Seconds(3f);

        // Between 3 and 7 s after the hit each forearm turns more than a degree in few frames, and not far in all.
        var fores = new[] { e.leftFore, e.rightFore };
        var last = fores.Select(f => f.transform.rotation).ToArray();
        var jumpy = new int[2];
        var summed = new float[2];
        var frames = 0;
        for (var end = scene.time + 4f; scene.time < end; frames++)
        {
            scene.Frame();
            for (var i = 0; i < 2; i++)
            {
                var now = fores[i].transform.rotation;
                // The angle between two rotations is twice the arc cosine of their dot product; a
                // turn of 1 degree gives about 0.99996. Abs is needed because a quaternion and its
                // negative are the same rotation, and Clamp because rounding can push the value
                // past 1, where Acos returns NaN.
                var turn = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(last[i], now)), 0f, 1f)) * 180f / MathF.PI;
                if (turn > 1f) jumpy[i]++;
                summed[i] += turn;
                last[i] = now;
            }
        }
        for (var i = 0; i < 2; i++)
        {
            // Four seconds are about 240 frames, so fewer than 24 may turn by more than a degree.
            Assert.True(jumpy[i] < frames / 10, $"{fores[i].name}: {jumpy[i]} of {frames} frames turned more than 1 degree");
            // The sum catches trembling too fine for the first check: half a degree in each of 240
            // frames would add up to 120.
            Assert.True(summed[i] < 20f, $"{fores[i].name}: turned {summed[i]:0} degrees in all");
        }
    }
}
