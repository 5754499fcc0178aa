/*
 * Checks when clip events fire and which methods receive them, by stepping an animator by hand
 * with Update instead of running engine frames. Most tests build their figure through Looping, a
 * one-second loop with Tick at 0.25 and Tock at 0.75, and compare the calls noted by an EventLog
 * on the animator's object. Events that find no receiver are looked for in the fixture's log
 * instead.
 */
using System.Linq;
using Hatchet.Platform.Animation;
using Xunit;

namespace Hatchet.Platform.Tests.Animation;

public sealed class AnimationEventTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(0.1f)]
    public void Looping_events_fire_once_per_pass_however_the_steps_fall(float step)
    {
        var (f, events) = Looping();

        // The small margin keeps a sum that rounding left just under 3 from adding a step beyond
        // the three passes.
        for (var t = 0f; t < 3f - 1e-4f; t += step) f.animator.Update(step);

        Assert.Equal(Enumerable.Repeat(new[] { "Tick", "Tock" }, 3).SelectMany(x => x), events.calls);
    }

    [Fact]
    public void One_big_step_over_several_passes_fires_every_event_it_passes_in_order()
    {
        var (f, events) = Looping();

        // 2.6 seconds pass the events at 0.25, 0.75, 1.25, 1.75 and 2.25, so the step ends between
        // a Tick and its Tock.
        f.animator.Update(2.6f);
        Assert.Equal(new[] { "Tick", "Tock", "Tick", "Tock", "Tick" }, events.calls);

        events.calls.Clear();
        // Going from 2.6 to 2.7 passes nothing; going on to 2.8 passes the Tock at 2.75.
        f.animator.Update(0.1f);
        f.animator.Update(0.1f);
        Assert.Equal(new[] { "Tock" }, events.calls);
    }

    [Fact]
    public void Events_at_the_start_and_the_end_of_a_clip_that_does_not_loop_fire_once_each_per_play()
    {
        var f = new AnimationFixture();
        var events = f.root.Add<EventLog>();
        var clip = AnimationFixture.Hold("once", "Hips", 0f, 0.5f, loop: false).AddEvent(0f, "Begin").AddEvent(0.5f, "End");
        var controller = new AnimatorController("c");
        controller.AddState("once", clip);
        f.animator.controller = controller;

        // A step of zero length is enough to fire an event at time 0.
        f.animator.Update(0f);
        Assert.Equal(new[] { "Begin" }, events.calls);
        // This step lands exactly on the end and fires End; the two after it find the clip already
        // finished and must not fire it again.
        f.animator.Update(0.5f);
        f.animator.Update(0.5f);
        f.animator.Update(10f);
        Assert.Equal(new[] { "Begin", "End" }, events.calls);

        // Playing the state it is already in starts the clip over, so both events are due again.
        f.animator.Play("once");
        f.animator.Update(1f);
        Assert.Equal(new[] { "Begin", "End", "Begin", "End" }, events.calls);
    }

    [Fact]
    public void Event_arguments_reach_methods_that_take_them()
    {
        var f = new AnimationFixture();
        var events = f.root.Add<EventLog>();
        var clip = new AnimationClip("args", 1f)
            .AddEvent(0.1f, "Hit", 3)
            .AddEvent(0.2f, "Say", "hey")
            .AddEvent(0.3f, "Wait", 0.5f);
        var controller = new AnimatorController("c");
        controller.AddState("args", clip);
        f.animator.controller = controller;

        f.animator.Update(1f);

        Assert.Equal(new[] { "Hit 3", "Say hey", "Wait 0.5" }, events.calls);
        // An empty log shows that no event was reported as lacking a receiver.
        Assert.Empty(f.log);
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once_naming_clip_event_and_object()
    {
        // Missing comes up in three passes but may leave one line; Tick and Tock have their
        // receiver and add none.
        var (f, _) = Looping(extra: clip => clip.AddEvent(0.5f, "Missing"));

        f.animator.Update(1f);
        f.animator.Update(1f);
        f.animator.Update(1f);

        var line = Assert.Single(f.log);
        Assert.Contains("'Missing'", line);
        Assert.Contains("'loop'", line);
        Assert.Contains("'Figure'", line);
    }

    [Fact]
    public void A_receiver_on_another_object_does_not_count()
    {
        var (f, _) = Looping(withReceiver: false);
        // The log sits on the hips, a child of the animator's object, and the search does not go
        // down to it. Tick and Tock are then reported once each, which makes the two lines.
        var other = f.hips.sceneObject.Add<EventLog>();

        f.animator.Update(1f);

        Assert.Empty(other.calls);
        Assert.Equal(2, f.log.Count);
    }

    [Fact]
    public void Receivers_see_the_pose_of_the_step_that_fired_them_and_changes_they_make_count_from_the_next_step()
    {
        var f = new AnimationFixture();
        var controller = new AnimatorController("c");
        controller.AddState("turn", AnimationFixture.Turn("turn", "Hips", 1f, 0f, 90f).AddEvent(0.5f, "Switch"));
        controller.AddState("rest", AnimationFixture.Hold("rest", "Hips", -10f));
        f.animator.controller = controller;
        var switcher = f.root.Add<Switcher>();

        // The step runs past the event at 0.5. The receiver sees the yaw at the end of the step,
        // 0.75 * 90 = 67.5, not the 45 of the event's own moment.
        f.animator.Update(0.75f);

        Assert.Equal(67.5f, switcher.seenYaw, 2);
        // The state is already "rest", but the bone keeps the old pose until the next Update
        // writes -10.
        AnimationFixture.AssertYaw(67.5f, f.hips);
        Assert.True(f.animator.IsInState("rest"));
        f.animator.Update(0.01f);
        AnimationFixture.AssertYaw(-10f, f.hips);
    }

    private static (AnimationFixture f, EventLog events) Looping(bool withReceiver = true, System.Action<AnimationClip>? extra = null)
    {
        var f = new AnimationFixture();
        // Without a receiver the returned events is null, so a caller passing false must not use
        // it.
        var events = withReceiver ? f.root.Add<EventLog>() : null!;
        var clip = AnimationFixture.Turn("loop", "Hips", 1f, 0f, 0f, loop: true).AddEvent(0.25f, "Tick").AddEvent(0.75f, "Tock");
        extra?.Invoke(clip);
        var controller = new AnimatorController("c");
        controller.AddState("loop", clip);
        f.animator.controller = controller;
        return (f, events);
    }

    private sealed class Switcher : Behaviour
    {
        /// <summary>
        /// NaN equals no expected yaw, so the test fails if Switch is never called.
        /// </summary>
        public float seenYaw = float.NaN;

        /// <summary>
        /// Found by the event's name, so renaming it means renaming the event in the clip too.
        /// </summary>
        public void Switch()
        {
            var animator = sceneObject.Get<Animator>()!;
            seenYaw = AnimationFixture.Yaw(sceneObject.transform.Find("Hips")!);
            animator.Play("rest");
        }
    }
}
