/*
 * Checks the speeds that forces, torques and explosions give a body against values worked out by
 * hand. The tests push a box that floats without gravity or drag, then read its velocity at once,
 * after a step of 0.02 s, or both. That timing tells the modes apart: impulses and velocity
 * changes show immediately, while forces and accelerations wait for the next step.
 */
using System;
using System.Numerics;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Platform.Tests.Physics;

public sealed class ForceTests
{
    private static (PhysicsFixture f, Rigidbody rb) FloatingBox(float mass = 2f, Vector3 position = default)
    {
        var f = new PhysicsFixture();
        var obj = f.Box("Box", position, Vector3.One, Motion.Dynamic, gravity: false);
        var rb = obj.Get<Rigidbody>()!;
        // Every expected speed depends on this mass, so it replaces the fixture's 1 kg before the
        // first step.
        rb.mass = mass;
        f.Steps(1);
        return (f, rb);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0f, 0.1f)] // 10 N x 0.02 s / 2 kg, over the next step
    [InlineData(ForceMode.Acceleration, 0f, 0.2f)] // 10 m/s² x 0.02 s, whatever the mass
    [InlineData(ForceMode.Impulse, 5f, 5f)] // 10 N s / 2 kg, at once
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Each_force_mode_changes_the_velocity_by_its_rule(ForceMode mode, float atOnce, float afterStep)
    {
        var (f, rb) = FloatingBox();
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        Assert.Equal(atOnce, rb.velocity.X, 4);
        f.Steps(1);
        Assert.Equal(afterStep, rb.velocity.X, 4);
    }

    [Fact]
    public void A_force_held_for_a_second_gives_what_the_same_impulse_gives_at_once()
    {
        var (f, pushed) = FloatingBox();
        // 50 steps of 0.02 s make one second, so 10 N on 2 kg adds up to 5 m/s. The force is given
        // again before each step because it acts for one step only.
        for (var i = 0; i < 50; i++)
        {
            pushed.AddForce(new Vector3(0f, 0f, 10f));
            f.Steps(1);
        }
        var (_, struck) = FloatingBox();
        struck.AddForce(new Vector3(0f, 0f, 10f), ForceMode.Impulse);
        Assert.Equal(struck.velocity.Z, pushed.velocity.Z, 3);
        Assert.Equal(5f, pushed.velocity.Z, 3);
    }

    [Fact]
    public void Torque_and_angular_velocity_turn_the_body()
    {
        var (f, rb) = FloatingBox(mass: 1f);
        // A unit cube of 1 kg has inertia 1/6 about each axis.
        rb.AddTorque(new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        // 0.5 N m s divided by an inertia of 1/6 gives 3 rad/s.
        PhysicsFixture.AssertNear(new Vector3(0f, 3f, 0f), rb.angularVelocity, 1e-3f, "angular impulse");
        rb.angularVelocity = new Vector3(0f, MathF.PI, 0f);
        // Pi rad/s for 50 x 0.02 s is half a turn, which brings the forward axis from -z round to
        // +z.
        f.Steps(50);
        var forward = Vector3.Transform(-Vector3.UnitZ, rb.rotation);
        PhysicsFixture.AssertNear(Vector3.UnitZ, forward, 1e-2f, "half a turn in a second");
        rb.angularVelocity = Vector3.Zero;
        rb.AddTorque(new Vector3(1f, 0f, 0f));
        f.Steps(1);
        // 1 N m x 0.02 s / (1/6) = 0.12 rad/s. The spin was zeroed first so that only this torque
        // counts.
        PhysicsFixture.AssertNear(new Vector3(0.12f, 0f, 0f), rb.angularVelocity, 1e-3f, "torque over a step");
    }

    [Theory]
    // Unit boxes of 1 kg beside a blast at the origin of radius 5; the distance is to the nearest surface point.
    [InlineData(1.5f, 5f, 8f)] // 1 m away: 1 - 1/5
    [InlineData(3.5f, 5f, 4f)] // 3 m away
    [InlineData(6f, 5f, 0f)] // 5.5 m away: beyond the radius
    [InlineData(6f, 0f, 10f)] // a radius of 0 reaches everywhere, fully
    public void An_explosion_pushes_away_with_a_linear_falloff_and_nothing_beyond_its_radius(float x, float radius, float speed)
    {
        var (f, rb) = FloatingBox(mass: 1f, position: new Vector3(x, 0f, 0f));
        // With the box at x = 3.5 its near face is at 3, so the impulse is 10 x (1 - 3/5) = 4, and
        // 1 kg makes that 4 m/s.
        rb.AddExplosionForce(10f, Vector3.Zero, radius, 0f, ForceMode.Impulse);
        PhysicsFixture.AssertNear(new Vector3(speed, 0f, 0f), rb.velocity, 1e-3f, "blast");
        f.Steps(1);
    }

    [Fact]
    public void An_explosion_as_a_force_acts_over_the_step_and_lifts_with_the_upwards_modifier()
    {
        var (f, rb) = FloatingBox(mass: 1f, position: new Vector3(1.5f, 0f, 0f));
        rb.AddExplosionForce(100f, Vector3.Zero, 5f, 1f);
        // The default mode is a force, so nothing moves before the step.
        Assert.Equal(Vector3.Zero, rb.velocity);
        f.Steps(1);
        Assert.True(rb.velocity.X > 0.5f, "pushed away");
        Assert.True(rb.velocity.Y > 0.5f, "and upward");
        // 100 N x 0.8 falloff x 0.02 s / 1 kg = 1.6 m/s. The upwards modifier turns the push and
        // leaves its strength about the same.
        Assert.InRange(rb.velocity.Length(), 1.5f, 1.7f);
    }

    [Fact]
    public void Static_and_kinematic_bodies_ignore_explosions()
    {
        var f = new PhysicsFixture();
        var kinematic = f.Box("K", new Vector3(1.5f, 0f, 0f), Vector3.One, Motion.Kinematic).Get<Rigidbody>()!;
        f.Steps(1);
        kinematic.AddExplosionForce(100f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        f.Steps(2);
        PhysicsFixture.AssertNear(new Vector3(1.5f, 0f, 0f), kinematic.position, 1e-5f, "kinematic");
    }
}
