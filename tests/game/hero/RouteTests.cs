/*
 * Checks how the hero follows a list of waypoints, counted in physics steps of 0.02 s. Each test
 * builds a HeroFixture from (x, y, z, type) tuples, calls Ready, sends the hero on with
 * MoveToNextPoint and advances with Frames. The target shows which waypoint he is heading for, and
 * the state tells walking, jumping and standing apart. The expected positions come from the
 * walking speed or from the flight time of a jump, which is 0.3 s per unit of ground distance.
 */
using System.Numerics;
using Xunit;
using static Hatchet.Game.Heroes.Hero;
using static Hatchet.Game.Heroes.LevelPoints.PoitnType;

namespace Hatchet.Game.Tests.Heroes;

public class RouteTests
{
    /// <summary>
    /// Compares by straight-line distance, so one tolerance covers all three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void After_a_level_load_the_first_waypoint_is_the_target_and_the_hero_stands_until_sent_on()
    {
        var f = new HeroFixture((0, 0, 2, stop), (0, 0, 5, jump)).Ready();
        Assert.Equal(f.Point(0), f.hero.target);
        f.Frames(50);
        Assert.Equal(HeroState.shoot, f.state);
        Near(Vector3.Zero, f.position);

        f.hero.MoveToNextPoint();
        Assert.Equal(HeroState.movingToNextPoint, f.state);
        // Ten steps of 0.02 s at the default speed of 2 units per second cover 0.4.
        f.Frames(10);
        Near(new Vector3(0, 0, 0.4f), f.position);
    }

    [Fact]
    public void Without_a_route_advancing_does_nothing()
    {
        // With no tuples there is no waypoint, so the hero must neither change state nor move.
        var f = new HeroFixture().Ready();
        f.hero.MoveToNextPoint();
        f.Frames(20);
        Assert.Equal(HeroState.shoot, f.state);
        Near(Vector3.Zero, f.position);
    }

    [Theory]
    [InlineData(2f, 1.1f)]
    [InlineData(10f, 1.1f)] // 0.2 per step: a step would pass the point.
    [InlineData(37f, 1.1f)]
    public void A_walk_arrives_exactly_on_its_point_at_any_step_length_and_goes_on_to_the_next(float speed, float z)
    {
        var f = new HeroFixture((0, 0, z, walk), (0, 0, 9, walk)).Ready();
        f.hero.speed = speed;
        f.hero.MoveToNextPoint();
        // The target moving off point 0 marks the arrival. At speed 10 a step covers 0.2, so 1.1
        // units may take at most 6 steps. The cap of 1000 turns a missed arrival into a failed
        // range check instead of an endless loop.
        var steps = 0;
        while (f.hero.target == f.Point(0) && steps < 1000)
        {
            f.Frames(1);
            steps++;
        }
        // Arrived within the window, no later than the step that would reach the point.
        Assert.InRange(steps, 1, (int)System.MathF.Ceiling(z / (speed * HeroFixture.Step)));
        Assert.True(System.MathF.Abs(f.position.Z - z) < 0.05f, $"arrived at {f.position}");
        Assert.Equal(HeroState.movingToNextPoint, f.state);
        // No second MoveToNextPoint call is made: the walk has to carry on to the next point by
        // itself.
        f.Frames(1);
        Assert.True(f.position.Z > z);
    }

    [Fact]
    public void A_jump_over_three_units_lasts_point_nine_seconds_and_lands_on_its_point()
    {
        // The hero already stands on point 0 and the next point is also a jump point, so sending
        // him on launches the flight at once.
        var f = new HeroFixture((0, 0, 0, jump), (0, 0, 3, jump)).Ready();
        f.hero.MoveToNextPoint();
        Assert.Equal(HeroState.jump, f.state);
        Assert.False(f.wobble.isOn);

        var top = 0f;
        var steps = 0;
        while (f.state == HeroState.jump && steps < 200)
        {
            f.Frames(1);
            steps++;
            top = System.MathF.Max(top, f.position.Y);
            // 1 / jumpTime = 3.33 units per second across the ground.
            if (f.state == HeroState.jump) Assert.Equal(steps * HeroFixture.Step / 0.3f, f.position.Z, 3);
        }
        // 3 units x 0.3 s = 0.9 s of flight, which is 45 steps of 0.02 s.
        Assert.Equal(45, steps);
        Near(new Vector3(0, 0, 3), f.position, 0.05f);
        // The top of the arc is g x T x T / 8 = 9.81 x 0.81 / 8, about 0.99. The range leaves room
        // for samples that fall beside the peak.
        Assert.InRange(top, 0.97f, 1.0f);
        // The route ends here: he stands on the point.
        Assert.Equal(HeroState.movingToNextPoint, f.state);
    }

    [Fact]
    public void A_jump_whose_samples_miss_the_landing_window_lands_when_its_flight_time_is_over()
    {
        // 3.1 units: 0.93 s of flight, and the samples at 0.92 s and 0.94 s both lie more than 0.05 from the point.
        var f = new HeroFixture((0, 0, 0, jump), (0, 0, 3.1f, jump), (0, 0, 6.2f, jump)).Ready();
        f.hero.MoveToNextPoint();
        var steps = 0;
        while (f.hero.target == f.Point(1) && steps < 200)
        {
            f.Frames(1);
            steps++;
        }
        // 0.93 s is 46.5 steps, so the flight time runs out during the 47th.
        Assert.Equal(47, steps);
        // Landed on the point, and the next jump has started.
        Assert.Equal(HeroState.jump, f.state);
        Assert.Equal(f.Point(2), f.hero.target);
    }

    [Fact]
    public void A_jump_with_no_horizontal_distance_lands_on_the_first_step()
    {
        // Flight time grows with ground distance only, so a point straight above gives a flight of
        // zero length despite the 2 units of height.
        var f = new HeroFixture((0, 0, 0, jump), (0, 2, 0, jump)).Ready();
        f.hero.MoveToNextPoint();
        Assert.Equal(HeroState.jump, f.state);
        f.Frames(1);
        // The tight tolerance demands that he is put on the point itself, not merely inside the
        // 0.05 arrival window.
        Near(new Vector3(0, 2, 0), f.position, 1e-5f);
        Assert.Equal(HeroState.movingToNextPoint, f.state);
    }

    [Fact]
    public void Arriving_on_foot_at_a_jump_point_launches_the_jump_and_takes_its_first_arc_step_in_the_same_step()
    {
        // 0.04 per step: 24 steps leave 0.06 to go, the 25th arrives 0.02 short of the point.
        var f = new HeroFixture((0, 0, 0, jump), (0, 0, 3, jump)).Ready(new Vector3(0, 0, -1.02f));
        f.hero.MoveToNextPoint();
        f.Frames(24);
        Assert.Equal(HeroState.movingToNextPoint, f.state);
        f.Frames(1);
        Assert.Equal(HeroState.jump, f.state);
        var t = HeroFixture.Step;
        // He takes off 0.02 before point 0, so the ground distance is 3.02 and the flight lasts
        // 0.906 s.
        var flight = 3.02f * 0.3f;
        // Half the flight time times gravity is the upward speed that brings him back to launch
        // height just as the flight ends, here about 4.44.
        var vy = flight * 9.81f / 2f;
        // After one step this gives a height of about 0.087 and a Z of about 0.047.
        Near(new Vector3(0, vy * t - 9.81f * t * t / 2f, -0.02f + t / 0.3f), f.position, 1e-3f);
    }

    [Fact]
    public void A_jump_point_followed_by_a_walk_point_becomes_a_walk_to_the_point_after_it()
    {
        var f = new HeroFixture((0, 0, 0, jump), (3, 0, 3, walk), (0, 0, 6, stop)).Ready();
        f.hero.MoveToNextPoint();
        Assert.Equal(HeroState.movingToNextPoint, f.state);
        Assert.Equal(f.Point(2), f.hero.target);
        Assert.False(f.wobble.isOn);
        f.Frames(5);
        // Five steps of 0.04 straight along Z. Heading for the skipped point at (3, 0, 3) would
        // show up in X.
        Near(new Vector3(0, 0, 0.2f), f.position);
    }

    [Fact]
    public void Advancing_at_the_last_waypoint_changes_neither_target_nor_state()
    {
        var f = new HeroFixture((0, 0, 0, jump)).Ready();
        f.hero.MoveToNextPoint();
        Assert.Equal(HeroState.shoot, f.state);
        Assert.Equal(f.Point(0), f.hero.target);
    }

    [Theory]
    [InlineData(HeroState.waitLoad)]
    [InlineData(HeroState.dead)]
    public void Frozen_states_neither_move_nor_turn(HeroState frozen)
    {
        var f = new HeroFixture((0, 0, 4, walk), (0, 0, 8, walk)).Ready();
        // The chest off to the side gives the hero something to turn toward, so an unchanged
        // rotation really shows that the state blocks turning.
        ChestFixture.Add(f, new Vector3(6, 0, 0));
        f.Frames(1);
        f.hero.MoveToNextPoint();
        // Set after MoveToNextPoint, because that call puts the hero into the walking state and
        // would overwrite the frozen one.
        f.hero.heroState = frozen;
        f.Frames(30);
        Near(Vector3.Zero, f.position);
        Assert.Equal(Quaternion.Identity, f.hero.transform.rotation);
    }
}
