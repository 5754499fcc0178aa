/*
 * Checks that NaN, infinite or overflowing pushes end in an exception before they reach a body's
 * motion. Both tests start from a box at rest without gravity, so any velocity it shows can only
 * come from a push.
 */
using System;
using System.Numerics;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Platform.Tests.Physics;

public sealed class ForceDoorTests
{
    private static (PhysicsFixture f, Rigidbody rb) FloatingBox()
    {
        var f = new PhysicsFixture();
        var rb = f.Box("Box", Vector3.Zero, Vector3.One, Motion.Dynamic, gravity: false).Get<Rigidbody>()!;
        f.Steps(1);
        return (f, rb);
    }

    public static TheoryData<string, Action<Rigidbody>> NonFinite() => new()
    {
        { "AddForce", rb => rb.AddForce(new Vector3(float.NaN, 0f, 0f), ForceMode.Impulse) },
        { "AddForceAtPosition", rb => rb.AddForceAtPosition(Vector3.UnitX, new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse) },
        { "AddTorque", rb => rb.AddTorque(new Vector3(0f, float.NegativeInfinity, 0f)) },
        { "AddExplosionForce", rb => rb.AddExplosionForce(float.PositiveInfinity, Vector3.UnitX, 5f) },
        { "velocity", rb => rb.velocity = new Vector3(0f, 0f, float.NaN) },
    };

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void A_non_finite_push_is_refused_naming_its_caller_and_the_body_stays_as_it_was(string door, Action<Rigidbody> push)
    {
        var (f, rb) = FloatingBox();
        var e = Assert.Throws<ArgumentException>(() => push(rb));
        Assert.Contains("'Box'", e.Message);
        Assert.Contains(nameof(ForceDoorTests), e.Message);
        // A property setter appears in the stack trace as set_velocity, so the trace is searched
        // along with the message.
        Assert.Contains(door, e.Message + e.StackTrace);
        // Two steps would turn any part of the push that was kept into movement.
        f.Steps(2);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.position);
    }

    [Fact]
    public void Finite_forces_that_add_up_past_the_float_range_never_reach_the_solver()
    {
        var (f, rb) = FloatingBox();
        // Each force is below the float maximum of about 3.4e38 and is accepted, but their sum of
        // 6e38 overflows to infinity, so the error comes only when the step runs.
        rb.AddForce(new Vector3(3e38f, 0f, 0f));
        rb.AddForce(new Vector3(3e38f, 0f, 0f));
        Assert.Throws<ArgumentException>(() => f.Steps(1));
        Assert.True(float.IsFinite(rb.velocity.X));
    }
}
