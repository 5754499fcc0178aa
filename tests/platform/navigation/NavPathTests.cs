/*
 * Checks what path queries return on small hand-laid scenes: full paths, partial paths and empty
 * results. A test adds floors and boxes to its own NavFixture, calls Build to turn them into a
 * grid, then asks for paths or sampled positions. Sources must be added before Build, since
 * queries read the grid and not the scene. Where a complete path is expected, AssertWalkable
 * retraces it leg by leg on the grid, so a path that merely looks plausible still fails.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Navigation;
using Xunit;

namespace Hatchet.Platform.Tests.Navigation;

public sealed class NavPathTests
{
    [Fact]
    public void A_path_goes_round_an_obstacle_keeping_the_agent_radius_clear()
    {
        var f = new NavFixture();
        f.Floor("floor", 0f, 10f, 0f, 4f);
        // The pillar covers x 4.5 to 5.5 and z 1.5 to 2.5, so the straight line at z = 2 runs
        // right through it and a detour is forced.
        f.Box("pillar", new Vector3(5f, 1f, 2f), new Vector3(1f, 2f, 1f));
        f.Build();
        var from = new Vector3(1f, 0f, 2f);
        var to = new Vector3(9f, 0f, 2f);
        var corners = new List<Vector3>();
        Assert.True(f.navigation.CalculatePath(from, to, corners));
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // Start and goal account for two corners, so four means at least two turns in between. The
        // straight distance is 8, which the length check below must clearly exceed.
        Assert.True(corners.Count >= 4, "the path must turn round both corners of the pillar");
        Assert.True(NavFixture.Length(corners) > 8.2f);
        foreach (var c in corners)
        {
            // Distance from the corner to the pillar's square footprint: how far each axis lies
            // beyond the half width of 0.5, with negative values clamped to zero. A corner at
            // (4.2, 1.2) gives (0.3, 0.3), so about 0.42, which passes. Beside a flat face one
            // axis clamps to zero and only the other counts.
            var outside = Vector2.Max(Vector2.Abs(new Vector2(c.X - 5f, c.Z - 2f)) - new Vector2(0.5f), Vector2.Zero);
            Assert.True(outside.Length() >= 0.35f - 1e-3f, $"corner {c} is within the agent radius of the pillar");
        }
        AssertWalkable(f, corners);
    }

    [Fact]
    public void Corners_of_an_L_shaped_corridor_hug_the_inner_corner()
    {
        var f = new NavFixture();
        f.Floor("along x", 0f, 8f, 0f, 2f);
        f.Floor("along z", 6f, 8f, 2f, 10f);
        f.Build();
        var (status, corners) = f.Path(new Vector3(1f, 0f, 1f), new Vector3(7f, 0f, 9f));
        Assert.Equal(NavigationSystem.PathStatus.Complete, status);
        // One corner, or two where the eroded inner corner is cut diagonally.
        Assert.InRange(corners.Count, 3, 4);
        var inner = new Vector2(6f, 2f);
        // The first and last corners are the endpoints, far from the bend, so only those between
        // are measured. The upper limit works out at 0.875.
        for (var i = 1; i < corners.Count - 1; i++)
        {
            Assert.InRange(Vector2.Distance(new Vector2(corners[i].X, corners[i].Z), inner), 0.35f, 0.35f + 3f * 0.175f);
        }
        AssertWalkable(f, corners);
    }

    [Fact]
    public void A_goal_across_a_chasm_gives_a_partial_path_to_the_near_edge()
    {
        var f = new NavFixture();
        f.Floor("near", 0f, 5f, 0f, 3f);
        f.Floor("far", 7f, 12f, 0f, 3f);
        f.Build();
        var corners = new List<Vector3>();
        Assert.False(f.navigation.CalculatePath(new Vector3(1f, 0f, 1.5f), new Vector3(10f, 0f, 1.5f), corners));
        // CalculatePath reports a partial path as false, so FindPath is asked as well to tell
        // Partial from None. It refills the same list, which the last assertion reads.
        Assert.Equal(NavigationSystem.PathStatus.Partial, f.navigation.FindPath(new Vector3(1f, 0f, 1.5f), new Vector3(10f, 0f, 1.5f), corners));
        Assert.InRange(corners[^1].X, 4.4f, 4.7f);
    }

    [Fact]
    public void Paths_between_random_points_of_a_cluttered_floor_are_walkable_and_never_shorter_than_the_straight_line()
    {
        var f = new NavFixture();
        f.Floor("floor", 0f, 20f, 0f, 30f);
        // The fixed seed repeats the same blocks and query points on each run, so a failure can be
        // reproduced.
        var random = new Random(7);
        for (var i = 0; i < 25; i++)
        {
            var center = new Vector3(2f + (float)random.NextDouble() * 16f, 0.75f, 2f + (float)random.NextDouble() * 26f);
            var size = new Vector3(0.4f + (float)random.NextDouble() * 2f, 1.5f, 0.4f + (float)random.NextDouble() * 2f);
            f.Box($"block {i}", center, size, new Vector3(0f, (float)random.NextDouble() * 90f, 0f));
        }
        f.Box("step", new Vector3(10f, 0.15f, 15f), new Vector3(4f, 0.3f, 4f));
        f.Build();
        var tested = 0;
        while (tested < 200)
        {
            var a = new Vector3((float)random.NextDouble() * 20f, 0f, (float)random.NextDouble() * 30f);
            var b = new Vector3((float)random.NextDouble() * 20f, 0f, (float)random.NextDouble() * 30f);
            // Points inside a block or too near an edge are thrown away, and accepted ones are
            // replaced by their sampled position. Skipped pairs don't count, so the loop runs
            // until 200 complete paths have been checked.
            if (!f.navigation.SamplePosition(a, 0.01f, out a) || !f.navigation.SamplePosition(b, 0.01f, out b)) continue;
            var (status, corners) = f.Path(a, b);
            if (status != NavigationSystem.PathStatus.Complete) continue;
            Assert.True(NavFixture.Length(corners) >= Vector3.Distance(a, b) - 1e-3f);
            AssertWalkable(f, corners);
            tested++;
        }
    }

    [Fact]
    public void Queries_without_a_grid_or_far_from_it_find_nothing()
    {
        var f = new NavFixture();
        // The list starts with a stale point, so finding it empty afterwards shows that a failed
        // query clears it.
        var corners = new List<Vector3> { Vector3.One };
        Assert.False(f.navigation.SamplePosition(Vector3.Zero, 10f, out _));
        Assert.Equal(NavigationSystem.PathStatus.None, f.navigation.FindPath(Vector3.Zero, Vector3.One, corners));
        Assert.Empty(corners);
        f.Floor("floor", 0f, 4f, 0f, 4f);
        f.Build();
        Assert.Equal(NavigationSystem.PathStatus.None, f.navigation.FindPath(new Vector3(50f, 0f, 50f), new Vector3(2f, 0f, 2f), corners));
        Assert.False(f.navigation.SamplePosition(new Vector3(2f, 0f, 2f), float.NaN, out _));
        Assert.True(f.navigation.SamplePosition(new Vector3(1e6f, 0f, 1e6f), float.PositiveInfinity, out var far));
        // The walkable corner of the floor nearest to the far point: an open edge loses its last cell and the radius.
        Assert.InRange(far.X, 3.3f, 3.65f);
        Assert.InRange(far.Z, 3.3f, 3.65f);
    }

    /// <summary>Every leg of the path can be walked on the grid, from the span the previous leg ended in.</summary>
    private static void AssertWalkable(NavFixture f, List<Vector3> corners)
    {
        var grid = f.navigation.grid!;
        // A negative index means no span was found, and Walk needs a valid one to start from.
        var span = grid.FindNearest(corners[0], 0.01f, 0.5f, out _);
        Assert.True(span >= 0);
        for (var i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            Assert.True(grid.Walk(span, a.X, a.Z, b.X, b.Z, out span), $"leg {a} -> {b} is blocked");
        }
    }
}
