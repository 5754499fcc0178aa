using System;
using System.Collections.Generic;
using System.Numerics;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// Slots round a shared destination. Agents with a stopping distance that head for the same point would otherwise
/// queue on one line behind the first to arrive; here each takes its own point on the ring at its stopping distance,
/// nearest first and as near its own bearing as a free, walkable point in sight of the destination allows. Slots are
/// handed out again only when the crowd changes (a destination set or dropped, an agent switched on or off, a new
/// grid), so the cost per frame is one flag test.
/// </summary>
internal sealed class NavCrowd
{
    /// <summary>Destinations closer than this are one destination.</summary>
    public const float SameDestination = 0.5f;

    /// <summary>A slot lies this far inside the agent's stopping distance, so a straight-line reach test passes.</summary>
    public const float SlotInset = 0.15f;

    // Free room kept between the shoulders of neighbouring slots, metres.
    private const float SlotGap = 0.05f;

    // Bearings are tried in steps of this many radians either side of the agent's own.
    private const float BearingStep = 0.1f;

    private readonly List<NavMeshAgent> waiting = new();
    private readonly List<NavMeshAgent> group = new();
    private readonly List<Vector3> taken = new();
    private bool dirty = true;
    private int gridVersion = -1;

    public void Changed() => dirty = true;

    /// <summary>Hands out slots again if the crowd or the grid changed since the last time.</summary>
    public void Refresh(NavigationSystem navigation)
    {
        if (!dirty && gridVersion == navigation.gridVersion) return;
        dirty = false;
        gridVersion = navigation.gridVersion;
        var grid = navigation.grid;
        waiting.Clear();
        foreach (var agent in navigation.agents)
        {
            if (grid != null && agent.wantsSlot) waiting.Add(agent);
            else agent.SetSlot(null);
        }
        while (waiting.Count > 0)
        {
            // One destination's agents, nearest to it first.
            var destination = waiting[0].destination;
            group.Clear();
            for (var i = waiting.Count - 1; i >= 0; i--)
            {
                if (Vector3.Distance(waiting[i].destination, destination) >= SameDestination) continue;
                group.Add(waiting[i]);
                waiting.RemoveAt(i);
            }
            if (group.Count < 2)
            {
                group[0].SetSlot(null);
                continue;
            }
            group.Sort((a, b) => FlatDistance(a.standingAt, destination).CompareTo(FlatDistance(b.standingAt, destination)));
            Assign(grid!, destination);
        }
    }

    private void Assign(NavGrid grid, Vector3 destination)
    {
        taken.Clear();
        var goal = grid.FindNearest(destination, NavigationSystem.PathSnapDistance, float.PositiveInfinity, out var goalOnMesh);
        foreach (var agent in group)
        {
            var ring = MathF.Max(agent.stoppingDistance - SlotInset, agent.radius);
            var from = agent.standingAt - destination;
            var own = MathF.Atan2(from.Z, from.X);
            var spacing = 2f * agent.radius + SlotGap;
            var steps = (int)(MathF.PI / BearingStep);
            Vector3? chosen = null;
            for (var k = 0; k <= steps && chosen == null; k++)
            {
                for (var side = 1; side >= -1 && chosen == null; side -= 2)
                {
                    if (k == 0 && side < 0) continue;
                    var bearing = own + side * k * BearingStep;
                    var point = destination + new Vector3(MathF.Cos(bearing), 0f, MathF.Sin(bearing)) * ring;
                    if (Crowded(point, spacing)) continue;
                    if (Usable(grid, agent, point, goal, goalOnMesh, out var onMesh)) chosen = onMesh;
                }
            }
            agent.SetSlot(chosen);
            if (chosen is Vector3 slot) taken.Add(slot);
        }
    }

    private bool Crowded(Vector3 point, float spacing)
    {
        foreach (var other in taken)
        {
            if (FlatDistance(point, other) < spacing) return true;
        }
        return false;
    }

    /// <summary>A slot must be walkable ground the agent can reach, with a straight line to the destination over it.</summary>
    private static bool Usable(NavGrid grid, NavMeshAgent agent, Vector3 point, int goal, Vector3 goalOnMesh, out Vector3 onMesh)
    {
        var span = grid.FindNearest(point, grid.cellSize + grid.maxClimb, grid.maxClimb + 0.1f, out onMesh);
        if (span < 0 || FlatDistance(onMesh, point) > 0.5f * grid.cellSize) return false;
        if (agent.span >= 0 && grid.component[span] != grid.component[agent.span]) return false;
        if (goal >= 0 && grid.component[goal] == grid.component[span] && !grid.Walk(span, onMesh.X, onMesh.Z, goalOnMesh.X, goalOnMesh.Z, out _)) return false;
        return true;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
