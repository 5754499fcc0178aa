/*
 * Builds small levels from boxes and triangle meshes and checks which spots of the resulting
 * navigation grid can be walked on and reached. Each test creates a NavFixture, adds sources,
 * calls Build, which throws if the rebuild fails, and then probes with IsWalkable or Path. The
 * later tests compare whole grids, made by Level or by two builds of one fixture, to show what may
 * and may not change them. Sources must be in place before Build, since the grid is made from them
 * at that point.
 */
using System;
using System.Linq;
using System.Numerics;
using Hatchet.Platform.Navigation;
using Xunit;

namespace Hatchet.Platform.Tests.Navigation;

/// <summary>
/// Many probes are placed clear of the exact limits, because the grid works in whole cells and a
/// border can shift by part of one.
/// </summary>
public sealed class NavGridBuildTests
{
    /// <summary>
    /// The slab starts at 0.03, so the probes stand at x 0.13, 0.33, 0.63 and 2.03. The limit of
    /// the eroded margin must lie between 0.3 and 0.6 m from the edge; where exactly is left open.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.6f, true)]
    [InlineData(2f, true)]
    public void The_floor_is_eroded_by_the_agent_radius_from_an_open_edge(float fromEdge, bool walkable)
    {
        var f = new NavFixture();
        f.Floor("floor", 0.03f, 4.03f, 0.03f, 4.03f);
        f.Build();
        Assert.Equal(walkable, f.IsWalkable(new Vector3(0.03f + fromEdge, 0f, 2f)));
    }

    /// <summary>
    /// The climb limit must lie between 0.38 and 0.5 m. A step that is too high gives a partial
    /// path rather than none: the corners lead to the reachable place and end there.
    /// </summary>
    [Theory]
    [InlineData(0.2f, NavigationSystem.PathStatus.Complete)]
    [InlineData(0.38f, NavigationSystem.PathStatus.Complete)]
    [InlineData(0.5f, NavigationSystem.PathStatus.Partial)]
    public void A_step_up_is_walked_only_within_the_climb(float step, NavigationSystem.PathStatus expected)
    {
        var f = new NavFixture();
        f.Floor("low", 0f, 4f, 0f, 3f);
        f.Floor("high", 4f, 8f, 0f, 3f, top: step);
        f.Build();
        var (status, corners) = f.Path(new Vector3(1f, 0f, 1.5f), new Vector3(7f, step, 1.5f));
        Assert.Equal(expected, status);
        if (expected == NavigationSystem.PathStatus.Partial)
        {
            // Stuck at the foot of the step, on the low floor.
            Assert.InRange(corners[^1].X, 3f, 4f);
            Assert.Equal(0f, corners[^1].Y, 3);
        }
        else
        {
            Assert.Equal(step, corners[^1].Y, 2);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    public void A_ramp_is_walkable_up_to_the_max_slope(float degrees, bool walkable)
    {
        var f = new NavFixture();
        f.Floor("floor", -6f, 6f, -2f, 2f);
        // A thin plank pitched about z, its middle resting on the floor.
        f.Box("ramp", new Vector3(0f, 0.6f, 0f), new Vector3(3f, 0.1f, 2f), new Vector3(0f, 0f, degrees));
        f.Build();
        // Height of the plank's upper face over its centre. Half the thickness, 0.05, is measured
        // square to the plank, so straight up it is 0.05 / cos: at 40 degrees about 0.065, giving
        // 0.665. IsWalkable looks only 0.2 m around the point, so the height has to be near the
        // surface.
        var top = 0.6f + 0.05f / MathF.Cos(degrees * MathF.PI / 180f);
        Assert.Equal(walkable, f.IsWalkable(new Vector3(0f, top, 0f)));
    }

    /// <summary>
    /// The low slab's underside is at 1.0 and the high one's at 2.2, so the headroom an agent needs
    /// lies between those two. The probe at 2.4 is the high slab's top face, in the same column as
    /// the floor probe under it.
    /// </summary>
    [Fact]
    public void A_low_slab_blocks_the_floor_under_it_and_a_high_one_makes_a_second_layer()
    {
        var f = new NavFixture();
        f.Floor("floor", 0f, 12f, 0f, 4f);
        f.Box("low slab", new Vector3(3f, 1.1f, 2f), new Vector3(3f, 0.2f, 4f));
        f.Box("high slab", new Vector3(9f, 2.3f, 2f), new Vector3(3f, 0.2f, 4f));
        f.Build();
        Assert.False(f.IsWalkable(new Vector3(3f, 0f, 2f)));
        Assert.True(f.IsWalkable(new Vector3(9f, 0f, 2f)));
        Assert.True(f.IsWalkable(new Vector3(9f, 2.4f, 2f)));
        // The upper layer is its own area: from the floor nothing leads up there.
        Assert.Equal(NavigationSystem.PathStatus.Partial, f.Path(new Vector3(1f, 0f, 2f), new Vector3(9f, 2.4f, 2f)).status);
    }

    /// <summary>
    /// Both sides of the door are eroded, so a door needs more than the agent's width, and coarser
    /// cells need more still: the open cases grow from 1.3 to 1.5 to 1.8 m with the cell size.
    /// </summary>
    [Theory]
    [InlineData(0.175f, 1.3f, true)]
    [InlineData(0.175f, 0.6f, false)]
    [InlineData(0.2f, 1.5f, true)]
    [InlineData(0.2f, 0.7f, false)]
    [InlineData(0.25f, 1.8f, true)]
    [InlineData(0.25f, 0.9f, false)]
    public void A_door_is_open_when_wide_enough_for_the_cell_size(float cellSize, float width, bool open)
    {
        var f = new NavFixture(cellSize);
        f.Floor("floor", 0f, 8f, 0f, 6f);
        // A wall across z = 3 with a door centred at x = 4.03, off the cell lines.
        var doorLo = 4.03f - width / 2f;
        // For a width of 1.3 the door runs from 3.38 to 4.68. The walls fill the rest from 0 to 8,
        // the full width of the floor, so the door is the only way through.
        var doorHi = 4.03f + width / 2f;
        f.Box("wall left", new Vector3(doorLo / 2f, 1f, 3f), new Vector3(doorLo, 2f, 0.3f));
        f.Box("wall right", new Vector3((doorHi + 8f) / 2f, 1f, 3f), new Vector3(8f - doorHi, 2f, 0.3f));
        f.Build();
        var status = f.Path(new Vector3(4f, 0f, 1f), new Vector3(4f, 0f, 5f)).status;
        Assert.Equal(open ? NavigationSystem.PathStatus.Complete : NavigationSystem.PathStatus.Partial, status);
    }

    /// <summary>
    /// Which way a triangle is wound must not decide whether its upper side counts as ground. The
    /// flag changes the two meshes; the mirrored box is the same in both runs.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mirrored_boxes_and_meshes_of_either_winding_are_walkable_on_top(bool clockwise)
    {
        var f = new NavFixture();
        var mirrored = f.Box("mirrored", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 4f));
        // The negative scale turns the box inside out as well as stretching it to 4 m, and its top
        // stays at height 0.
        mirrored.transform.localScale = new Vector3(-2f, 1f, 1f);
        var a = new[] { 0, 1, 2, 0, 2, 3 };
        var b = new[] { 0, 2, 1, 0, 3, 2 };
        // In the order of a, the cross product of a triangle's edges points up; in the order of b
        // it points down. The quad is 4 m square, so the probe at x 12 is its middle.
        var quad = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f), new Vector3(4f, 0f, 0f) };
        var plane = f.engine.scene.Create("plane");
        plane.transform.position = new Vector3(10f, 0f, -2f);
        plane.Add<NavMeshSource>().Triangles(quad, clockwise ? b : a);
        // A closed mesh: a box's eight corners, wound one way or the other.
        var cube = f.engine.scene.Create("cube");
        cube.transform.position = new Vector3(20f, -0.5f, 0f);
        cube.transform.localScale = new Vector3(4f, 1f, 4f);
        // Reversing the whole list also reverses the three indices within each triangle, which
        // flips every face of the cube.
        cube.Add<NavMeshSource>().Triangles(CubeVertices, clockwise ? CubeIndices.Reverse().ToArray() : CubeIndices);
        f.Build();
        Assert.True(f.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.True(f.IsWalkable(new Vector3(12f, 0f, 0f)));
        Assert.True(f.IsWalkable(new Vector3(20f, 0f, 0f)));
    }

    /// <summary>
    /// The top is only 1.2 m square, at height 1.5, and what erosion leaves of it is dropped from
    /// the grid, so even a search of 0.5 m around it finds nothing.
    /// </summary>
    [Fact]
    public void A_crate_top_is_too_small_to_keep_and_a_path_there_ends_on_the_floor_beside_it()
    {
        var f = new NavFixture();
        f.Floor("floor", 0f, 10f, 0f, 6f);
        f.Box("crate", new Vector3(7f, 0.75f, 3f), new Vector3(1.2f, 1.5f, 1.2f));
        f.Build();
        Assert.False(f.navigation.SamplePosition(new Vector3(7f, 1.5f, 3f), 0.5f, out _));
        var (_, corners) = f.Path(new Vector3(1f, 0f, 3f), new Vector3(7f, 1.5f, 3f));
        Assert.Equal(0f, corners[^1].Y, 3);
        // The crate's side is 0.6 m from its centre, so the path may not end inside it, nor
        // further off than the eroded margin explains.
        Assert.InRange(Vector2.Distance(new Vector2(corners[^1].X, corners[^1].Z), new Vector2(7f, 3f)), 0.6f, 1.3f);
    }

    /// <summary>
    /// The five boxes overlap and touch, so their spans must merge to the same result in either
    /// order. Heights are compared exactly, with no tolerance, and links and components by value,
    /// so the numbering of the spans must match too.
    /// </summary>
    [Fact]
    public void The_grid_does_not_depend_on_the_order_of_the_sources()
    {
        var forward = Level(reverse: false);
        var backward = Level(reverse: true);
        Assert.Equal(forward.spanCount, backward.spanCount);
        Assert.Equal(forward.floorY, backward.floorY);
        Assert.Equal(forward.links, backward.links);
        Assert.Equal(forward.component, backward.component);
        Assert.Equal(forward.rectX0, backward.rectX0);
    }

    [Fact]
    public void An_upright_box_gives_the_same_grid_as_its_twelve_triangles()
    {
        // A solid box and a hollow one may leave different blocked spans inside, but not different walkable ones.
        // A tilted box cutting into another merges differently with a solid than with a hollow one, so leave it out.
        Assert.Equal(Walkable(Level(reverse: false, tilted: false)), Walkable(Level(reverse: false, meshes: true, tilted: false)));
    }

    [Fact]
    public void A_fixed_area_keeps_the_cells_when_a_source_goes_away()
    {
        var f = new NavFixture();
        // The two corners enclose both floors with a metre to spare, so the grid's extent no
        // longer follows from the sources.
        f.navigation.area = new NavArea(new Vector3(-1f, 0f, -1f), new Vector3(21f, 0f, 5f));
        f.Floor("a", 0f, 8f, 0f, 4f);
        var far = f.Floor("b", 12f, 20f, 0f, 4f);
        f.Build();
        // Holds on to the first grid, since the next Build puts another in its place. Build throws
        // on failure, so a grid is present here.
        var before = f.navigation.grid!;
        far.sceneObject.Remove(far);
        f.Build();
        var after = f.navigation.grid!;
        // Origin and size must match although floor b is gone, while the cells over its place are
        // no longer walkable.
        Assert.Equal((before.originX, before.originZ, before.width, before.depth), (after.originX, after.originZ, after.width, after.depth));
        Assert.False(f.IsWalkable(new Vector3(16f, 0f, 2f)));
        Assert.True(f.IsWalkable(new Vector3(4f, 0f, 2f)));
    }

    /// <summary>
    /// Describes each walkable span by column, height to the millimetre and which of its four links
    /// exist; links holds four entries per span, negative for none. Link values and span numbers
    /// are left out, because additional blocked spans would shift the numbering without changing
    /// where one can walk.
    /// </summary>
    private static string[] Walkable(NavGrid grid) =>
        Enumerable.Range(0, grid.spanCount)
            .Where(grid.IsWalkable)
            .Select(s => $"{grid.columnOf[s]} {grid.floorY[s]:0.000} {string.Join(",", Enumerable.Range(0, 4).Select(d => grid.links[s * 4 + d] < 0 ? "-" : "+"))}")
            .ToArray();

    /// <summary>
    /// Builds the same five overlapping boxes in either order, as solids or as triangles, with or
    /// without the tilted one, so that two grids can differ only by the flag under test.
    /// </summary>
    private static NavGrid Level(bool reverse, bool meshes = false, bool tilted = true)
    {
        var f = new NavFixture();
        var boxes = new (string name, Vector3 center, Vector3 size, Vector3 euler)[]
        {
            ("floor", new Vector3(5f, -0.5f, 5f), new Vector3(10f, 1f, 10f), Vector3.Zero),
            ("step", new Vector3(2f, 0.1f, 2f), new Vector3(2f, 0.2f, 2f), Vector3.Zero),
            ("crate", new Vector3(6f, 0.5f, 3f), new Vector3(1f, 1f, 1f), new Vector3(0f, 30f, 0f)),
            ("ramp", new Vector3(7f, 0.4f, 7f), new Vector3(3f, 0.1f, 2f), new Vector3(0f, 10f, 15f)),
            ("overlap", new Vector3(6.3f, 0.6f, 3.2f), new Vector3(1f, 1.2f, 1f), Vector3.Zero),
        };
        foreach (var b in reverse ? boxes.Reverse() : boxes)
        {
            // Only pitch and roll count as tilt. The ramp, rolled by 15 degrees, is dropped, while
            // the crate, turned by a yaw of 30, is still upright and stays.
            if (!tilted && b.euler.X + b.euler.Z != 0f) continue;
            var source = f.Box(b.name, b.center, b.size, b.euler);
            if (!meshes) continue;
            // The object carries position and rotation but no scale, so the size has to go into
            // the vertices: for the step, the corner (0.5, 0.5, 0.5) becomes (1, 0.1, 1).
            var scaled = Array.ConvertAll(CubeVertices, v => v * b.size);
            source.Triangles(scaled, CubeIndices);
        }
        f.Build();
        return f.navigation.grid!;
    }

    /// <summary>
    /// The index of a corner spells its signs in binary: bit 0 is set for +x, bit 1 for +y and bit
    /// 2 for +z. Corner 6, for example, is (-x, +y, +z). CubeIndices relies on this order.
    /// </summary>
    private static readonly Vector3[] CubeVertices =
    {
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    };

    /// <summary>
    /// Two triangles per face, in the order top, bottom, +x, -x, +z, -z. All are wound so that the
    /// cross product of their edges points outward; mixing windings here would weaken the test that
    /// reverses the list.
    /// </summary>
    private static readonly int[] CubeIndices =
    {
        2, 6, 7, 2, 7, 3, 0, 1, 5, 0, 5, 4, 1, 3, 7, 1, 7, 5, 0, 4, 6, 0, 6, 2, 4, 5, 7, 4, 7, 6, 0, 2, 3, 0, 3, 1,
    };
}
