/*
 * Checks how an animator moves between the states of a controller: conditions, triggers, exit
 * times, cross-fades and direct Play calls. Each test builds a controller, sets parameters, then
 * advances the animator by chosen seconds; a parameter change takes effect in the next Update,
 * whereas Play changes the current state at once. Many states hold one fixed yaw, so during a fade
 * the hips' yaw shows the blend weight directly. Booleans and Thrower supply two controllers used
 * by several tests, and the others build their own.
 */
using System;
using Hatchet.Platform.Animation;
using Xunit;

namespace Hatchet.Platform.Tests.Animation;

public sealed class TransitionTests
{
    // The enemy's shape: booleans pick idle or walk from any state, at once.
    private static AnimationFixture Booleans()
    {
        var f = new AnimationFixture();
        var controller = new AnimatorController("enemy");
        // The boolean "idle" starts out true and "walk" starts out false, so a new animator stays
        // in idle until a test changes them.
        controller.AddBool("idle", true).AddBool("walk");
        controller.AddState("idle", AnimationFixture.Hold("idle", "Hips", 0f).AddEvent(0f, "Idle"));
        controller.AddState("walk", AnimationFixture.Turn("walk", "Hips", 1f, 0f, 90f, loop: true).AddEvent(0f, "Walk"));
        controller.AddTransition(AnimatorController.AnyState, "idle").When("idle").WithDuration(0f);
        controller.AddTransition(AnimatorController.AnyState, "walk").When("walk").WithDuration(0f);
        f.animator.controller = controller;
        return f;
    }

    // The axe arm's shape: a trigger throws with a cross-fade; the throw goes back to rest at its end.
    private static AnimationFixture Thrower(float fade = 0.1f)
    {
        var f = new AnimationFixture();
        var controller = new AnimatorController("arm");
        controller.AddTrigger("shoot");
        controller.AddState("rest", AnimationFixture.Hold("rest", "Hips", 0f));
        controller.AddState("throw", AnimationFixture.Hold("throw", "Hips", 90f, 0.4f, loop: false));
        controller.AddTransition("rest", "throw").WhenTrigger("shoot").WithDuration(fade);
        // With no condition, this transition waits for the exit time alone. The value 1 means the
        // end of one pass, here 0.4 s.
        controller.AddTransition("throw", "rest").WithExitTime(1f).WithDuration(0f);
        f.animator.controller = controller;
        return f;
    }

    [Fact]
    public void Booleans_switch_states_and_a_held_boolean_does_not_restart_the_state_it_chose()
    {
        var f = Booleans();
        var events = f.root.Add<EventLog>();

        f.animator.Update(0.1f);
        f.animator.SetBool("idle", false);
        f.animator.SetBool("walk", true);
        // The switch has no fade and happens at the start of the step, so walk gets the full 0.25
        // s: a quarter of 90 degrees is 22.5.
        f.animator.Update(0.25f);
        Assert.True(f.animator.IsInState("walk"));
        AnimationFixture.AssertYaw(22.5f, f.hips);

        f.animator.Update(0.25f);
        // The boolean "walk" is still true, yet the time runs on from 0.25 to 0.5. A restart would
        // show 0.25 again and a second "Walk" in the log.
        Assert.Equal(0.5f, f.animator.normalizedTime, 4);
        Assert.Equal(new[] { "Idle", "Walk" }, events.calls);

        f.animator.SetBool("walk", false);
        f.animator.SetBool("idle", true);
        f.animator.Update(0.01f);
        Assert.Equal("idle", f.animator.GetCurrentStateName());
        Assert.True(f.animator.GetBool("idle"));
    }

    [Fact]
    public void A_trigger_starts_a_cross_fade_that_blends_halfway_at_half_its_duration_and_is_used_up()
    {
        var f = Thrower();
        f.animator.Update(0.05f);

        f.animator.SetTrigger("shoot");
        // Half of the 0.1 s fade has passed, so the yaw is halfway between 0 and 90. The state
        // being entered already counts as the current one, and the trigger is spent when the fade
        // begins, not when it ends.
        f.animator.Update(0.05f);

        Assert.True(f.animator.IsInState("throw"));
        Assert.True(f.animator.isInTransition);
        Assert.False(f.animator.IsTriggerSet("shoot"));
        AnimationFixture.AssertYaw(45f, f.hips);

        // This brings the fade to exactly its full length, which already counts as finished.
        f.animator.Update(0.05f);
        Assert.False(f.animator.isInTransition);
        AnimationFixture.AssertYaw(90f, f.hips);
    }

    /// <summary>
    /// The trigger is set before the first step, so the whole time is spent in the 0.4 s throw. At
    /// 0.39 s it still plays, and at 0.40 s the end itself is enough to leave. Splitting the time
    /// into two steps shows that it adds up across updates.
    /// </summary>
    [Theory]
    [InlineData(0.39f, "throw")]
    [InlineData(0.40f, "rest")]
    public void An_exit_time_of_one_leaves_the_state_exactly_when_its_clip_ends(float seconds, string expected)
    {
        var f = Thrower(fade: 0f);
        f.animator.SetTrigger("shoot");

        f.animator.Update(seconds / 2f);
        f.animator.Update(seconds / 2f);

        Assert.Equal(expected, f.animator.GetCurrentStateName());
    }

    [Fact]
    public void A_long_step_takes_the_exit_at_its_moment_and_spends_the_rest_of_the_step_in_the_next_state()
    {
        var f = new AnimationFixture();
        var controller = new AnimatorController("c");
        controller.AddBool("go");
        controller.AddState("loop", AnimationFixture.Hold("loop", "Hips", 0f, 1f, loop: true));
        controller.AddState("next", AnimationFixture.Turn("next", "Hips", 2f, 0f, 90f));
        controller.AddTransition("loop", "next").When("go").WithExitTime(0.5f).WithDuration(0f);
        f.animator.controller = controller;

        // The exit point at 0.5 is passed while "go" is false, so nothing happens. Once "go" is
        // true at 0.6, the transition is taken without waiting for the next pass.
        f.animator.Update(0.6f);
        Assert.True(f.animator.IsInState("loop"));
        f.animator.SetBool("go", true);
        f.animator.Update(0.1f);
        Assert.True(f.animator.IsInState("next"), "inside the open part of the pass the way is open at once");

        f.animator.Play("loop", 0.2f);
        // "go" is still true. From 0.2 the loop needs 0.3 s to reach its exit at 0.5, which leaves
        // 0.7 s for "next". In a 2 s clip that is 0.35 of its length, and 0.35 of 90 degrees is
        // 31.5.
        f.animator.Update(1f);
        Assert.True(f.animator.IsInState("next"));
        Assert.Equal(0.35f, f.animator.normalizedTime, 4);
        AnimationFixture.AssertYaw(31.5f, f.hips);
    }

    [Fact]
    public void A_looping_exit_below_one_waits_for_the_next_pass_when_the_condition_comes_late()
    {
        var f = new AnimationFixture();
        var controller = new AnimatorController("c");
        controller.AddBool("go");
        controller.AddState("loop", AnimationFixture.Hold("loop", "Hips", 0f, 1f, loop: true));
        controller.AddState("next", AnimationFixture.Hold("next", "Hips", 90f));
        controller.AddTransition("loop", "next").When("go").WithExitTime(0.25f).WithDuration(0f);
        f.animator.controller = controller;
        f.animator.Play("loop", 0.1f);
        // Settles the loop at 0.1 while "go" is still false, so the condition becomes true before
        // the exit point at 0.25. The next step ends at 0.2 and stays in the loop; the one after
        // reaches 0.25 and leaves.
        f.animator.Update(0f);

        f.animator.SetBool("go", true);
        f.animator.Update(0.1f);
        Assert.True(f.animator.IsInState("loop"));
        f.animator.Update(0.05f);
        Assert.True(f.animator.IsInState("next"));
    }

    [Fact]
    public void During_a_cross_fade_both_states_play_and_fire_their_events()
    {
        var f = new AnimationFixture();
        var events = f.root.Add<EventLog>();
        var controller = new AnimatorController("c");
        controller.AddTrigger("go");
        controller.AddState("a", AnimationFixture.Hold("a", "Hips", 0f, 1f, loop: true).AddEvent(0.5f, "Tick"));
        controller.AddState("b", AnimationFixture.Hold("b", "Hips", 90f, 1f, loop: true).AddEvent(0.1f, "Tock"));
        controller.AddTransition("a", "b").WhenTrigger("go").WithDuration(0.4f);
        f.animator.controller = controller;
        f.animator.Update(0.3f);

        f.animator.SetTrigger("go");
        // State a runs from 0.3 to 0.6 and passes its event at 0.5 after 0.2 s. State b starts at
        // 0 and passes its event at 0.1 after 0.1 s, so "Tock" comes first in the log.
        f.animator.Update(0.3f);
        Assert.Equal(new[] { "Tock", "Tick" }, events.calls);

        f.animator.Update(0.3f);
        // The fade ended during the previous step with b at 0.6 by now, so this second takes b to
        // 1.6 and past its event in the next pass. State a would have passed 0.5 of its next pass
        // too, so the missing second "Tick" shows that it no longer plays.
        f.animator.Update(1f);
        Assert.Equal(new[] { "Tock", "Tick", "Tock" }, events.calls);
    }

    [Fact]
    public void A_fade_that_interrupts_a_fade_starts_from_the_blended_pose_without_a_jump()
    {
        var f = new AnimationFixture();
        var controller = new AnimatorController("c");
        controller.AddTrigger("b").AddTrigger("c");
        controller.AddState("a", AnimationFixture.Hold("a", "Hips", 0f));
        controller.AddState("b", AnimationFixture.Hold("b", "Hips", 80f));
        controller.AddState("c", AnimationFixture.Hold("c", "Hips", -40f));
        controller.AddTransition(AnimatorController.AnyState, "b").WhenTrigger("b").WithDuration(0.2f);
        controller.AddTransition(AnimatorController.AnyState, "c").WhenTrigger("c").WithDuration(0.2f);
        f.animator.controller = controller;
        f.animator.SetTrigger("b");
        f.animator.Update(0.1f);
        AnimationFixture.AssertYaw(40f, f.hips);

        f.animator.SetTrigger("c");
        // A zero step starts the second fade at weight 0, so the pose must still be the 40 reached
        // halfway from 0 to 80.
        f.animator.Update(0f);
        AnimationFixture.AssertYaw(40f, f.hips);
        f.animator.Update(0.1f);
        // Halfway from the frozen 40 to -40 is 0. If the first fade had run on underneath to 80,
        // the blend would be 20 instead.
        AnimationFixture.AssertYaw(0f, f.hips);
        f.animator.Update(0.1f);
        AnimationFixture.AssertYaw(-40f, f.hips);
        Assert.False(f.animator.isInTransition);
    }

    [Fact]
    public void Play_switches_at_once_at_a_normalised_time_and_restarts_the_current_state()
    {
        var f = Booleans();
        f.animator.Update(0.1f);

        f.animator.Play("walk", 0.5f);
        Assert.Equal("walk", f.animator.GetCurrentStateName());
        // Without this the transition from any state to idle would take the animator out of walk
        // again in the next Update. "walk" is false as well, so Play alone keeps it there.
        f.animator.SetBool("idle", false);
        f.animator.Update(0f);
        AnimationFixture.AssertYaw(45f, f.hips);

        f.animator.Update(0.25f);
        // Playing the state that is already current takes it from 0.75 back to 0, unlike a held
        // boolean, which leaves it running.
        f.animator.Play("walk");
        f.animator.Update(0f);
        AnimationFixture.AssertYaw(0f, f.hips);
        Assert.Equal(0f, f.animator.normalizedTime);
    }

    [Fact]
    public void Unknown_names_at_run_time_are_reported_once_and_change_nothing()
    {
        var f = Booleans();
        // Idle fires its event at time 0 during the Update below, so a receiver is in place before
        // the log is counted.
        f.root.Add<EventLog>();

        f.animator.Play("run");
        f.animator.Play("run");
        f.animator.SetBool("atack", true);
        // "walk" exists, but as a boolean, so it is unknown as a trigger. Four bad calls thus give
        // three log lines, because the repeated "run" is reported once.
        f.animator.SetTrigger("walk");
        f.animator.Update(0.1f);

        Assert.Equal(3, f.log.Count);
        Assert.Contains(f.log, l => l.Contains("'run'") && l.Contains("'enemy'") && l.Contains("'Figure'"));
        Assert.Contains(f.log, l => l.Contains("bool parameter 'atack'"));
        Assert.Contains(f.log, l => l.Contains("trigger parameter 'walk'"));
        Assert.True(f.animator.IsInState("idle"));
    }

    [Fact]
    public void Broken_controllers_are_refused_where_they_are_written()
    {
        var controller = new AnimatorController("c");
        var clip = AnimationFixture.Hold("h", "Hips", 0f);
        controller.AddState("a", clip);
        controller.AddTrigger("t");

        // State names must be unique, and "any state" cannot be used for one. A transition needs
        // an existing target, and When and WhenTrigger each need a parameter of their own kind. A
        // negative fade has the more exact exception type, which Assert.Throws tells apart from
        // its base type.
        Assert.Throws<ArgumentException>(() => controller.AddState("a", clip));
        Assert.Throws<ArgumentException>(() => controller.AddState("any state", clip));
        Assert.Throws<ArgumentException>(() => controller.AddTransition("a", "missing"));
        Assert.Throws<ArgumentException>(() => controller.AddTransition("a", "a").When("t"));
        Assert.Throws<ArgumentException>(() => controller.AddTransition("a", "a").WhenTrigger("nothing"));
        Assert.Throws<ArgumentOutOfRangeException>(() => controller.AddTransition("a", "a").WithDuration(-1f));
    }

    [Fact]
    public void Each_animator_keeps_its_own_state_of_a_shared_controller()
    {
        var first = Booleans();
        var second = new AnimationFixture();
        // The controller is already in use by the first animator and can still be given to
        // another. Parameter values and the current state belong to each animator, so the second
        // keeps the starting values of the booleans.
        second.animator.controller = first.animator.controller;

        first.animator.SetBool("idle", false);
        first.animator.SetBool("walk", true);
        first.animator.Update(0.5f);
        second.animator.Update(0.5f);

        Assert.True(first.animator.IsInState("walk"));
        Assert.True(second.animator.IsInState("idle"));
        Assert.False(second.animator.GetBool("walk"));
    }
}
