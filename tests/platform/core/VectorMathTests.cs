/*
 * Pins down the edge cases of the vector helpers: steps larger than the distance left, blends
 * outside 0 to 1, and vectors or divisors too small to divide by. The scalar and Vector3 overloads
 * are fed the same numbers, so the two must agree.
 */
using System.Numerics;
using Hatchet.Platform.Core;
using Xunit;

namespace Hatchet.Platform.Tests.Core;

public sealed class VectorMathTests
{
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(2f, 2f, 1f, 2f)]
    public void MoveTowardsStepsAtMostTheLimitAndNeverPastTheTarget(float from, float to, float step, float expected)
    {
        Assert.Equal(expected, VectorMath.MoveTowards(from, to, step));
        var moved = VectorMath.MoveTowards(new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), step);
        Assert.Equal(expected, moved.X, 5);
    }

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(2f, 6f)]
    public void LerpHoldsItsBlendWithinTheTwoEnds(float t, float expected)
    {
        Assert.Equal(expected, VectorMath.Lerp(2f, 6f, t));
        Assert.Equal(expected, VectorMath.Lerp(new Vector3(2f), new Vector3(6f), t).Y);
    }

    [Fact]
    public void DirectionsOfVanishingVectorsFallBackInsteadOfBecomingNaN()
    {
        // The cut-off lies between the two lengths tried: 1e-7 counts as no direction, while 1e-5
        // still normalises to a unit vector.
        var tiny = new Vector3(1e-7f, 0f, 0f);
        Assert.Equal(Vector3.Zero, VectorMath.Normalized(tiny));
        Assert.Equal(Vector3.UnitY, VectorMath.NormalizedOr(tiny, Vector3.UnitY));
        Assert.Equal(Vector3.UnitX, VectorMath.Normalized(new Vector3(1e-5f, 0f, 0f)));
        // A zero divisor leaves its component as it was, so y stays 3, while x and z divide
        // normally to 2 and 4.
        Assert.Equal(new Vector3(2f, 3f, 4f), VectorMath.SafeDivide(new Vector3(4f, 3f, 8f), new Vector3(2f, 0f, 2f)));
    }
}
