/*
 * Drives the hero's throw from a simulated touch to the axe in flight or stuck in the wall. Each
 * test starts the Wall scene, taps a pixel and lets time pass, because the axe leaves the hand
 * some time after the tap. Flying axes are counted as Weapon components, while a stuck one appears
 * as an object named "Axe insert". The hero and screens are read from static members of HeroScene,
 * so a scene must be started before they are used.
 */
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Tests.Simulation;
using Xunit;
using static Hatchet.Game.Heroes.Hero;
using static Hatchet.Game.Heroes.LevelPoints.PoitnType;

namespace Hatchet.Game.Tests.Heroes;

public class ThrowingTests
{
    /// <summary>A wall 10 m ahead, 6 m wide and 4 m high, and a far route so the hero can be sent walking.</summary>
    private static readonly HeroScene.Level Wall = new()
    {
        route = new[] { (0f, 0f, 5f, walk), (0f, 0f, 8f, walk) },
        stages = 2,
        enemies = new[] { (1, new Vector3(0, 0, 9)) },
        boxes = new[] { (new Vector3(0, 2, 10.5f), new Vector3(6, 4, 1)) },
    };

    /// <summary>
    /// A ray through Centre meets the wall, while one through Sky hits nothing. Tests choose
    /// between them to get an axe that sticks or one that keeps flying.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);
    private static readonly Vector2 Sky = new(300f, 60f);

    /// <summary>
    /// An axe that has stuck drops out of this list, so the count covers only those still in
    /// flight.
    /// </summary>
    private static List<Weapon> Axes(Sim sim) => sim.FindAll<Weapon>();

    [Fact]
    public void A_tap_on_the_wall_throws_from_the_throw_point_at_the_point_under_the_finger_and_the_axe_sticks_there()
    {
        using var sim = HeroScene.Start(Wall);
        var camera = sim.engine.mainCamera!;
        // The aim is worked out before the tap with the same camera, which gives the test its own
        // expected hit point to compare with.
        var ray = camera.ScreenPointToRay(Centre);
        Assert.True(sim.engine.physics.Raycast(ray.origin, ray.direction, out var aimed));
        Assert.True(HeroScene.screens.tutorialShown);

        sim.Tap(Centre);
        Assert.False(HeroScene.screens.tutorialShown);
        // Polling stops on the frame the axe first exists, so it can still be found at the throw
        // point on the lines below.
        Assert.True(sim.RunUntil(() => Axes(sim).Count == 1, 0.5f));
        var axe = Axes(sim)[0];
        var throwPoint = HeroScene.hero.throwPoint.transform.position;
        Assert.True(Vector3.Distance(throwPoint, axe.transform.position) < 1e-3f);
        var toAim = Vector3.Normalize(aimed.point - throwPoint);
        // A dot product above 0.99999 allows an error of about a quarter of a degree.
        Assert.True(Vector3.Dot(toAim, axe.direction) > 0.99999f);
        // The throw point lies beside the camera's ray, so aiming at the hit point has to give a
        // slightly different direction from the ray itself.
        Assert.True(Vector3.Distance(ray.direction, axe.direction) > 0.005f, "not along the camera ray");

        Assert.True(sim.RunUntil(() => sim.Find("Axe insert") != null, 2f));
        Assert.True(Vector3.Distance(aimed.point, sim.Find("Axe insert")!.transform.position) < 0.2f);
        // The flying axe may outlive the creation of the stuck one by a frame, so one more frame
        // runs before the count.
        sim.Frame();
        Assert.Empty(Axes(sim));
    }

    [Fact]
    public void A_tap_at_the_sky_throws_along_the_camera_ray_from_the_throw_point_and_the_axe_flies_on()
    {
        using var sim = HeroScene.Start(Wall);
        var ray = sim.engine.mainCamera!.ScreenPointToRay(Sky);
        sim.Tap(Sky);
        Assert.True(sim.RunUntil(() => Axes(sim).Count == 1, 0.5f));
        var axe = Axes(sim)[0];
        Assert.True(Vector3.Distance(HeroScene.hero.throwPoint.transform.position, axe.transform.position) < 1e-3f);
        // With no hit point to aim at, the axe takes the ray's direction unchanged and only starts
        // from the throw point.
        Assert.True(Vector3.Dot(ray.direction, axe.direction) > 0.99999f);
        var start = axe.transform.position;
        sim.Seconds(3f);
        var travelled = axe.transform.position - start;
        // About 24 units in 3 s, or 8 units per second.
        Assert.InRange(travelled.Length(), 23f, 25f);
        // Start and end lie along the ray to within about 0.8 degrees, so the axe does not sink on
        // the way.
        Assert.True(Vector3.Dot(Vector3.Normalize(travelled), ray.direction) > 0.9999f);
        Assert.Null(sim.Find("Axe insert"));
    }

    [Fact]
    public void Taps_during_a_throw_are_dropped_and_the_next_one_after_the_re_arm_throws_again()
    {
        using var sim = HeroScene.Start(Wall);
        // The first axe goes to the sky so that it stays in flight and remains in the count for
        // the whole test.
        sim.Tap(Sky);
        sim.Tap(Centre);
        sim.Seconds(0.1f);
        sim.Tap(Centre);
        sim.Seconds(0.3f);
        Assert.Single(Axes(sim));
        Assert.Null(sim.Find("Axe insert"));
        sim.Tap(Centre);
        sim.Seconds(0.4f);
        // At 8 units per second the second axe cannot cover the roughly 10 units to the wall in
        // 0.4 s, so both are still flying.
        Assert.Equal(2, Axes(sim).Count);
    }

    [Fact]
    public void A_touch_that_begins_on_the_UI_never_throws_even_when_it_ends_over_the_game_view()
    {
        using var sim = HeroScene.Start(Wall);
        sim.Tap(HeroScene.ButtonPoint);
        var input = sim.engine.input;
        // The first tap stayed on the button. This touch starts there, is dragged onto the wall
        // and is released over it, so only its starting place can stop the throw.
        input.Press(0, HeroScene.ButtonPoint);
        sim.Frame();
        input.Move(0, Centre);
        sim.Frame(3);
        input.Release(0, Centre);
        sim.Frame();
        sim.Seconds(0.5f);
        Assert.Empty(Axes(sim));
        Assert.True(HeroScene.screens.tutorialShown);

        // Once the touch has ended, the next tap on the view throws.
        sim.Tap(Centre);
        sim.Seconds(0.4f);
        Assert.Single(Axes(sim));
    }

    [Theory]
    [InlineData(HeroState.waitLoad)]
    [InlineData(HeroState.chestStop)]
    public void Taps_while_loading_or_at_the_chest_do_nothing(HeroState state)
    {
        using var sim = HeroScene.Start(Wall);
        HeroScene.hero.heroState = state;
        sim.Tap(Centre);
        sim.Seconds(0.5f);
        Assert.Empty(Axes(sim));
        // The tutorial disappears on an accepted tap, so its presence shows that the tap was
        // ignored altogether, not just that no axe appeared.
        Assert.True(HeroScene.screens.tutorialShown);
    }

    [Fact]
    public void The_hero_throws_while_walking()
    {
        using var sim = HeroScene.Start(Wall);
        // Clearing stage 1 is what sends the hero walking, after a short pause.
        HeroScene.KillStage(sim, 1);
        Assert.True(sim.RunUntil(() => HeroScene.hero.heroState == HeroState.movingToNextPoint, 2f));
        sim.Tap(Sky);
        sim.Seconds(0.3f);
        Assert.Equal(HeroState.movingToNextPoint, HeroScene.hero.heroState);
        Assert.Single(Axes(sim));
    }

    [Fact]
    public void The_UI_query_finds_the_element_under_the_pointer()
    {
        using var sim = HeroScene.Start(Wall);
        var input = sim.engine.input;
        input.Move(0, HeroScene.ButtonPoint);
        input.Press(0, HeroScene.ButtonPoint);
        sim.Frame();
        Assert.True(HeroScene.hero.CheckIfClickedOnObject("Button"));
        // The query matches the name of the element under the pointer, so another name gives false
        // at the same place.
        Assert.False(HeroScene.hero.CheckIfClickedOnObject("HUD"));
        input.Release(0, Centre);
        sim.Frame(2);
        Assert.False(HeroScene.hero.CheckIfClickedOnObject("Button"));
    }
}
