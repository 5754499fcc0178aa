/*
 * Checks the rotation convention and the transform hierarchy against placements worked out by
 * hand. Angles go through EulerMath directly or through transforms made in a fresh scene, and Near
 * compares vectors by distance because rotations leave rounding errors. The convention is that
 * forward is +Z, a yaw of 90 degrees turns it to +X, and a positive pitch tips it down.
 */
using System;
using System.Numerics;
using Hatchet.Platform.Core;
using Xunit;

namespace Hatchet.Platform.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 180f, 0f)]
    [InlineData(0f, 270f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(45f, 120f, 10f, 45f, 120f, 10f)]
    [InlineData(0f, 0f, -10f, 0f, 0f, 350f)]
    public void EulerAnglesReadBackNormalised(float x, float y, float z, float ex, float ey, float ez)
    {
        var read = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        var expected = new Vector3(ex, ey, ez);
        // 0 and 360 are the same angle; compare on the circle.
        for (var i = 0; i < 3; i++)
        {
            // Gives the shortest way round the circle, from 0 to 180. Reading 359.995 for 0 gives
            // 359.995 + 540 = 899.995, which is 179.995 modulo 360, and so a difference of 0.005.
            // Adding 540 also keeps the second remainder's input positive when the first is
            // negative.
            var diff = MathF.Abs(((read[i] - expected[i]) % 360f + 540f) % 360f - 180f);
            Assert.True(diff < 0.01f, $"axis {i}: expected {expected[i]}, got {read[i]}");
        }
    }

    [Fact]
    public void AxesFollowTheConvention()
    {
        var t = TestEngine.Create().scene.Create("t").transform;
        Near(Vector3.UnitZ, t.forward);
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.forward);
        t.eulerAngles = new Vector3(30, 0, 0);
        Assert.True(t.forward.Y < 0, "a positive pitch tips forward down");
        t.eulerAngles = Vector3.Zero;
        // Rotate takes degrees, and a pitch of -10 reads back as 350 because angles are reported
        // from 0 up to 360.
        t.Rotate(new Vector3(-10, 0, 0));
        Assert.Equal(350f, t.localEulerAngles.X, 2);
    }

    [Fact]
    public void ChildrenFollowParentsAndReparentingKeepsOrDropsWorldPlacement()
    {
        var scene = TestEngine.Create().scene;
        var parent = scene.Create("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = scene.Create("child", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);
        // The parent's scale makes (0, 0, 1) into (0, 0, 2), its yaw turns that to (2, 0, 0), and
        // its position adds 10 on x.
        Near(new Vector3(12, 0, 0), child.position);
        Assert.Equal(1, parent.childCount);

        child.SetParent(null, keepWorld: true);
        Near(new Vector3(12, 0, 0), child.position);
        // Keeping the world placement moves the lost parent's scale into the child's own local
        // scale.
        Near(new Vector3(2, 2, 2), child.localScale);

        child.SetParent(parent, keepWorld: false);
        // Local values are kept: (12, 0, 0) at scale 2 under a parent turned right by 90 degrees.
        Near(new Vector3(12, 0, 0), child.localPosition);
        // Scaled by 2, the local x of 12 becomes 24; the yaw turns +X to -Z, and the parent's
        // position adds 10 on x.
        Near(new Vector3(10, 0, -24), child.position);
        Assert.Same(parent, child.parent);
    }

    [Fact]
    public void TranslateAndLookAtUseOwnAxes()
    {
        var t = TestEngine.Create().scene.Create("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        t.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(1, 0, 0), t.position);
        // From (1, 0, 0) the target lies straight along -Z. The up check rules out a result that
        // faces the right way but is rolled over.
        t.LookAt(new Vector3(1, 0, -5));
        Near(-Vector3.UnitZ, t.forward);
        Near(Vector3.UnitY, t.up);
    }
}
