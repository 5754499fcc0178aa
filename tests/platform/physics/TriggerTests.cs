using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>Rows: trigger motion, other motion, whether the trigger is the one that moves, whether the resting one sleeps, fast.</summary>
    public static IEnumerable<object[]> Pairs()
    {
        var motions = new[] { Motion.Static, Motion.Kinematic, Motion.Dynamic };
        foreach (var trigger in motions)
        {
            foreach (var other in motions)
            {
                foreach (var triggerMoves in new[] { true, false })
                {
                    var resting = triggerMoves ? other : trigger;
                    foreach (var asleep in resting == Motion.Static ? new[] { false } : new[] { false, true })
                    {
                        yield return new object[] { trigger, other, triggerMoves, asleep, false };
                        // Only a moving trigger body sweeps; a static trigger moved by hand is placed, not swept.
                        if (triggerMoves && trigger != Motion.Static) yield return new object[] { trigger, other, true, asleep, true };
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Enter_comes_on_the_first_touching_step_and_stay_on_every_later_one(Motion triggerMotion, Motion otherMotion, bool triggerMoves, bool restingAsleep, bool fast)
    {
        var f = new PhysicsFixture();
        var startFrame = restingAsleep ? 80 : 3;
        var speed = fast ? 30f : 1f;
        // Slow: a 0.5 m trigger box through a 1 m box; fast: a 0.3 m trigger box through a 0.1 m wall, which it
        // never overlaps at the end of a step (from -3.35 it stands at -0.35, then at 0.25).
        var triggerSize = fast ? new Vector3(0.3f) : new Vector3(0.5f);
        var otherSize = fast ? new Vector3(0.1f, 2f, 2f) : Vector3.One;
        var start = fast ? -3.35f : -1.505f;
        var trigger = f.Box("Trigger", new Vector3(triggerMoves ? start : 0f, 0f, 0f), triggerSize, triggerMotion, trigger: true, gravity: false);
        var other = f.Box("Other", new Vector3(triggerMoves ? 0f : -start, 0f, 0f), otherSize, otherMotion, gravity: false);
        var triggerLog = trigger.Add<TriggerLog>();
        var otherLog = other.Add<TriggerLog>();
        var mover = triggerMoves ? trigger : other;
        var resting = triggerMoves ? other : trigger;
        var velocity = new Vector3(triggerMoves ? speed : -speed, 0f, 0f);
        var moverMotion = triggerMoves ? triggerMotion : otherMotion;
        if (moverMotion == Motion.Dynamic) mover.Get<Rigidbody>()!.velocity = Vector3.Zero;
        else
        {
            var m = mover.Add<Mover>();
            m.velocity = velocity;
            m.startFrame = startFrame;
        }
        var restingStart = resting.transform.position;

        var expected = new List<(int, string, string)>();
        var touchedBefore = false;
        var span = (triggerSize.X + otherSize.X) / 2f;
        var frames = startFrame + (fast ? 20 : 130);
        for (var frame = 1; frame <= frames; frame++)
        {
            if (frame == startFrame)
            {
                if (restingAsleep) Assert.True(resting.Get<Rigidbody>()!.IsSleeping(), "the resting body sleeps before the trigger arrives");
                if (moverMotion == Motion.Dynamic) mover.Get<Rigidbody>()!.velocity = velocity;
            }
            var before = trigger.transform.position.X - other.transform.position.X;
            f.Steps(1);
            var after = trigger.transform.position.X - other.transform.position.X;
            var touches = MathF.Abs(after) < span || before <= -span && after >= span || before >= span && after <= -span;
            if (touches) expected.Add((frame, touchedBefore ? "stay" : "enter", ""));
            touchedBefore = touches;
        }

        Assert.Equal(fast ? 1 : 75, expected.Count);
        Assert.Equal(expected.Select(e => (e.Item1, e.Item2, "Other")), triggerLog.calls);
        Assert.Equal(expected.Select(e => (e.Item1, e.Item2, "Trigger")), otherLog.calls);
        // Triggers push nothing: the resting body has not moved and the mover kept its speed.
        Assert.Equal(restingStart, resting.transform.position);
        if (moverMotion == Motion.Dynamic) PhysicsFixture.AssertNear(velocity, mover.Get<Rigidbody>()!.velocity, 1e-4f, "mover velocity");
    }

    [Theory]
    [InlineData(Motion.Kinematic, Motion.Static)]
    [InlineData(Motion.Kinematic, Motion.Kinematic)]
    [InlineData(Motion.Dynamic, Motion.Dynamic)]
    public void An_overlap_that_comes_to_rest_keeps_reporting_stay_while_both_sleep(Motion triggerMotion, Motion otherMotion)
    {
        var f = new PhysicsFixture();
        // The axe flies into the wall and stops there, as a stuck axe does.
        var trigger = f.Box("Axe", new Vector3(0.9f, 0f, 0f), new Vector3(0.3f), triggerMotion, trigger: true, gravity: false);
        var wall = f.Box("Wall", Vector3.Zero, Vector3.One, otherMotion, gravity: false);
        var log = trigger.Add<TriggerLog>();
        var velocity = new Vector3(-10f, 0f, 0f);
        if (triggerMotion == Motion.Kinematic)
        {
            var mover = trigger.Add<Mover>();
            mover.velocity = velocity;
            mover.startFrame = 2;
            mover.stopFrame = 7;
        }
        for (var frame = 1; frame <= 150; frame++)
        {
            if (triggerMotion == Motion.Dynamic && frame is 2 or 7) trigger.Get<Rigidbody>()!.velocity = frame == 2 ? velocity : Vector3.Zero;
            f.Steps(1);
        }

        Assert.True(trigger.Get<Rigidbody>()!.IsSleeping());
        if (otherMotion != Motion.Static) Assert.True(wall.Get<Rigidbody>()!.IsSleeping());
        // From 0.9 at 0.2 m a step from frame 2 on, it first reaches the wall (reach 0.65) at 0.5, in frame 3.
        Assert.Equal((3, "enter", "Wall"), log.calls[0]);
        Assert.Equal(Enumerable.Range(4, 147).Select(frame => (frame, "stay", "Wall")), log.calls.Skip(1));
    }

    [Theory]
    [InlineData(Motion.Static, Motion.Static)]
    [InlineData(Motion.Static, Motion.Dynamic)]
    [InlineData(Motion.Kinematic, Motion.Kinematic)]
    public void A_collider_reshaped_where_it_stands_is_tested_afresh(Motion triggerMotion, Motion otherMotion)
    {
        var f = new PhysicsFixture();
        // A trap turned 45 degrees: a small crate off its corner is inside its bounds but not inside the trap.
        var trap = f.Box("Trap", Vector3.Zero, Vector3.One, triggerMotion, trigger: true, gravity: false);
        trap.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var crate = f.Box("Crate", new Vector3(0.6f, 0f, 0.6f), Vector3.One, otherMotion, gravity: false);
        var log = trap.Add<TriggerLog>();
        var box = crate.Get<BoxCollider>()!;
        f.Steps(3);
        // Neither body moves: the crate's box shrinks out of the trap, then grows back into it.
        box.size = new Vector3(0.2f);
        f.Steps(2);
        box.size = Vector3.One;
        f.Steps(2);
        // The first step's overlap reaches the log as stay on the second, its first frame.
        Assert.Equal(new[] { (2, "stay", "Crate"), (3, "stay", "Crate"), (6, "enter", "Crate"), (7, "stay", "Crate") }, log.calls);
    }

    [Fact]
    public void Hooks_reach_both_colliders_objects_and_their_bodies_objects_once_per_step()
    {
        var f = new PhysicsFixture();
        var axe = f.scene.Create("Axe");
        PhysicsFixture.AddBody(axe, Motion.Kinematic);
        var blade = f.Box("Blade", Vector3.Zero, new Vector3(0.3f), Motion.Static, trigger: true, parent: axe.transform);
        var enemy = f.scene.Create("Enemy");
        enemy.transform.position = new Vector3(3f, 0f, 0f);
        PhysicsFixture.AddBody(enemy, Motion.Dynamic, gravity: false);
        var arm = f.Box("Arm", new Vector3(3f, 0f, 0f), Vector3.One, Motion.Static, parent: enemy.transform);
        var logs = new[] { axe, blade, enemy, arm }.Select(o => o.Add<TriggerLog>()).ToArray();
        axe.Add<Mover>().velocity = new Vector3(20f, 0f, 0f);
        f.Steps(8);

        // From x = 0 at 0.4 m a step, the blade first touches the arm (reach 0.65) on the seventh step.
        Assert.Equal(new[] { (7, "enter", "Arm"), (8, "stay", "Arm") }, logs[0].calls);
        Assert.Equal(logs[0].calls, logs[1].calls);
        Assert.Equal(new[] { (7, "enter", "Blade"), (8, "stay", "Blade") }, logs[2].calls);
        Assert.Equal(logs[2].calls, logs[3].calls);
    }

    [Fact]
    public void Two_triggers_do_not_report_each_other_and_ignored_pairs_report_nothing()
    {
        var f = new PhysicsFixture();
        var a = f.Box("A", Vector3.Zero, Vector3.One, Motion.Kinematic, trigger: true);
        f.Box("B", new Vector3(0.2f, 0f, 0f), Vector3.One, Motion.Static, trigger: true);
        var c = f.Box("C", new Vector3(-0.2f, 0f, 0f), Vector3.One, Motion.Static);
        var log = a.Add<TriggerLog>();
        f.physics.IgnoreCollision(a.Get<BoxCollider>()!, c.Get<BoxCollider>()!);
        f.Steps(5);
        Assert.Empty(log.calls);

        f.physics.IgnoreCollision(a.Get<BoxCollider>()!, c.Get<BoxCollider>()!, false);
        f.Steps(2);
        Assert.Equal(new[] { (6, "enter", "C"), (7, "stay", "C") }, log.calls);
    }

    [Fact]
    public void A_collider_disabled_or_removed_by_a_hook_gets_no_further_reports()
    {
        var f = new PhysicsFixture();
        var axe = f.Box("Axe", Vector3.Zero, new Vector3(0.3f), Motion.Kinematic, trigger: true);
        var target = f.Box("Target", new Vector3(1f, 0f, 0f), Vector3.One, Motion.Dynamic, gravity: false);
        var post = f.Box("Post", new Vector3(3f, 0f, 0f), Vector3.One, Motion.Static);
        var axeLog = axe.Add<TriggerLog>();
        var targetLog = target.Add<TriggerLog>();
        var postLog = post.Add<TriggerLog>();
        axeLog.onEnter = other =>
        {
            // The first thing struck loses its collider at once, the second is only switched off.
            if (other.sceneObject == target) target.Remove(other);
            else other.enabled = false;
        };
        axe.Add<Mover>().velocity = new Vector3(10f, 0f, 0f);
        f.Steps(40);

        Assert.Equal(new[] { "Target", "Post" }, axeLog.calls.Select(c => c.other));
        Assert.All(axeLog.calls, c => Assert.Equal("enter", c.kind));
        Assert.Empty(targetLog.calls);
        Assert.Empty(postLog.calls);
        Assert.False(f.physics.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, out _));
    }
}
