/*
 * Checks when a navigation grid is replaced and what happens to the old one when a build fails, is
 * superseded or is dropped by a scene reload. RequestRebuild starts a build whose result is
 * installed at the start of a later frame, which the tests drive with Step, while RebuildNow
 * reports success or failure directly. Much of this runs on the scene from Chasm, where removing
 * the bridge changes the path status and so reveals which sources a grid was built from. The two
 * nested behaviours observe or disturb the process from inside a frame.
 */
using System;
using System.Numerics;
using Hatchet.Platform.Navigation;
using Xunit;

namespace Hatchet.Platform.Tests.Navigation;

public sealed class NavRebuildTests
{
    private static readonly Vector3 NearSide = new(2f, 0f, 1.5f);
    private static readonly Vector3 FarSide = new(14f, 0f, 1.5f);

    private sealed class GridWatcher : Behaviour
    {
        /// <summary>
        /// Overwritten on each frame, so it tells whether a grid was present the last time OnFrame
        /// ran.
        /// </summary>
        public bool sawGrid;

        protected internal override void OnFrame() => sawGrid = Navigation.hasGrid;
    }

    private sealed class RebuildThenReload : Behaviour
    {
        protected internal override void OnFrame()
        {
            // Both requests are made in one frame, so the reload arrives while the build is still
            // under way.
            Navigation.RequestRebuild();
            engine.RequestReload();
        }
    }

    /// <summary>Two floors with a chasm between, a bridge over it, and optionally a long way round.</summary>
    private static (NavFixture fixture, NavMeshSource bridge) Chasm(bool wayRound)
    {
        var f = new NavFixture();
        f.Floor("near", 0f, 6f, 0f, 3f);
        f.Floor("far", 10f, 16f, 0f, 3f);
        // The bridge overlaps each floor by half a metre (5.5 to 6 and 10 to 10.5), which joins
        // the walkable areas across the 4 m gap.
        var bridge = f.Floor("bridge", 5.5f, 10.5f, 0f, 3f, thickness: 0.2f);
        if (wayRound)
        {
            f.Floor("round near", 0f, 3f, 3f, 12f);
            f.Floor("round over", 0f, 16f, 12f, 15f);
            f.Floor("round far", 13f, 16f, 3f, 12f);
        }
        return (f, bridge);
    }

    [Fact]
    public void A_requested_build_is_swapped_in_at_the_start_of_the_next_frame()
    {
        var (f, _) = Chasm(wayRound: false);
        var watcher = f.engine.scene.Create("watcher").Add<GridWatcher>();
        f.Step();
        f.navigation.RequestRebuild();
        Assert.False(f.navigation.hasGrid);
        Assert.True(f.navigation.isBuilding);
        f.Step();
        // The watcher saw the grid from its own OnFrame, so the swap came before behaviours ran
        // and not at the end of the frame.
        Assert.True(watcher.sawGrid);
        Assert.Equal(1, f.navigation.buildCount);
        Assert.False(f.navigation.isBuilding);
        Assert.True(f.navigation.lastBuildMs > 0);
    }

    [Fact]
    public async System.Threading.Tasks.Task Without_waiting_a_finished_build_still_changes_the_grid_only_at_a_frame_start()
    {
        var (f, _) = Chasm(wayRound: false);
        f.navigation.waitForBuilds = false;
        f.navigation.RequestRebuild();
        // Once this task completes the build's work is done, yet the grid must stay absent until
        // Step begins a frame.
        await f.navigation.runningBuild!;
        Assert.False(f.navigation.hasGrid);
        f.Step();
        Assert.True(f.navigation.hasGrid);
    }

    [Fact]
    public void The_latest_request_wins_and_sources_count_as_they_were_when_requested()
    {
        var (f, bridge) = Chasm(wayRound: false);
        f.navigation.RequestRebuild();
        // The first request still included the bridge and the second does not. A Partial path
        // therefore proves the second was used, and a build count of 1 that the first was never
        // swapped in.
        bridge.sceneObject.Remove(bridge);
        f.navigation.RequestRebuild();
        f.Step();
        Assert.Equal(1, f.navigation.buildCount);
        Assert.Equal(NavigationSystem.PathStatus.Partial, f.Path(NearSide, FarSide).status);
    }

    [Theory]
    [InlineData(true, NavigationSystem.PathStatus.Complete)]
    [InlineData(false, NavigationSystem.PathStatus.Partial)]
    public void Removing_the_bridge_sends_the_path_the_long_way_round_or_leaves_it_on_the_near_side(bool wayRound, NavigationSystem.PathStatus after)
    {
        var (f, bridge) = Chasm(wayRound);
        f.Build();
        var (status, corners) = f.Path(NearSide, FarSide);
        Assert.Equal(NavigationSystem.PathStatus.Complete, status);
        var across = NavFixture.Length(corners);
        // The two points are 12 m apart in a straight line, so anything under 12.5 must have gone
        // over the bridge.
        Assert.True(across < 12.5f);

        bridge.sceneObject.Remove(bridge);
        f.navigation.RequestRebuild();
        f.Step();
        (status, corners) = f.Path(NearSide, FarSide);
        Assert.Equal(after, status);
        // The way round climbs to z = 12, crosses 10 m and comes back, about 31 m in all, well
        // past the 10 m margin. Without it the path has to stop short of the near floor's edge at
        // x = 6.
        if (wayRound) Assert.True(NavFixture.Length(corners) > across + 10f);
        else Assert.InRange(corners[^1].X, 5f, 6f);
    }

    [Theory]
    [InlineData("a point that is not a finite number")]
    [InlineData("columns, more than")]
    [InlineData("cellSize 0 is outside")]
    public void A_failed_build_keeps_the_old_grid_and_says_why_in_the_log(string reason)
    {
        var (f, _) = Chasm(wayRound: false);
        f.Build();
        // Kept so that the checks below can compare identity: a failed build must leave this very
        // object in place, not an equal copy.
        var grid = f.navigation.grid;
        // Each reason breaks a different input: a source's position, the size of the area (10,000
        // m a side) or the settings. The text doubles as the fragment expected in the error, so
        // the cases and the InlineData must stay in step.
        switch (reason)
        {
            case "a point that is not a finite number":
                f.Box("broken", new Vector3(float.NaN, 0f, 0f), Vector3.One);
                break;
            case "columns, more than":
                f.navigation.area = new NavArea(new Vector3(-5000f, 0f, -5000f), new Vector3(5000f, 0f, 5000f));
                break;
            default:
                f.navigation.settings.cellSize = 0f;
                break;
        }
        f.navigation.RequestRebuild();
        f.Step();
        Assert.Same(grid, f.navigation.grid);
        Assert.Equal(1, f.navigation.buildCount);
        Assert.Contains(reason, f.navigation.lastBuildError);
        Assert.Contains(f.log, line => line.StartsWith("Navigation build failed: ", StringComparison.Ordinal) && line.Contains(reason));
        // The old grid must remain usable for queries, not just be present.
        Assert.Equal(NavigationSystem.PathStatus.Complete, f.Path(NearSide, FarSide).status);

        // The broken input is still in place, so the immediate build fails too and must keep the
        // old grid just as the requested one did.
        Assert.False(f.navigation.RebuildNow());
        Assert.Same(grid, f.navigation.grid);
    }

    [Fact]
    public void The_failing_source_is_named()
    {
        var (f, _) = Chasm(wayRound: false);
        f.Box("broken crate", new Vector3(0f, float.PositiveInfinity, 0f), Vector3.One);
        Assert.False(f.navigation.RebuildNow());
        Assert.Contains("'broken crate'", f.navigation.lastBuildError);
        // No build succeeded earlier in this test, so there is no older grid to fall back on.
        Assert.False(f.navigation.hasGrid);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "2 indices is not a multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "index 2 is 3, outside the 3 vertices")]
    [InlineData(new[] { 0, -1, 2 }, "index 1 is -1, outside the 3 vertices")]
    public void A_broken_triangle_list_is_refused_when_it_is_set_up(int[] indices, string message)
    {
        var f = new NavFixture();
        var source = f.engine.scene.Create("slope").Add<NavMeshSource>();
        // With three vertices the valid indices are 0 to 2, so 3 and -1 are the nearest values
        // outside on either side. The message gives the position in the list first and then the
        // bad value.
        var e = Assert.Throws<ArgumentException>(() => source.Triangles(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, indices));
        Assert.Equal($"NavMeshSource triangles on 'slope': {message}.", e.Message);
        // The refused call leaves the source's shape as Box, so a caught exception does not leave
        // it half changed into a triangle source.
        Assert.Equal(NavMeshSource.Shape.Box, source.shape);
    }

    [Fact]
    public void A_triangle_list_changed_after_set_up_fails_the_build_instead_of_the_request()
    {
        var (f, _) = Chasm(wayRound: false);
        var indices = new[] { 0, 1, 2 };
        f.engine.scene.Create("ramp mesh").Add<NavMeshSource>().Triangles(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, indices);
        // The list was valid when Triangles checked it. Writing 7 into the same array afterwards
        // reaches the source, and the error must then surface in lastBuildError, not as an
        // exception from RequestRebuild.
        indices[2] = 7;
        f.navigation.RequestRebuild();
        f.Step();
        Assert.False(f.navigation.hasGrid);
        Assert.Contains("'ramp mesh'", f.navigation.lastBuildError);
    }

    [Fact]
    public void Disabled_sources_and_sources_on_inactive_objects_are_left_out()
    {
        var (f, bridge) = Chasm(wayRound: false);
        var far = f.engine.scene.Find("far")!;
        far.SetActive(false);
        bridge.enabled = false;
        f.Build();
        Assert.True(f.IsWalkable(NearSide));
        // x = 8 is the middle of the bridge, so this covers the disabled component, while FarSide
        // covers the inactive object.
        Assert.False(f.IsWalkable(new Vector3(8f, 0f, 1.5f)));
        Assert.False(f.IsWalkable(FarSide));
    }

    [Fact]
    public void Sources_and_grid_with_nothing_in_them_give_an_empty_grid()
    {
        var f = new NavFixture();
        f.Build();
        // A build with no sources counts as a success: there is a grid, with no walkable cells in
        // it. Callers can't take hasGrid to mean that there is somewhere to walk.
        Assert.True(f.navigation.hasGrid);
        Assert.Equal(0, f.navigation.walkableCellCount);
        Assert.False(f.navigation.SamplePosition(Vector3.Zero, 100f, out _));
    }

    [Fact]
    public void A_scene_reload_forgets_the_grid_and_drops_a_build_in_flight()
    {
        var (f, _) = Chasm(wayRound: false);
        f.engine.LoadFirstScene(scene => scene.Create("empty"));
        f.Build();
        f.engine.scene.Create("reloader").Add<RebuildThenReload>();
        f.Step();
        Assert.False(f.navigation.hasGrid);
        // A second frame gives a surviving build its chance to be swapped in. The count staying at
        // 1 shows that only the explicit Build was ever installed.
        f.Step();
        Assert.False(f.navigation.hasGrid);
        Assert.False(f.navigation.isBuilding);
        Assert.Equal(1, f.navigation.buildCount);
    }
}
