using System;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Platform.Tests.Physics;

public sealed class JointTests
{
    /// <summary>A 1 m limb along +x hanging from a fixed kinematic shoulder at the origin, gravity off.</summary>
    private static (PhysicsFixture f, SceneObject limb, CharacterJoint joint) Limb()
    {
        var f = new PhysicsFixture();
        var shoulder = f.Box("Shoulder", Vector3.Zero, new Vector3(0.1f), Motion.Kinematic);
        var limb = f.Box("Limb", new Vector3(0.6f, 0f, 0f), new Vector3(1f, 0.2f, 0.2f), Motion.Dynamic, gravity: false);
        var joint = limb.Add<CharacterJoint>();
        joint.connectedBody = shoulder.Get<Rigidbody>();
        joint.anchor = new Vector3(-0.6f, 0f, 0f);
        joint.axis = Vector3.UnitX;
        joint.swingAxis = Vector3.UnitY;
        joint.lowTwistLimit = new SoftJointLimit(-30f);
        joint.highTwistLimit = new SoftJointLimit(45f);
        joint.swing1Limit = new SoftJointLimit(20f);
        joint.swing2Limit = new SoftJointLimit(60f);
        f.Steps(1);
        return (f, limb, joint);
    }

    private static void Push(PhysicsFixture f, SceneObject limb, Vector3 torque, int steps)
    {
        var rb = limb.Get<Rigidbody>()!;
        for (var i = 0; i < steps; i++)
        {
            rb.AddTorque(torque);
            f.Steps(1);
        }
    }

    private static float Degrees(float radians) => radians * 180f / MathF.PI;

    /// <summary>Twist of the limb about its own x axis, in degrees.</summary>
    private static float Twist(SceneObject limb)
    {
        var q = limb.transform.rotation;
        return Degrees(2f * MathF.Atan2(q.X, q.W));
    }

    /// <summary>Tilt of the limb's axis toward a world direction, in degrees.</summary>
    private static float Tilt(SceneObject limb, Vector3 toward)
    {
        var axis = Vector3.Transform(Vector3.UnitX, limb.transform.rotation);
        return Degrees(MathF.Atan2(Vector3.Dot(axis, toward), axis.X));
    }

    [Theory]
    [InlineData(0.3f, 0f, 0f, "twist", 45f)]
    [InlineData(-0.3f, 0f, 0f, "twist", -30f)]
    [InlineData(0f, 2f, 0f, "swing1", 20f)] // turning about the swing axis tilts the limb toward -z
    [InlineData(0f, 0f, 2f, "swing2", 60f)]
    public void A_joint_holds_the_limb_at_each_limit(float tx, float ty, float tz, string limit, float expected)
    {
        var (f, limb, _) = Limb();
        Push(f, limb, new Vector3(tx, ty, tz), 100);
        var angle = limit switch
        {
            "twist" => Twist(limb),
            "swing1" => Tilt(limb, -Vector3.UnitZ),
            _ => Tilt(limb, Vector3.UnitY),
        };
        Assert.InRange(angle, expected - 2f, expected + 2f);
        // The socket holds: the limb's inner end stays at the shoulder.
        var socket = limb.transform.TransformPoint(new Vector3(-0.6f, 0f, 0f));
        PhysicsFixture.AssertNear(Vector3.Zero, socket, 0.01f, "socket");
    }

    [Fact]
    public void A_tighter_limit_eases_in_and_a_sleeping_limb_wakes_for_it()
    {
        var (f, limb, joint) = Limb();
        joint.swing1Limit = new SoftJointLimit(40f, 0.2f, 5f);
        joint.swing2Limit = new SoftJointLimit(30f);
        Push(f, limb, new Vector3(0f, 2f, 0f), 80);
        Assert.InRange(Tilt(limb, -Vector3.UnitZ), 38f, 42f);

        // From 40 to 10 the solver's limit moves at most a degree a step, and the limb goes with it without overshooting.
        joint.swing1Limit = new SoftJointLimit(10f, 0.2f, 5f);
        var previous = Tilt(limb, -Vector3.UnitZ);
        for (var i = 0; i < 60; i++)
        {
            Push(f, limb, new Vector3(0f, 2f, 0f), 1);
            var now = Tilt(limb, -Vector3.UnitZ);
            Assert.InRange(previous - now, -0.2f, 1.5f);
            Assert.True(now > 9f, $"no overshoot past the new limit, step {i}: {now}");
            previous = now;
        }
        Assert.InRange(previous, 9f, 11f);
        Assert.Equal(new SoftJointLimit(10f, 0.2f, 5f), joint.swing1Limit);

        // Left alone at the limit, the limb falls asleep; a narrower limit wakes it and moves it.
        f.Steps(150);
        var rb = limb.Get<Rigidbody>()!;
        Assert.True(rb.IsSleeping());
        joint.swing1Limit = new SoftJointLimit(3f);
        joint.swing2Limit = new SoftJointLimit(3f);
        f.Steps(1);
        Assert.False(rb.IsSleeping());
        f.Steps(40);
        Assert.InRange(Tilt(limb, -Vector3.UnitZ), -3.5f, 3.5f);
    }

    [Fact]
    public void Limits_outside_what_the_solver_takes_are_clamped()
    {
        var (f, limb, joint) = Limb();
        joint.swing1Limit = new SoftJointLimit(0f);
        joint.swing2Limit = new SoftJointLimit(0f);
        joint.lowTwistLimit = new SoftJointLimit(-400f);
        joint.highTwistLimit = new SoftJointLimit(400f);
        Push(f, limb, new Vector3(0.3f, 1f, 0f), 60);
        Assert.InRange(Tilt(limb, -Vector3.UnitZ), -1f, 1f);
        Assert.True(MathF.Abs(Twist(limb)) > 90f, "the twist is nearly free");
    }

    [Fact]
    public void Bones_of_one_ragdoll_do_not_collide_but_other_bodies_do()
    {
        var f = new PhysicsFixture();
        // Hips and a thigh that overlaps it, both dynamic, the thigh below the hips in the hierarchy.
        var hips = f.Box("Hips", Vector3.Zero, Vector3.One, Motion.Dynamic, gravity: false);
        var thigh = f.Box("Thigh", new Vector3(0.5f, 0f, 0f), Vector3.One, Motion.Dynamic, gravity: false, parent: hips.transform);
        // A hand in a hierarchy of its own, held by a joint to the hips and overlapping them.
        var hand = f.Box("Hand", new Vector3(-0.5f, 0f, 0f), Vector3.One, Motion.Dynamic, gravity: false);
        var joint = hand.Add<CharacterJoint>();
        joint.connectedBody = hips.Get<Rigidbody>();
        // Loose pieces under one parent body, with no joint among them, collide as usual.
        var beam = f.Box("Beam", new Vector3(10f, 0f, 0f), Vector3.One, Motion.Kinematic);
        var plank = f.Box("Plank", new Vector3(10f, 0.8f, 0f), Vector3.One, Motion.Dynamic, gravity: false, parent: beam.transform);
        f.Steps(20);
        Assert.True(plank.transform.position.Y > 0.95f, "plank pushed off the beam");
        PhysicsFixture.AssertNear(new Vector3(0.5f, 0f, 0f), thigh.transform.position, 1e-3f, "thigh");
        PhysicsFixture.AssertNear(new Vector3(-0.5f, 0f, 0f), hand.transform.position, 1e-3f, "hand");

        // A stranger overlapping the ragdoll is pushed out, and so is a thigh torn off the hierarchy.
        var stranger = f.Box("Stranger", new Vector3(0f, 0.8f, 0f), Vector3.One, Motion.Dynamic, gravity: false);
        thigh.transform.SetParent(null);
        f.Steps(20);
        Assert.True(stranger.transform.position.Y - hips.transform.position.Y > 0.95f, "stranger pushed out");
        Assert.True(thigh.transform.position.X - hips.transform.position.X > 0.95f, "detached thigh pushed out");
        PhysicsFixture.AssertNear(new Vector3(-0.5f, 0f, 0f), hand.transform.position - hips.transform.position, 0.02f, "hand still held");
    }

    [Fact]
    public void Bodies_that_change_parents_or_come_later_belong_to_the_ragdoll_above_them_only()
    {
        var f = new PhysicsFixture();
        var hips = f.Box("Hips", Vector3.Zero, Vector3.One, Motion.Dynamic, gravity: false);
        var hand = f.Box("Hand", new Vector3(-3f, 0f, 0f), Vector3.One, Motion.Dynamic, gravity: false);
        hand.Add<CharacterJoint>().connectedBody = hips.Get<Rigidbody>();
        var sword = f.Box("Sword", new Vector3(10f, 0f, 0f), Vector3.One, Motion.Dynamic, gravity: false);
        f.Steps(2);

        // Taken into the hips' hand while overlapping them: part of the ragdoll, it is not pushed away.
        sword.transform.SetParent(hips.transform);
        sword.transform.position = new Vector3(0f, 0.5f, 0f);
        f.Steps(20);
        PhysicsFixture.AssertNear(new Vector3(0f, 0.5f, 0f), sword.transform.position - hips.transform.position, 0.02f, "held sword");

        // Let go of where it overlaps: a stranger again, pushed out.
        sword.transform.SetParent(null);
        f.Steps(20);
        Assert.True(sword.transform.position.Y - hips.transform.position.Y > 0.95f, "dropped sword pushed out");

        // Bodies made later: one in the hips' hand joins the ragdoll, a loose one does not.
        var dagger = f.Box("Dagger", hips.transform.position + new Vector3(0f, -0.5f, 0f), Vector3.One, Motion.Dynamic, gravity: false, parent: hips.transform);
        var pebble = f.Box("Pebble", hips.transform.position + new Vector3(0.5f, 0.2f, 0f), new Vector3(0.2f), Motion.Dynamic, gravity: false);
        f.Steps(20);
        // The pebble nudges the hips, which do not carry the dagger along; the two still overlap, as no contact parts them.
        Assert.True(Vector3.Distance(dagger.transform.position, hips.transform.position) < 0.7f, "held dagger");
        Assert.True(pebble.transform.position.X - hips.transform.position.X > 0.59f, "loose pebble pushed out");

        // The loose pebble gone, a new one lands among the bones and is pushed out in turn.
        f.scene.Destroy(pebble);
        f.Steps(1);
        var stone = f.Box("Stone", hips.transform.position + new Vector3(0.5f, 0.2f, 0f), new Vector3(0.2f), Motion.Dynamic, gravity: false);
        f.Steps(20);
        Assert.True(stone.transform.position.X - hips.transform.position.X > 0.59f, "stone pushed out");
        Assert.True(Vector3.Distance(dagger.transform.position, hips.transform.position) < 0.7f, "dagger still held");
    }

    [Fact]
    public void A_joint_without_a_rigid_body_on_its_object_is_refused_loudly()
    {
        var f = new PhysicsFixture();
        var bone = f.Box("Bone", Vector3.Zero, Vector3.One, Motion.Static);
        bone.Add<CharacterJoint>();
        var error = Assert.Throws<InvalidOperationException>(() => f.Steps(1));
        Assert.Contains("'Bone'", error.Message);
    }
}
