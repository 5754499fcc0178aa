/*
 * Checks the small components that keep scenery and icons moving: PropsMovement, RotateUI, Scale
 * and RandomRotation. Each test builds a fresh engine, sets a component's fields before the first
 * frame, runs a number of frames at 60 per second and compares local transforms. Several tests
 * need one frame first, because the components take their starting values then. Others mainly
 * prove that a frame ends at all when a prop cannot get back within its distance.
 */
using System;
using System.Numerics;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Xunit;

namespace Hatchet.Game.Tests.Presentation;

public sealed class AmbientMotionTests
{
    /// <summary>
    /// Puts the prop under a holder that is itself moved away from the origin, so that mixing up
    /// local and world positions would show. The settings are applied before any frame runs.
    /// </summary>
    private static (Engine engine, SceneObject prop, PropsMovement movement) Prop(Action<PropsMovement> configure, Vector3? start = null)
    {
        var engine = FixtureEngine.Create();
        var holder = engine.scene.Create("Level");
        holder.transform.position = new Vector3(10f, 0f, 5f);
        var prop = engine.scene.Create("Prop", holder);
        prop.transform.localPosition = start ?? new Vector3(1f, 2f, 3f);
        var movement = prop.Add<PropsMovement>();
        configure(movement);
        return (engine, prop, movement);
    }

    [Fact]
    public void APropWithBothSwitchesOffStaysPut()
    {
        // The weights are set although both switches are off, so only the switches can be what
        // keeps the prop still.
        var (engine, prop, _) = Prop(m =>
        {
            m.rotateX = 1f;
            m.moveX = 1f;
        });
        var before = (prop.transform.localPosition, prop.transform.localRotation);
        engine.Run(120);
        Assert.Equal(before, (prop.transform.localPosition, prop.transform.localRotation));
    }

    [Fact]
    public void WithoutDistanceLimitThePropSlidesForeverOneWay()
    {
        var (engine, prop, _) = Prop(m =>
        {
            m._enableMove = true;
            m.moveZ = 0.5f;
            m.movementSpeed = 4f;
            m.noDistanceLimitation = true;
        });
        engine.Run(600);
        // 0.5 x 4 units per second for 10 s, well beyond moveDistance 2.
        Assert.Equal(3f + 20f, prop.transform.localPosition.Z, 2);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 20f, 2f)]
    [InlineData(0.3f, -0.7f, 0.2f, 3f, 1.5f)]
    [InlineData(0f, 1f, 0f, 25f, 0.5f)]
    [InlineData(-1f, 0f, 1f, 1f, 0.1f)]
    public void ASlidingPropEndsEveryFrameWithinItsDistanceAndPassesBothWays(float x, float y, float z, float speed, float distance)
    {
        // Weights scale the speed and are not normalised. In the third case a frame moves 25 / 60
        // = 0.42 against a limit of 0.5, so nearly every step runs into the limit.
        var (engine, prop, movement) = Prop(m =>
        {
            m._enableMove = true;
            (m.moveX, m.moveY, m.moveZ) = (x, y, z);
            m.movementSpeed = speed;
            m.moveDistance = distance;
        });
        // The start position is read only after one frame has run, since the component records it
        // itself.
        engine.Run(1);
        var start = movement.startPosition;
        // Normalised so that the projection below is a signed distance along the slide, negative
        // on one side of the start and positive on the other.
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        float lowest = 0f, highest = 0f;
        for (var i = 0; i < 900; i++)
        {
            engine.Run(1);
            var offset = prop.transform.localPosition - start;
            // The limit must hold after every single frame, not just on average; 1e-4 only absorbs
            // rounding.
            Assert.True(offset.Length() <= distance + 1e-4f, $"frame {i}: {offset.Length()} beyond {distance}");
            var along = Vector3.Dot(offset, direction);
            lowest = MathF.Min(lowest, along);
            highest = MathF.Max(highest, along);
        }
        Assert.True(lowest < 0f && highest > 0f, "the slide passes through the start both ways");
    }

    [Fact]
    public void ASpinningSlidingPropSlidesAlongItsTurningAxis()
    {
        var (engine, prop, _) = Prop(m =>
        {
            m._enableRotation = true;
            m.rotateY = 1f;
            m.rotationSpeed = 90f;
            m._enableMove = true;
            m.moveZ = 1f;
            m.movementSpeed = 1f;
            m.noDistanceLimitation = true;
        });
        // One unit of path bent through 90 degrees is a quarter circle of radius 2 / pi = 0.64, so
        // X goes from 1 to about 1.64. A slide along the fixed Z axis would leave X at 1.
        engine.RunSeconds(1f);
        // Turning right while walking forward curves toward +X.
        Assert.True(prop.transform.localPosition.X > 1.3f);
        Assert.Equal(90f, prop.transform.localEulerAngles.Y, 0);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)] // a negative distance can never be reached
    [InlineData(2f, 0f, 5f)] // moved beyond its distance by something else, with a zero step
    public void AStepBackThatCannotReturnThePropDoesNotHoldTheFrame(float distance, float weight, float pushedAway)
    {
        var (engine, prop, _) = Prop(m =>
        {
            m._enableMove = true;
            m.moveX = weight;
            m.moveDistance = distance;
        });
        engine.Run(1);
        // Pushed only after the first frame, when the start position has been recorded, so the
        // prop really is out of range.
        prop.transform.localPosition += new Vector3(pushedAway, 0f, 0f);
        // Getting past this call is the main check: stepping back until the prop is within its
        // distance would never end in either case.
        engine.Run(30);
        Assert.True(float.IsFinite(prop.transform.localPosition.X));
    }

    [Fact]
    public void ASpinningPropWhoseSlideTurnsAwayFromTheStartDoesNotHoldTheFrame()
    {
        // Each frame turns the prop by 5000 / 60 = 83 degrees and slides it 0.83 against a limit
        // of 0.05. The way back therefore points in a different direction from the way out.
        var (engine, prop, _) = Prop(m =>
        {
            m._enableRotation = true;
            m.rotateY = 1f;
            m.rotationSpeed = 5000f;
            m._enableMove = true;
            m.moveZ = 1f;
            m.movementSpeed = 50f;
            m.moveDistance = 0.05f;
        });
        engine.Run(300);
        // 300 slides of 0.83 add up to about 250, so only piling up many steps within a frame
        // could pass 1000.
        Assert.True(prop.transform.localPosition.Length() < 1000f);
    }

    [Fact]
    public void AFrameDeltaOfZeroStopsSpinsAndSlides()
    {
        var engine = FixtureEngine.Create();
        var prop = engine.scene.Create("Prop");
        var movement = prop.Add<PropsMovement>();
        movement._enableRotation = true;
        movement.rotateZ = 1f;
        movement._enableMove = true;
        movement.moveY = 1f;
        var canvasElement = engine.scene.Create("Icon");
        canvasElement.Add<RotateUI>().rotateSpeed = 90f;
        // A few normal frames first, so that the stop is tested on components already in motion
        // and not on ones that have yet to start.
        engine.Run(5);
        var before = (prop.transform.localPosition, prop.transform.localRotation, canvasElement.transform.rotation);

        // Frames go on running with a time scale of zero, but each has a delta of zero, so
        // anything moving by a fixed amount per frame would be caught.
        engine.time.timeScale = 0f;
        engine.Run(60);
        Assert.Equal(before, (prop.transform.localPosition, prop.transform.localRotation, canvasElement.transform.rotation));
    }

    [Fact]
    public void RotateUIWithDefaultsTurnsOneDegreeASecondClockwiseAndClearsTilt()
    {
        var engine = FixtureEngine.Create();
        var icon = engine.scene.Create("Icon");
        // X and Y are tilt that the component must clear, while Z is the angle it counts from: 10
        // minus 1 degree per second for 2 s gives 8.
        icon.transform.eulerAngles = new Vector3(20f, 30f, 10f);
        icon.Add<RotateUI>();
        engine.RunSeconds(2f);
        var angles = icon.transform.eulerAngles;
        Assert.Equal(0f, angles.X, 3);
        Assert.Equal(0f, angles.Y, 3);
        Assert.Equal(10f - 2f, angles.Z, 1);
    }

    [Fact]
    public void RotateUICountsUpWhenNotClockwiseAndLeavesTheElementAloneWhenOff()
    {
        var engine = FixtureEngine.Create();
        var spinning = engine.scene.Create("Spinning");
        var counter = spinning.Add<RotateUI>();
        counter.roteteClockwise = false;
        counter.rotateSpeed = 45f;
        var still = engine.scene.Create("Still");
        // The tilt has to survive here, which shows that switching the component off also stops it
        // clearing X and Y.
        still.transform.eulerAngles = new Vector3(20f, 0f, 10f);
        still.Add<RotateUI>().rotate = false;
        var stillRotation = still.transform.rotation;
        engine.RunSeconds(1f);
        Assert.Equal(45f, spinning.transform.eulerAngles.Z, 1);
        Assert.Equal(stillRotation, still.transform.rotation);
    }

    [Fact]
    public void ScaleKeepsAFixedWorldSizeUnderItsFirstParent()
    {
        var engine = FixtureEngine.Create();
        var parent = engine.scene.Create("Parent");
        // A different scale on each axis shows that each is divided separately: 0.2 / 2 = 0.1, 0.2
        // / 4 = 0.05 and 0.2 / 0.5 = 0.4.
        parent.transform.localScale = new Vector3(2f, 4f, 0.5f);
        var child = engine.scene.Create("Child", parent);
        child.Add<Scale>().FixeScale = 0.2f;
        engine.Run(1);
        Assert.Equal(new Vector3(0.1f, 0.05f, 0.4f), child.transform.localScale);
        Assert.Equal(0.2f, child.transform.lossyScale.Y, 5);

        // The parent's scale is read again in each frame, so a later change must be followed.
        parent.transform.localScale = new Vector3(1f, 1f, 1f);
        engine.Run(1);
        Assert.Equal(new Vector3(0.2f, 0.2f, 0.2f), child.transform.localScale);
    }

    [Fact]
    public void ScaleGoesOnDividingByTheRememberedParentAfterAMove()
    {
        var engine = FixtureEngine.Create();
        var first = engine.scene.Create("First");
        first.transform.localScale = new Vector3(2f, 2f, 2f);
        var second = engine.scene.Create("Second");
        second.transform.localScale = new Vector3(10f, 10f, 10f);
        var child = engine.scene.Create("Child", first);
        child.Add<Scale>();
        engine.Run(1);
        child.transform.SetParent(second.transform, keepWorld: false);
        engine.Run(1);
        // The default size 0.1 divided by the first parent's 2 gives 0.05. Dividing by the new
        // parent's 10 would give 0.01.
        Assert.Equal(0.05f, child.transform.localScale.X, 5);
    }

    [Fact]
    public void ScaleWithoutAParentDoesNothingUntilItIsGivenOne()
    {
        var engine = FixtureEngine.Create();
        var child = engine.scene.Create("Loose");
        child.transform.localScale = new Vector3(3f, 3f, 3f);
        child.Add<Scale>();
        engine.Run(10);
        // Without a parent there is nothing to divide by, and the element's own scale is left as
        // it was.
        Assert.Equal(new Vector3(3f, 3f, 3f), child.transform.localScale);

        var parent = engine.scene.Create("Parent");
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        child.transform.SetParent(parent.transform);
        engine.Run(1);
        // The default size 0.1 divided by the parent's 0.5 gives 0.2.
        Assert.Equal(new Vector3(0.2f, 0.2f, 0.2f), child.transform.localScale);

        // Losing the parent altogether differs from changing it: the remembered parent is not used
        // now, or the scale would return to 0.2.
        child.transform.SetParent(null);
        child.transform.localScale = Vector3.One;
        engine.Run(1);
        Assert.Equal(Vector3.One, child.transform.localScale);
    }

    [Fact]
    public void RandomRotationTurnsOnceAboutTheOwnVerticalAxisAndKeepsTilt()
    {
        var headings = new float[3];
        for (var seed = 0; seed < headings.Length; seed++)
        {
            // A different seed for each run, so that the headings can differ while each run stays
            // repeatable.
            var engine = FixtureEngine.Create(seed + 1);
            var rock = engine.scene.Create("Rock");
            rock.transform.localEulerAngles = new Vector3(10f, 0f, 0f);
            rock.Add<RandomRotation>();
            engine.Run(1);
            var afterFirst = rock.transform.localRotation;
            // The turn belongs to the first frame alone, so 30 more must leave the rotation
            // exactly equal.
            engine.Run(30);
            Assert.Equal(afterFirst, rock.transform.localRotation);
            // The turn is about the rock's own up, so its up axis is unchanged.
            var up = rock.transform.up;
            Assert.Equal(Vector3.Transform(Vector3.UnitY, EulerMath.FromEuler(10f, 0f, 0f)).Y, up.Y, 4);
            headings[seed] = rock.transform.localEulerAngles.Y;
        }
        // Fails only if all three headings are the same, so two that happen to match do not break
        // the test.
        Assert.True(headings[0] != headings[1] || headings[1] != headings[2]);
    }
}
