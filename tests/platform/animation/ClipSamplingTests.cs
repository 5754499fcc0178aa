/*
 * Checks how animation clips turn keys into bone poses, both through an animator and by asking a
 * track directly. Most tests build a clip, wrap it in a one-state controller with the Controller
 * helper, assign that to a new AnimationFixture's animator, advance it and read the bones' local
 * yaw or position. The pose reaches the bones during Update, so assertions about them come after
 * it, even when the step is zero seconds. Assigning the controller also freezes it and its clips,
 * so keys and states have to be added first.
 */
using System;
using System.Numerics;
using Hatchet.Platform.Animation;
using Xunit;

namespace Hatchet.Platform.Tests.Animation;

public sealed class ClipSamplingTests
{
    // Hips: yaw 0 at 0 s, 90 at 0.5 s, 30 at 1.5 s; position (0,1,0) at 0.5 s, (2,1,0) at 1.5 s. Length 2 s, held at the end.
    private static AnimationClip KeyedClip() =>
        new AnimationClip("keys", 2f)
            .Rotate("Hips", 0f, 0f, 0f, 0f)
            .Rotate("Hips", 0.5f, 0f, 90f, 0f)
            .Rotate("Hips", 1.5f, 0f, 30f, 0f)
            .Move("Hips", 0.5f, new Vector3(0f, 1f, 0f))
            .Move("Hips", 1.5f, new Vector3(2f, 1f, 0f));

    /// <summary>
    /// Rotation and position have separate keys, so each row checks two interpolations. At 0.51 s
    /// the yaw is 0.01 of the way from 90 to 30, giving 89.4, and x is 0.01 of the way from 0 to 2,
    /// giving 0.02. Before 0.5 s x stays at its first key's 0, and after 1.5 s both channels hold
    /// their last key.
    /// </summary>
    [Theory]
    [InlineData(0.00f, 0f, 0f)]
    [InlineData(0.01f, 1.8f, 0f)]
    [InlineData(0.25f, 45f, 0f)]
    [InlineData(0.49f, 88.2f, 0f)]
    [InlineData(0.50f, 90f, 0f)]
    [InlineData(0.51f, 89.4f, 0.02f)]
    [InlineData(1.00f, 60f, 1f)]
    [InlineData(1.49f, 30.6f, 1.98f)]
    [InlineData(1.50f, 30f, 2f)]
    [InlineData(1.51f, 30f, 2f)]
    [InlineData(2.00f, 30f, 2f)]
    public void Sampling_on_both_sides_of_each_key_interpolates_between_neighbours_and_holds_past_the_ends(float time, float yaw, float x)
    {
        var f = new AnimationFixture();
        f.animator.controller = Controller(KeyedClip());

        // Play takes a fraction of the clip, hence the division by its 2 s length. The zero-length
        // Update then writes the pose without moving the time on.
        f.animator.Play("s", time / 2f);
        f.animator.Update(0f);

        AnimationFixture.AssertYaw(yaw, f.hips);
        AnimationFixture.AssertNear(new Vector3(x, 1f, 0f), f.hips.localPosition);
    }

    [Fact]
    public void Tracks_sample_directly_with_the_same_rule()
    {
        // The track keeps three rotation keys apart from its two position keys. Position at 0.2 s
        // is before the first key and returns that key's value, and rotation at -1 s likewise
        // returns the first key's identity.
        var track = KeyedClip().FindTrack("Hips")!;
        Assert.Equal(3, track.rotationKeys.Count);
        AnimationFixture.AssertNear(new Vector3(0f, 1f, 0f), track.SamplePosition(0.2f));
        AnimationFixture.AssertNear(new Vector3(1f, 1f, 0f), track.SamplePosition(1f));
        Assert.True(Quaternion.Dot(track.SampleRotation(-1f), Quaternion.Identity) > 0.9999f);
    }

    /// <summary>
    /// The clip turns 90 degrees in 1 s. Looped, 2.75 s wraps to 0.75 s and gives 67.5, while
    /// unlooped it holds 90. The animator's normalizedTime is not wrapped or clamped in either
    /// case, so it still reads 2.75.
    /// </summary>
    [Theory]
    [InlineData(true, 1.25f, 22.5f)]
    [InlineData(true, 2.75f, 67.5f)]
    [InlineData(false, 1.25f, 90f)]
    [InlineData(false, 2.75f, 90f)]
    public void A_looping_clip_wraps_its_time_and_one_that_does_not_holds_its_last_pose(bool loop, float seconds, float yaw)
    {
        var f = new AnimationFixture();
        f.animator.controller = Controller(AnimationFixture.Turn("turn", "Hips", 1f, 0f, 90f, loop));

        f.animator.Update(seconds);

        AnimationFixture.AssertYaw(yaw, f.hips);
        Assert.Equal(seconds, f.animator.normalizedTime, 4);
    }

    [Fact]
    public void Bones_are_found_by_child_path_by_name_anywhere_below_and_by_the_empty_path()
    {
        var f = new AnimationFixture();
        var clip = new AnimationClip("paths", 1f)
            .Rotate("Hips/Spine", 0f, 0f, 10f, 0f)
            .Rotate("Head", 0f, 0f, 20f, 0f)
            .Rotate("", 0f, 0f, 30f, 0f);
        f.animator.controller = Controller(clip);

        f.animator.Update(0f);

        AnimationFixture.AssertYaw(10f, f.spine);
        AnimationFixture.AssertYaw(20f, f.head);
        AnimationFixture.AssertYaw(30f, f.root.transform);
        // The bones are listed in the order in which the clip's tracks were added, not in tree
        // order.
        Assert.Equal(new[] { f.spine, f.head, f.root.transform }, f.animator.animatedBones);
    }

    [Fact]
    public void Only_keyed_channels_are_written_and_a_state_that_does_not_key_a_bone_shows_its_rest_pose()
    {
        var f = new AnimationFixture();
        var controller = new AnimatorController("c");
        controller.AddState("bend", AnimationFixture.Hold("bend", "Spine", 40f));
        controller.AddState("still", AnimationFixture.Hold("still", "Head", 5f));
        f.animator.controller = controller;
        // No clip here keys the spine's position, so the value set from outside has to survive
        // both states. Its rotation is keyed by "bend" alone and has to return to yaw 0 once
        // "still" plays.
        f.spine.localPosition = new Vector3(0f, 0.3f, 0f);

        f.animator.Update(0.1f);
        AnimationFixture.AssertYaw(40f, f.spine);
        f.spine.localPosition = new Vector3(9f, 9f, 9f);
        f.animator.Play("still");
        f.animator.Update(0.1f);

        AnimationFixture.AssertYaw(0f, f.spine);
        AnimationFixture.AssertNear(new Vector3(9f, 9f, 9f), f.spine.localPosition);
    }

    [Fact]
    public void Broken_clips_are_refused_where_they_are_written()
    {
        // Assert.Throws wants the exact exception type, so a value outside its range and an
        // otherwise unusable argument stay distinct. The key at 1.5 s lies past the clip's 1 s
        // end, and an all-zero quaternion has no direction to normalise.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("zero", 0f));
        var clip = new AnimationClip("c", 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Rotate("Hips", 1.5f, 0f, 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(-0.1f, "Tick"));
        Assert.Throws<ArgumentException>(() => clip.Rotate("Hips", 0f, new Quaternion(0f, 0f, 0f, 0f)));
        Assert.Throws<ArgumentException>(() => clip.AddEvent(0.5f, " "));
    }

    [Fact]
    public void A_track_naming_no_bone_fails_on_the_first_frame_naming_clip_and_path()
    {
        var f = new AnimationFixture();
        // Assigning the controller succeeds although the path matches no bone. The error comes
        // when the engine runs its first frame.
        f.animator.controller = Controller(AnimationFixture.Hold("wave", "Hips/LeftArm", 10f));

        var error = Assert.Throws<InvalidOperationException>(() => f.engine.Frame(1f / 60f));

        Assert.Contains("wave", error.Message);
        Assert.Contains("Hips/LeftArm", error.Message);
        Assert.Contains("Figure", error.Message);
    }

    [Fact]
    public void Clips_and_controllers_freeze_once_an_animator_uses_them()
    {
        var f = new AnimationFixture();
        var clip = AnimationFixture.Hold("h", "Hips", 0f);
        var controller = Controller(clip);
        // Assignment alone does the freezing, with no Update needed, and it reaches through the
        // controller to the clip inside.
        f.animator.controller = controller;

        Assert.Throws<InvalidOperationException>(() => controller.AddBool("late"));
        Assert.Throws<InvalidOperationException>(() => clip.Rotate("Hips", 0.5f, 0f, 1f, 0f));
    }

    /// <summary>
    /// The single state starts by itself, so tests that begin at time 0 need no Play call.
    /// </summary>
    private static AnimatorController Controller(AnimationClip clip)
    {
        var controller = new AnimatorController("test");
        controller.AddState("s", clip);
        return controller;
    }
}
