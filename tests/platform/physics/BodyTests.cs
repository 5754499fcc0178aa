/*
 * Checks how rigid bodies and colliders keep in step with their scene objects: falling, sleeping,
 * kinematic driving, teleporting and rescaling. A test creates objects through its own
 * PhysicsFixture, advances the simulation with Steps, and compares transforms, velocities or
 * raycast hits with values worked out by hand. A step lasts 0.02 s, so 50 steps make one second.
 * Changes to a transform reach the physics during a step, which is why a test steps before it
 * measures their effect.
 */
using System;
using System.Numerics;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Platform.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void A_box_falls_lands_on_the_ground_and_rests_asleep()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(0f, 3f, 0f), Vector3.One, Motion.Dynamic);
        var rb = box.Get<Rigidbody>()!;
        Assert.Equal(new Vector3(0f, -9.81f, 0f), f.physics.gravity);

        f.Steps(10);
        // Ten steps are 0.2 s, in which free fall covers about 0.2 m and reaches nearly 2 m/s, so
        // both limits leave ample room.
        Assert.True(box.transform.position.Y < 2.9f, "the box falls");
        Assert.True(rb.velocity.Y < -1f);

        f.Steps(140);
        // A box one metre high rests with its centre half a metre above the ground.
        PhysicsFixture.AssertNear(new Vector3(0f, 0.5f, 0f), box.transform.position, 0.02f, "resting on the ground");
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping(), "a box at rest falls asleep");
        var rest = box.transform.position;
        f.Steps(20);
        // Exact equality is intended: a sleeping body must not drift at all.
        Assert.Equal(rest, box.transform.position);
    }

    [Fact]
    public void Gravity_can_be_changed_and_bodies_can_opt_out_of_it()
    {
        var f = new PhysicsFixture();
        f.physics.gravity = new Vector3(0f, -20f, 0f);
        var falling = f.Box("Falling", new Vector3(0f, 10f, 0f), Vector3.One, Motion.Dynamic);
        var floating = f.Box("Floating", new Vector3(5f, 10f, 0f), Vector3.One, Motion.Dynamic, gravity: false);
        f.Steps(50);
        // One second at 20 m/s² gives about -20 m/s. There is no ground in this scene, so nothing
        // interrupts the fall.
        Assert.InRange(falling.Get<Rigidbody>()!.velocity.Y, -20.5f, -19f);
        Assert.Equal(10f, floating.transform.position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_by_velocity_and_pushes_a_dynamic_box()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.Box("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One, Motion.Kinematic);
        pusher.Add<Mover>().velocity = new Vector3(2f, 0f, 0f);
        var crate = f.Box("Crate", new Vector3(0.2f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
        f.Steps(100);

        // The expected position counts 99 moves of 0.04 m in 100 steps, ending at x = 1.96.
        Assert.Equal(-2f + 2f * 0.02f * 99f, pusher.transform.position.X, 3);
        PhysicsFixture.AssertNear(pusher.transform.position, pusher.Get<Rigidbody>()!.position, 1e-3f, "kinematic body on its transform");
        var gap = crate.transform.position.X - pusher.transform.position.X;
        // Two unit boxes in contact have their centres one metre apart. The gap starts at 2.2 m
        // and closes after about 30 steps, so the crate is pushed for the rest of the run and
        // takes on roughly the pusher's 2 m/s.
        Assert.InRange(gap, 0.95f, 1.05f);
        Assert.InRange(crate.Get<Rigidbody>()!.velocity.X, 1.7f, 2.3f);
    }

    [Fact]
    public void Switching_to_kinematic_stops_the_body_and_switching_back_keeps_the_drive_velocity()
    {
        var f = new PhysicsFixture();
        var obj = f.Box("Bone", Vector3.Zero, Vector3.One, Motion.Dynamic, gravity: false);
        var rb = obj.Get<Rigidbody>()!;
        rb.velocity = new Vector3(0f, 0f, -4f);
        rb.angularVelocity = new Vector3(1f, 0f, 0f);
        f.Steps(5);

        rb.isKinematic = true;
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        // The impulse must be discarded, not stored up: the body stays put now, and the velocity
        // checked after release contains only the mover's motion.
        rb.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        var held = obj.transform.position;
        f.Steps(3);
        PhysicsFixture.AssertNear(held, obj.transform.position, 1e-4f, "kinematic ignores forces");

        // Animated by moving its transform, then released: the ragdoll keeps the animation's velocity.
        var mover = obj.Add<Mover>();
        mover.velocity = new Vector3(3f, 0f, 0f);
        f.Steps(5);
        // The mover has to stop before the release, otherwise it would go on writing the transform
        // and place the body itself, hiding whether the velocity was kept.
        mover.enabled = false;
        rb.isKinematic = false;
        PhysicsFixture.AssertNear(new Vector3(3f, 0f, 0f), rb.velocity, 1e-3f, "handed-over velocity");
        var released = obj.transform.position;
        f.Steps(10);
        // Ten steps at 3 m/s cover 0.6 m, and with gravity off the other axes must not change.
        PhysicsFixture.AssertNear(released + new Vector3(0.6f, 0f, 0f), obj.transform.position, 1e-3f, "keeps moving");
    }

    /// <summary>
    /// A body put to sleep by hand sleeps even when Jitter would never count it at rest (a limb trembling on its joint
    /// limits; here, resting speeds of zero), wakes when something lands on it, and then keeps its own resting speeds.
    /// </summary>
    [Fact]
    public void A_body_put_to_sleep_sleeps_though_it_never_counts_as_resting_and_wakes_when_struck()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Trembling", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
        var rb = box.Get<Rigidbody>()!;
        rb.sleepThreshold = 0f;
        rb.sleepAngularThreshold = 0f;
        f.Steps(150);
        Assert.False(rb.IsSleeping(), "no speed is below zero, so Jitter alone never puts it to sleep");

        rb.Sleep();
        // Sleep does not take effect at once, so the test allows two steps before it checks.
        f.Steps(2);
        Assert.True(rb.IsSleeping(), "asleep within two steps of being told");
        var lying = box.transform.position;
        f.Steps(50);
        Assert.Equal(lying, box.transform.position);

        f.Box("Falling", new Vector3(0.2f, 2f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Motion.Dynamic);
        // The small box falls 0.75 m before it touches, about 0.4 s or 20 steps, so 40 steps
        // include the impact.
        f.Steps(40);
        Assert.False(rb.IsSleeping(), "woken by the box landing on it");
        // This is as long as the first stretch, in which zero thresholds kept the body awake.
        // Still being awake shows that Sleep did not leave other thresholds behind.
        f.Steps(150);
        Assert.False(rb.IsSleeping(), "awake again, it keeps its own resting speeds");
    }

    /// <summary>
    /// A push that comes in the step after a body was told to sleep, when Jitter has not yet taken it out, must still
    /// move it: the sleep must not swallow the wake that the push asks for.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_body_pushed_just_after_it_was_told_to_sleep_moves(int stepsBetween)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Corpse", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
        var rb = box.Get<Rigidbody>()!;
        f.Steps(20);
        rb.Sleep();
        // The three cases push before any step has run, after one step, and after two, by when the
        // body is expected to be asleep.
        f.Steps(stepsBetween);
        rb.AddForce(new Vector3(0f, 4f, 0f), ForceMode.VelocityChange);
        f.Steps(10);
        // VelocityChange ignores mass, so the box leaves at 4 m/s. In 0.2 s it rises 0.8 m less
        // about 0.2 m for gravity, from 0.5 to roughly 1.1.
        Assert.True(box.transform.position.Y > 1f, $"thrown up to {box.transform.position.Y} m");
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void A_resting_kinematic_body_falls_asleep_and_wakes_when_moved()
    {
        var f = new PhysicsFixture();
        var obj = f.Box("Idle", Vector3.Zero, Vector3.One, Motion.Kinematic);
        var rb = obj.Get<Rigidbody>()!;
        f.Steps(70);
        Assert.True(rb.IsSleeping());
        // Only the transform is written here. The next step must notice the change, wake the body
        // and drive it to the new pose.
        obj.transform.position = new Vector3(1f, 0f, 0f);
        f.Steps(1);
        Assert.False(rb.IsSleeping());
        PhysicsFixture.AssertNear(new Vector3(1f, 0f, 0f), rb.position, 1e-3f, "driven to the new pose");
    }

    [Fact]
    public void Colliders_below_a_body_are_its_shapes_around_their_centre_of_mass()
    {
        var f = new PhysicsFixture();
        var root = f.scene.Create("Root");
        // The body sits on the root, which has no collider of its own. The only shape is on the
        // child two units along x, so the centre of mass lies away from the object's origin.
        var rb = PhysicsFixture.AddBody(root, Motion.Dynamic, gravity: false, mass: 2f);
        var arm = f.scene.Create("Arm", root);
        arm.transform.localPosition = new Vector3(2f, 0f, 0f);
        arm.Add<BoxCollider>();
        f.Steps(1);

        PhysicsFixture.AssertNear(new Vector3(2f, 0f, 0f), rb.worldCenterOfMass, 1e-4f, "centre of mass at the only shape");
        Assert.Same(rb, arm.Get<BoxCollider>()!.attachedRigidbody);

        // A push through the object's origin, off the centre of mass, turns the body.
        rb.AddForceAtPosition(new Vector3(0f, 0f, -1f), root.transform.position, ForceMode.Impulse);
        // An impulse of 1 on a mass of 2 gives 0.5 m/s. The offset of the push adds spin without
        // reducing this linear part.
        PhysicsFixture.AssertNear(new Vector3(0f, 0f, -0.5f), rb.velocity, 1e-4f, "linear part is impulse over mass");
        Assert.True(MathF.Abs(rb.angularVelocity.Y) > 0.5f, "and it spins about y");
        f.Steps(10);
        // The object's transform is written from the body: the shape stays two units from the origin.
        Assert.Equal(2f, Vector3.Distance(root.transform.position, arm.transform.position), 4);
    }

    [Fact]
    public void Game_code_moving_a_dynamic_object_places_its_body()
    {
        var f = new PhysicsFixture();
        var obj = f.Box("Crate", Vector3.Zero, Vector3.One, Motion.Dynamic, gravity: false);
        f.Steps(2);
        obj.transform.position = new Vector3(7f, 1f, 0f);
        f.Steps(1);
        PhysicsFixture.AssertNear(new Vector3(7f, 1f, 0f), obj.Get<Rigidbody>()!.position, 1e-4f, "teleported body");
        // The ray looks for the crate at its new place, which shows that queries see the
        // teleported shape and not only that the body reports the new position.
        var hit = f.physics.Raycast(new Vector3(7f, 10f, 0f), -Vector3.UnitY, out var found);
        Assert.True(hit);
        Assert.Equal("Crate", found.sceneObject.name);
    }

    [Fact]
    public void A_static_collider_follows_its_transform_and_its_scale()
    {
        var f = new PhysicsFixture();
        var wall = f.Box("Wall", Vector3.Zero, Vector3.One, Motion.Static);
        f.Steps(1);
        wall.transform.position = new Vector3(0f, 0f, -10f);
        wall.transform.localScale = new Vector3(4f, 1f, 1f);
        f.Steps(1);
        // Scaled to four metres wide, the wall reaches x = 2, so a ray at 1.8 hits and one at 2.2
        // misses. Its front face is at z = -9.5, hence the distance of 9.5.
        Assert.True(f.physics.Raycast(new Vector3(1.8f, 0f, 0f), -Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.distance, 3);
        Assert.False(f.physics.Raycast(new Vector3(2.2f, 0f, 0f), -Vector3.UnitZ, out _));
    }

    /// <summary>
    /// A driven body's shapes follow a change of its world scale made long after they were built: its own scale, a
    /// parent's, or a move under a scaled parent.
    /// </summary>
    [Theory]
    [InlineData("own")]
    [InlineData("parent")]
    [InlineData("reparent")]
    public void A_driven_body_rescaled_long_after_it_was_built_takes_its_new_size(string how)
    {
        var f = new PhysicsFixture();
        var holder = f.scene.Create("Holder");
        var big = f.scene.Create("Big");
        big.transform.localScale = new Vector3(4f, 1f, 1f);
        var arm = f.Box("Arm", Vector3.Zero, Vector3.One, Motion.Kinematic, parent: holder.transform);
        // These steps let the shapes be built at their first size, so the later change has to
        // update existing ones.
        f.Steps(30);
        Assert.False(f.physics.Raycast(new Vector3(1.8f, 0f, 5f), -Vector3.UnitZ, out _), "one metre wide to begin with");
        switch (how)
        {
            case "own": arm.transform.localScale = new Vector3(4f, 1f, 1f); break;
            case "parent": holder.transform.localScale = new Vector3(4f, 1f, 1f); break;
            // With keepWorld false the arm keeps its local scale of 1 and takes on the parent's 4.
            // Each case thus ends with a half width of 2, enough for the ray at x = 1.8 that
            // missed before.
            case "reparent": arm.transform.SetParent(big.transform, keepWorld: false); break;
        }
        f.Steps(1);
        Assert.True(f.physics.Raycast(new Vector3(1.8f, 0f, 5f), -Vector3.UnitZ, out var hit), "four metres wide after");
        Assert.Equal("Arm", hit.collider.sceneObject.name);
    }
}
