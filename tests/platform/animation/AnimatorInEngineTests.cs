/*
 * Checks the animator as part of the running engine: its place in the frame, what stops it, the
 * pose it falls back to, bone lookup, pose sampling and clean-up after destruction. Most tests
 * start from Turning, whose hips turn one degree per 1/60 s frame, so a yaw in degrees can be read
 * as a count of animated frames. Bones are often moved by hand between frames to show whether the
 * animator writes them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Xunit;

namespace Hatchet.Platform.Tests.Animation;

public sealed class AnimatorInEngineTests
{
    private const float Frame = 1f / 60f;

    // Hips turn 60 degrees a second, for ever; an event at the very start of each pass.
    private static AnimationFixture Turning()
    {
        var f = new AnimationFixture();
        var controller = new AnimatorController("turning");
        controller.AddState("turn", AnimationFixture.Turn("turn", "Hips", 1f, 0f, 60f, loop: true).AddEvent(0f, "Begin"));
        f.animator.controller = controller;
        return f;
    }

    [Fact]
    public void The_engine_advances_animation_after_the_frame_ticks_and_before_the_late_ticks()
    {
        var f = Turning();
        var probe = f.root.Add<Probe>();
        // Set before the first frame, because the probe's hooks read the bone without a null
        // check.
        probe.bone = f.hips;

        f.engine.Frame(Frame);
        f.engine.Frame(Frame);

        // OnFrame sees the yaw left by the frame before, and OnLateFrame sees the new one, a
        // degree further. Begin fires between them in the first frame and not in the second, which
        // is still in the same pass.
        Assert.Equal(new[] { "frame 0", "Begin", "late 1", "frame 1", "late 2" }, probe.calls);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_alone_and_resumes_where_it_stopped()
    {
        var f = Turning();
        // 30 frames are half a pass, so the hips stop at 30 degrees.
        for (var i = 0; i < 30; i++) f.engine.Frame(Frame);
        var stoppedAt = f.animator.normalizedTime;

        f.animator.enabled = false;
        // A turn about x and a shifted position are values the clip would never give, so a write
        // by the disabled animator would show.
        f.hips.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        f.hips.localPosition = new Vector3(3f, 0.2f, 0f);
        for (var i = 0; i < 30; i++) f.engine.Frame(Frame);

        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f), f.hips.localRotation);
        Assert.Equal(new Vector3(3f, 0.2f, 0f), f.hips.localPosition);
        Assert.Equal(stoppedAt, f.animator.normalizedTime);

        f.animator.enabled = true;
        f.engine.Frame(Frame);
        // 31 is the 30 degrees from before plus one frame: the time spent disabled is not made up,
        // and the pose set by hand is overwritten.
        AnimationFixture.AssertYaw(31f, f.hips);
    }

    [Fact]
    public void The_rest_pose_is_the_pose_as_built_even_for_an_animator_disabled_from_the_start_or_given_a_new_controller()
    {
        var f = new AnimationFixture();
        var controller = new AnimatorController("c");
        controller.AddState("bend", AnimationFixture.Hold("bend", "Spine", 40f));
        controller.AddState("nod", AnimationFixture.Hold("nod", "Head", 20f));
        f.animator.controller = controller;
        f.animator.enabled = false;
        f.engine.Frame(Frame);

        // Moved by hand after a frame has run with the animator disabled. "nod" has no key for the
        // spine, so the spine must go back to its built yaw of 0 and not stay at 70.
        f.spine.localRotation = EulerMath.FromEuler(0f, 70f, 0f);
        f.animator.enabled = true;
        f.animator.Play("nod");
        f.engine.Frame(Frame);
        AnimationFixture.AssertYaw(0f, f.spine);

        var second = new AnimatorController("second");
        second.AddState("nod", AnimationFixture.Hold("nod2", "Head", -20f));
        second.AddState("bend", AnimationFixture.Hold("bend2", "Spine", 10f));
        // The head stands at 20 from the first "nod" when the controller is swapped. A rest pose
        // taken at this moment would bring the head back to 20 or so under "bend", where the built
        // pose gives 0.
        f.animator.controller = second;
        f.engine.Frame(Frame);
        f.animator.Play("bend");
        f.engine.Frame(Frame);
        AnimationFixture.AssertYaw(0f, f.head);
    }

    [Fact]
    public void Animators_on_inactive_objects_stand_still_and_a_time_scale_of_zero_holds_every_animator()
    {
        var f = Turning();
        f.engine.Frame(Frame);

        f.root.SetActive(false);
        f.engine.Frame(0.5f);
        // Made active again before the time scale drops to 0, so each half-second frame tests one
        // cause alone. If either counted, the time would be about 0.52 instead of 1/60.
        f.root.SetActive(true);
        f.engine.time.timeScale = 0f;
        f.engine.Frame(0.5f);

        Assert.Equal(1f / 60f, f.animator.normalizedTime, 5);
    }

    [Fact]
    public void The_same_frames_give_the_same_pose()
    {
        static Quaternion Run()
        {
            var f = Turning();
            // Uneven steps add up to a little over two passes, so the looping is covered as well;
            // the two runs use separate engines and must match without tolerance.
            for (var i = 0; i < 100; i++) f.engine.Frame(i % 3 == 0 ? 0.031f : Frame);
            return f.hips.localRotation;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Figures_sharing_a_clip_each_take_their_own_moment_of_it()
    {
        // Three figures on one clip in one engine: two started together, one a quarter second later and at half speed.
        var f = Turning();
        // This is the whole controller, shared by the three animators, so playback time and speed
        // have to be kept per animator.
        var clip = f.animator.controller!;
        var figures = new List<Transform> { f.hips };
        var animators = new List<Animator> { f.animator };
        for (var i = 0; i < 2; i++)
        {
            var root = f.engine.scene.Create("Figure " + i);
            figures.Add(f.engine.scene.Create("Hips", root).transform);
            var animator = root.Add<Animator>();
            animator.controller = clip;
            animators.Add(animator);
        }
        // The third figure misses 15 frames, a quarter second. It then plays 30 frames at half
        // speed, 0.5 * 0.5 = 0.25 of a pass or 15 degrees, while the others reach 0.75 or 45
        // degrees.
        animators[2].enabled = false;
        for (var i = 0; i < 15; i++) f.engine.Frame(Frame);
        animators[2].enabled = true;
        animators[2].speed = 0.5f;
        for (var i = 0; i < 30; i++) f.engine.Frame(Frame);

        // Three quarters of a pass for the two, a quarter for the late one.
        Assert.Equal(figures[0].localRotation, figures[1].localRotation);
        AnimationFixture.AssertYaw(45f, figures[0], 0.1f);
        AnimationFixture.AssertYaw(15f, figures[2], 0.1f);
    }

    [Fact]
    public void The_hips_are_found_by_name_or_by_an_explicit_mapping()
    {
        var f = Turning();
        Assert.Same(f.hips, f.animator.GetBoneTransform(HumanBone.Hips));
        Assert.Same(f.head, f.animator.GetBoneTransform(HumanBone.Head));
        // The rig has no foot, and a missing bone gives null instead of an exception.
        Assert.Null(f.animator.GetBoneTransform(HumanBone.LeftFoot));

        f.animator.MapHumanBone(HumanBone.Chest, f.spine);
        Assert.Same(f.spine, f.animator.GetBoneTransform(HumanBone.Chest));

        // Has the right name but is created outside the figure, so mapping it is refused.
        var stranger = f.engine.scene.Create("Hips").transform;
        Assert.Throws<ArgumentException>(() => f.animator.MapHumanBone(HumanBone.Hips, stranger));
    }

    [Fact]
    public void Sampling_a_pose_reads_a_state_at_a_time_without_touching_bones_or_playback()
    {
        var f = new AnimationFixture();
        var controller = new AnimatorController("enemy");
        controller.AddState("idle", AnimationFixture.Hold("idle", "Hips", 0f));
        // The hips have keys for turn and position, the spine for turn alone, and the head has
        // none.
        controller.AddState("getUp", new AnimationClip("getUp", 1f)
            .Rotate("Hips", 0f, 0f, 0f, 0f).Rotate("Hips", 1f, 0f, 90f, 0f)
            .Move("Hips", 0f, new Vector3(0f, 0.2f, 0f)).Move("Hips", 1f, new Vector3(0f, 1f, 0f))
            .Rotate("Spine", 0f, 0f, 10f, 0f));
        f.animator.controller = controller;
        f.engine.Frame(Frame);
        var pose = new Dictionary<Transform, (Vector3 localPosition, Quaternion localRotation)>();

        Assert.True(f.animator.SamplePose("getUp", 0.5f, pose));

        // Two entries, because the head is not keyed by the state and is left out.
        Assert.Equal(2, pose.Count);
        // Halfway between the heights 0.2 and 1 is 0.6, and halfway between 0 and 90 degrees is
        // 45. The spine has no position key, so its entry carries its own 0.3.
        AnimationFixture.AssertNear(new Vector3(0f, 0.6f, 0f), pose[f.hips].localPosition);
        Assert.True(EulerMath.Angle(EulerMath.FromEuler(0f, 45f, 0f), pose[f.hips].localRotation) < 0.01f);
        AnimationFixture.AssertNear(new Vector3(0f, 0.3f, 0f), pose[f.spine].localPosition);
        // The figure itself still shows "idle" at its built height.
        AnimationFixture.AssertYaw(0f, f.hips);
        AnimationFixture.AssertNear(new Vector3(0f, 1f, 0f), f.hips.localPosition);
        Assert.True(f.animator.IsInState("idle"));
        // A state the controller does not have gives false.
        Assert.False(f.animator.SamplePose("fly", 0f, pose));
    }

    [Fact]
    public void A_destroyed_animator_leaves_the_system_and_a_destroyed_bone_is_skipped()
    {
        var f = Turning();
        f.engine.Frame(Frame);
        Assert.Equal(1, f.engine.animation.animatorCount);

        f.engine.scene.Destroy(f.hips.sceneObject);
        f.engine.Frame(Frame);
        // Two frames have been played, 2/60 of a pass; the bound of 1.5 frames tells that from a
        // stop after the first, with room for rounding.
        Assert.True(f.animator.normalizedTime > 1.5f / 60f);
        f.engine.scene.Destroy(f.root);
        f.engine.Frame(Frame);

        Assert.Equal(0, f.engine.animation.animatorCount);
    }

    // Records what the hips look like in each hook, as whole degrees of yaw (one frame turns them by one degree).
    private sealed class Probe : Behaviour
    {
        public Transform bone = null!;

        public List<string> calls { get; } = new();

        /// <summary>
        /// Called through the clip's event of the same name, so the probe must sit on the
        /// animator's object.
        /// </summary>
        public void Begin() => calls.Add("Begin");

        protected internal override void OnFrame() => calls.Add("frame " + MathF.Round(AnimationFixture.Yaw(bone)));

        protected internal override void OnLateFrame() => calls.Add("late " + MathF.Round(AnimationFixture.Yaw(bone)));
    }
}
