using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using System.Threading;
using System.Threading.Tasks;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// The navigation grid of the scene and the path queries on it. A rebuild copies the live
/// <see cref="NavMeshSource"/> geometry on the main thread, builds on a worker and swaps the new grid in at the
/// start of a frame, so every agent sees one grid for a whole frame. Main thread only.
/// </summary>
public sealed class NavigationSystem
{
    public enum PathStatus
    {
        /// <summary>The start is not on the grid; no corners.</summary>
        None,

        /// <summary>The goal cannot be reached; the corners end at the reachable point nearest to it.</summary>
        Partial,

        Complete,
    }

    /// <summary>How far a path's ends may lie from the walkable surface and still be snapped onto it, in metres.</summary>
    public const float PathSnapDistance = 2f;

    private readonly Engine engine;
    private readonly List<NavMeshAgent> agentList = new();
    private readonly List<NavMeshAgent> liveList = new();
    private readonly List<int> livePlaces = new();
    private bool liveStale = true;
    private BuildJob? running;
    private BuildJob? pending;
    private int latestRequest;

    internal NavigationSystem(Engine engine) => this.engine = engine;

    public NavigationSettings settings { get; set; } = new();

    /// <summary>The ground plan to build; null builds the bounds of all sources. Levels whose sources go away should fix it.</summary>
    public NavArea? area { get; set; }

    /// <summary>
    /// When true (the default), the first frame start after a request waits for its build, so the new grid always
    /// arrives in the frame after the request and headless runs repeat exactly. The windowed program turns it
    /// off: the grid then arrives at the first frame start after the worker is done, and no frame waits.
    /// </summary>
    public bool waitForBuilds { get; set; } = true;

    public bool hasGrid => grid != null;

    /// <summary>Grids swapped in so far.</summary>
    public int buildCount { get; private set; }

    /// <summary>Build time of the grid in use, in milliseconds, measured where it was built.</summary>
    public double lastBuildMs { get; private set; }

    /// <summary>Why the latest build failed, or null after a success.</summary>
    public string? lastBuildError { get; private set; }

    /// <summary>True while a requested build has not been swapped in or dropped.</summary>
    public bool isBuilding => running != null || pending != null;

    /// <summary>Walkable cells and the rectangles they merge into in the grid in use, for figures and checks.</summary>
    public int walkableCellCount => grid?.walkableCount ?? 0;

    public int rectangleCount => grid?.rectCount ?? 0;

    /// <summary>Connected walkable areas; a level whose spawns stand in different ones has a broken route.</summary>
    public int componentCount => grid?.componentCount ?? 0;

    internal NavGrid? grid { get; private set; }

    internal NavPathQuery? query { get; private set; }

    /// <summary>Changes whenever the grid in use changes, so agents know to locate themselves again.</summary>
    internal int gridVersion { get; private set; }

    internal List<NavMeshAgent> agents => agentList;

    /// <summary>
    /// The live agents in registration order, each with its place among all agents; kept until an agent joins,
    /// leaves or turns live or not, so that keeping apart looks only at agents that can take part.
    /// </summary>
    internal (List<NavMeshAgent> agents, List<int> places) liveAgents
    {
        get
        {
            if (liveStale)
            {
                liveStale = false;
                liveList.Clear();
                livePlaces.Clear();
                for (var i = 0; i < agentList.Count; i++)
                {
                    if (!agentList[i].isLive) continue;
                    liveList.Add(agentList[i]);
                    livePlaces.Add(i);
                }
            }
            return (liveList, livePlaces);
        }
    }

    /// <summary>The slots round shared destinations.</summary>
    internal NavCrowd crowd { get; } = new();

    /// <summary>The build on the worker now, if any; tests wait on it.</summary>
    internal Task? runningBuild => running?.task;

    /// <summary>
    /// Asks for a rebuild from the sources live now. It builds on a worker and is swapped in at a later frame
    /// start; a newer request supersedes one still building, and a failed build keeps the old grid.
    /// </summary>
    public void RequestRebuild()
    {
        var job = Snapshot();
        if (running == null)
        {
            Start(job);
            return;
        }
        running.cancel.Cancel();
        pending = job;
    }

    /// <summary>Builds from the live sources on this thread and swaps the grid in at once; false when the build failed.</summary>
    public bool RebuildNow()
    {
        var job = Snapshot();
        // Anything still building is older than this and will be dropped when it finishes.
        running?.cancel.Cancel();
        pending = null;
        var clock = Stopwatch.StartNew();
        try
        {
            var built = NavGridBuilder.Build(job.geometry, job.settings, job.area, CancellationToken.None);
            Swap(built, clock.Elapsed.TotalMilliseconds);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
            return false;
        }
    }

    /// <summary>The nearest point of the walkable surface within <paramref name="maxDistance"/> metres of a point.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 onMesh)
    {
        onMesh = position;
        return grid != null && grid.FindNearest(position, maxDistance, float.PositiveInfinity, out onMesh) >= 0;
    }

    /// <summary>Fills the corners of a walkable path, start and end included; true only when it reaches the goal.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => FindPath(from, to, corners) == PathStatus.Complete;

    /// <summary>
    /// Fills the corners of a path, start and end snapped onto the surface (at most <see cref="PathSnapDistance"/>).
    /// An unreachable goal gives a partial path to the nearest point the start can reach.
    /// </summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (grid == null || query == null) return PathStatus.None;
        var start = grid.FindNearest(from, PathSnapDistance, float.PositiveInfinity, out var startOnMesh);
        if (start < 0) return PathStatus.None;
        var goal = grid.FindNearest(to, PathSnapDistance, float.PositiveInfinity, out var goalOnMesh);
        return query.FindPath(start, startOnMesh, goal, goal >= 0 ? goalOnMesh : to, corners);
    }

    /// <summary>Swaps in a finished build; called at the start of each frame, before anything reads the grid.</summary>
    internal void ApplyFinishedBuild()
    {
        while (running != null)
        {
            if (!running.task.IsCompleted)
            {
                if (!waitForBuilds) return;
                ((IAsyncResult)running.task).AsyncWaitHandle.WaitOne();
            }
            var done = running;
            running = null;
            Finish(done);
            if (pending != null)
            {
                Start(pending);
                pending = null;
            }
        }
    }

    /// <summary>Forgets the grid and any build in flight; the scene it belonged to is gone.</summary>
    internal void Reset()
    {
        running?.cancel.Cancel();
        running = null;
        pending = null;
        latestRequest++;
        grid = null;
        query = null;
        gridVersion++;
    }

    internal void Register(NavMeshAgent agent)
    {
        agentList.Add(agent);
        liveStale = true;
    }

    internal void Unregister(NavMeshAgent agent)
    {
        agentList.Remove(agent);
        liveStale = true;
    }

    /// <summary>Called when an agent turns live or stops being live.</summary>
    internal void LivenessChanged() => liveStale = true;

    /// <summary>Snaps a destination onto the grid in use, or returns -1.</summary>
    internal int SnapGoal(Vector3 destination, out Vector3 onMesh)
    {
        onMesh = destination;
        return grid?.FindNearest(destination, PathSnapDistance, float.PositiveInfinity, out onMesh) ?? -1;
    }

    private BuildJob Snapshot()
    {
        var geometry = new SourceGeometry();
        foreach (var source in engine.scene.FindAll<NavMeshSource>())
        {
            if (!source.isLive) continue;
            var world = source.transform.localToWorldMatrix;
            var name = source.sceneObject.name;
            if (source.shape == NavMeshSource.Shape.Box) geometry.AddBox(name, source.center, source.size, world);
            else geometry.AddMesh(name, source.vertices!, source.indices!, world);
        }
        return new BuildJob(++latestRequest, geometry, settings.Clone(), area);
    }

    private void Start(BuildJob job)
    {
        var token = job.cancel.Token;
        job.task = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            var built = NavGridBuilder.Build(job.geometry, job.settings, job.area, token);
            var ms = clock.Elapsed.TotalMilliseconds;
            // The first query in a process compiles the planner (about 10 ms); one here keeps that off the main thread.
            NavPathQuery.WarmUp(built);
            return (built, ms);
        }, token);
        running = job;
    }

    private void Finish(BuildJob job)
    {
        // Only the latest request may change the grid; older ones were superseded while they built.
        if (job.id != latestRequest) return;
        if (job.task.IsCompletedSuccessfully)
        {
            var (built, ms) = job.task.Result;
            Swap(built, ms);
        }
        else if (job.task.IsFaulted)
        {
            Fail(job.task.Exception!.InnerException ?? job.task.Exception);
        }
    }

    private void Swap(NavGrid built, double ms)
    {
        grid = built;
        query = new NavPathQuery(built);
        gridVersion++;
        buildCount++;
        lastBuildMs = ms;
        lastBuildError = null;
    }

    private void Fail(Exception e)
    {
        lastBuildError = e is NavBuildException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        engine.services.log.Write($"Navigation build failed: {lastBuildError}; the previous grid stays in use");
    }

    private sealed class BuildJob
    {
        public BuildJob(int id, SourceGeometry geometry, NavigationSettings settings, NavArea? area)
        {
            this.id = id;
            this.geometry = geometry;
            this.settings = settings;
            this.area = area;
        }

        public int id { get; }

        public SourceGeometry geometry { get; }

        public NavigationSettings settings { get; }

        public NavArea? area { get; }

        public CancellationTokenSource cancel { get; } = new();

        public Task<(NavGrid grid, double ms)> task { get; set; } = null!;
    }
}
