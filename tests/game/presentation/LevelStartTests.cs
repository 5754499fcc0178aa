/*
 * Checks what a level shows as it starts: its name, which fades from the HUD, and the valley
 * floor, which takes the terrain's colour and must reach past the fog. The tests run the built-in
 * game and read the label through UIManager.ui and the floor by its object name. Later levels are
 * chosen through the developer panel; RunUntil then waits for the new name to appear, which is the
 * sign that the level has changed, before the floor or the fade is checked.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Presentation;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Ui;
using Xunit;

namespace Hatchet.Game.Tests.Presentation;

public sealed class LevelStartTests
{
    /// <summary>
    /// Each row pairs a level number, counted from 1, with the GroundPalette key whose colour the
    /// floor must have. A change of terrain in the built-in levels needs a change here.
    /// </summary>
    public static IEnumerable<object[]> Terrains() => new[]
    {
        new object[] { 1, "grass" }, new object[] { 2, "grass" }, new object[] { 3, "snow" }, new object[] { 4, "grass" },
        new object[] { 5, "grass" }, new object[] { 6, "grass" }, new object[] { 7, "sand" }, new object[] { 8, "grass" },
        new object[] { 9, "snow" }, new object[] { 10, "sand" }, new object[] { 11, "snow" },
    };

    private static FadeGroup Name => UIManager.ui.levelName;

    private static string NameText => Name.Get<Label>()!.text;

    [Fact]
    public void The_level_name_shows_under_the_number_for_about_two_seconds_then_fades_and_a_level_chosen_next_shows_its_own()
    {
        using var sim = Sim.Game();
        sim.Frame(3);
        Assert.Equal("GREEN STEPS", NameText);
        Assert.Equal(1f, FadeGroup.AlphaAt(Name.sceneObject));
        // At about 1.85 seconds the name is still full, at 2.35 it is part way through its fade
        // and at 2.85 it is gone.
        sim.Seconds(1.8f);
        Assert.Equal(1f, FadeGroup.AlphaAt(Name.sceneObject));
        sim.Seconds(0.5f);
        Assert.InRange(FadeGroup.AlphaAt(Name.sceneObject), 0.05f, 0.9f);
        sim.Seconds(0.5f);
        Assert.Equal(0f, FadeGroup.AlphaAt(Name.sceneObject));

        // A level chosen from the developer panel names itself from its start once more.
        UIManager.ui.devPanel!.SetLevel(7);
        Assert.True(sim.RunUntil(() => NameText == "RED CANYON", 5f));
        sim.Frame();
        Assert.Equal(1f, FadeGroup.AlphaAt(Name.sceneObject));
        // Three seconds outlast the hold and the fade together, as timed above.
        sim.Seconds(3f);
        Assert.Equal(0f, FadeGroup.AlphaAt(Name.sceneObject));
    }

    [Theory]
    [MemberData(nameof(Terrains))]
    public void The_valley_floor_beyond_each_level_takes_the_level_terrain(int level, string terrain)
    {
        // Only loadLevel differs from the built-in setup, so the game opens on the level under
        // test without playing the ones before it.
        using var sim = new Sim(scene => GameScene.Build(scene, GameSetup.BuiltIn() with { loadLevel = level }));
        sim.Frame(3);
        var floor = sim.Find("Valley Floor")!.Get<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(GroundPalette.Colors[terrain], floor.color);
    }

    [Fact]
    public void Each_level_loaded_in_turn_recolours_the_valley_floor()
    {
        using var sim = Sim.Game();
        sim.Frame(3);
        // Looks the floor up again at each call, so it reads the colour in force after each level
        // change.
        Color Floor() => sim.Find("Valley Floor")!.Get<MeshRenderer>()!.sharedMaterial!.color;
        Assert.Equal(GroundPalette.Colors["grass"], Floor());
        UIManager.ui.devPanel!.SetLevel(3);
        Assert.True(sim.RunUntil(() => NameText == "SNOWY PASS", 5f));
        Assert.Equal(GroundPalette.Colors["snow"], Floor());
        // Going back from snow to grass shows that the colour is set for a grass level too, and
        // not just when a level departs from the first colour.
        UIManager.ui.devPanel!.SetLevel(4);
        Assert.True(sim.RunUntil(() => NameText == "WINDMILL FARM", 5f));
        Assert.Equal(GroundPalette.Colors["grass"], Floor());
    }

    [Fact]
    public void The_valley_floor_reaches_past_the_fog_from_every_stand_of_every_level_so_a_wide_window_shows_no_edge()
    {
        using var sim = Sim.Game();
        sim.Frame(3);
        var floor = sim.Find("Valley Floor")!;
        // The floor lies level and unscaled, so its corners are the mesh's moved by its position.
        var local = floor.Get<MeshRenderer>()!.mesh!.bounds;
        var bounds = new Bounds(local.min + floor.transform.position, local.max + floor.transform.position);
        var fogEnd = sim.engine.renderSettings.fogEndDistance;
        foreach (var level in GameSetup.BuiltIn().levels)
        {
            // The hero's stands are the start at the origin and each waypoint; height is dropped
            // because only the distance across the floor matters.
            foreach (var point in level.waypoints.Select(w => new Vector3(w.position[0], 0f, w.position[2])).Prepend(Vector3.Zero))
            {
                // The distance to the nearest of the four edges. With a floor from -100 to 100
                // both ways and a point at X 30, Z -20, the X side gives min(130, 70) = 70 and the
                // Z side min(80, 120) = 80, so reach is 70. A point off the floor gives a negative
                // reach and fails.
                var reach = MathF.Min(MathF.Min(point.X - bounds.min.X, bounds.max.X - point.X), MathF.Min(point.Z - bounds.min.Z, bounds.max.Z - point.Z));
                Assert.True(reach > fogEnd, $"{level.name}: from {point} the floor ends {reach:0} m away, inside the fog's {fogEnd} m");
            }
        }
    }
}
