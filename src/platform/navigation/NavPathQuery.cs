using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// Path queries on one grid: A* over its rectangles, entering each at the middle of a portal, then the funnel
/// over the portals of the corridor for the corners. Holds per-query scratch, so one instance serves one thread;
/// a query allocates nothing once the corner list has grown.
/// </summary>
internal sealed class NavPathQuery
{
    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly float[] estimate;
    private readonly Vector3[] entry;
    private readonly int[] parentPortal;
    private readonly int[] stamp;
    private readonly int[] heapIndex;
    private readonly int[] heap;
    private readonly List<int> corridor = new();
    private readonly List<Vector3> lefts = new();
    private readonly List<Vector3> rights = new();
    private int heapCount;
    private int currentStamp;

    public NavPathQuery(NavGrid grid)
    {
        this.grid = grid;
        var n = grid.rectCount;
        cost = new float[n];
        estimate = new float[n];
        entry = new Vector3[n];
        parentPortal = new int[n];
        stamp = new int[n];
        heapIndex = new int[n];
        heap = new int[n];
    }

    public NavGrid source => grid;

    /// <summary>Runs one query across a grid with a scratch instance, so the code is compiled before the game needs it.</summary>
    public static void WarmUp(NavGrid grid)
    {
        if (grid.walkableCount == 0) return;
        int first = -1, last = -1;
        for (var s = 0; s < grid.spanCount; s++)
        {
            if (!grid.IsWalkable(s)) continue;
            if (first < 0) first = s;
            last = s;
        }
        var from = Centre(grid, first);
        var to = Centre(grid, last);
        grid.FindNearest(to, 1f, float.PositiveInfinity, out _);
        grid.Walk(first, from.X, from.Z, to.X, to.Z, out _);
        new NavPathQuery(grid).FindPath(first, from, last, to, new List<Vector3>());
    }

    private static Vector3 Centre(NavGrid grid, int span)
    {
        var x = grid.originX + (grid.ColumnX(span) + 0.5f) * grid.cellSize;
        var z = grid.originZ + (grid.ColumnZ(span) + 0.5f) * grid.cellSize;
        return new Vector3(x, grid.floorY[span], z);
    }

    /// <summary>
    /// Corners from a point in <paramref name="startSpan"/> toward a point in <paramref name="goalSpan"/>, start
    /// and end included. A goal span of -1 (nothing near the goal) or one in another component is replaced by the nearest point the start can reach.
    /// </summary>
    public NavigationSystem.PathStatus FindPath(int startSpan, Vector3 start, int goalSpan, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        var status = NavigationSystem.PathStatus.Complete;
        if (goalSpan < 0 || grid.component[goalSpan] != grid.component[startSpan])
        {
            // Searching a goal that cannot be reached would flood the whole component first.
            goalSpan = NearestInComponent(grid.component[startSpan], goal, out goal);
            status = NavigationSystem.PathStatus.Partial;
        }
        var startRect = grid.rectOf[startSpan];
        var goalRect = grid.rectOf[goalSpan];
        if (startRect != goalRect && !Search(startRect, start, goalRect, goal))
        {
            status = NavigationSystem.PathStatus.Partial;
            goalRect = ClosestReached(goal);
            goal = NearestInRect(goalRect, goal);
        }
        BuildCorridor(startRect, goalRect);
        Funnel(start, goal, corners);
        return status;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Search(int startRect, Vector3 start, int goalRect, Vector3 goal)
    {
        currentStamp++;
        heapCount = 0;
        Open(startRect, 0f, Vector3.Distance(start, goal), start, -1);
        while (heapCount > 0)
        {
            var r = Pop();
            if (r == goalRect) return true;
            var from = entry[r];
            for (var p = grid.rectPortalStart[r]; p < grid.rectPortalStart[r + 1]; p++)
            {
                var n = grid.portalTo[p];
                var mid = grid.portalMiddle[p];
                var g = cost[r] + Vector3.Distance(from, mid);
                var h = Vector3.Distance(mid, goal);
                if (n == goalRect)
                {
                    // The goal's own rectangle is costed through to the goal, so the first one popped is the best.
                    g += h;
                    h = 0f;
                }
                if (stamp[n] == currentStamp && g >= cost[n]) continue;
                Open(n, g, h, mid, p);
            }
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Open(int r, float g, float h, Vector3 at, int viaPortal)
    {
        var known = stamp[r] == currentStamp;
        stamp[r] = currentStamp;
        cost[r] = g;
        estimate[r] = g + h;
        entry[r] = at;
        parentPortal[r] = viaPortal;
        if (known && heapIndex[r] >= 0)
        {
            SiftUp(heapIndex[r]);
            return;
        }
        heap[heapCount] = r;
        heapIndex[r] = heapCount;
        heapCount++;
        SiftUp(heapCount - 1);
    }

    private int Pop()
    {
        var top = heap[0];
        heapIndex[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SiftUp(int i)
    {
        var item = heap[i];
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (estimate[heap[parent]] <= estimate[item]) break;
            heap[i] = heap[parent];
            heapIndex[heap[i]] = i;
            i = parent;
        }
        heap[i] = item;
        heapIndex[item] = i;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SiftDown(int i)
    {
        var item = heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && estimate[heap[child + 1]] < estimate[heap[child]]) child++;
            if (estimate[heap[child]] >= estimate[item]) break;
            heap[i] = heap[child];
            heapIndex[heap[i]] = i;
            i = child;
        }
        heap[i] = item;
        heapIndex[item] = i;
    }

    /// <summary>The reached rectangle whose nearest point lies closest to the goal, after a failed search.</summary>
    private int ClosestReached(Vector3 goal)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var r = 0; r < grid.rectCount; r++)
        {
            if (stamp[r] != currentStamp) continue;
            var d = Vector3.DistanceSquared(NearestInRect(r, goal), goal);
            if (d < bestDistance)
            {
                best = r;
                bestDistance = d;
            }
        }
        return best;
    }

    private int NearestInComponent(int component, Vector3 goal, out Vector3 nearest)
    {
        nearest = goal;
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var r = 0; r < grid.rectCount; r++)
        {
            var origin = grid.rectSpans[grid.rectSpanStart[r]];
            if (grid.component[origin] != component) continue;
            var p = NearestInRect(r, goal);
            var d = Vector3.DistanceSquared(p, goal);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = SpanUnder(r, p);
                nearest = p;
            }
        }
        return best;
    }

    private Vector3 NearestInRect(int r, Vector3 p)
    {
        var cs = grid.cellSize;
        var x = Math.Clamp(p.X, grid.originX + grid.rectX0[r] * cs, grid.originX + (grid.rectX1[r] + 1) * cs);
        var z = Math.Clamp(p.Z, grid.originZ + grid.rectZ0[r] * cs, grid.originZ + (grid.rectZ1[r] + 1) * cs);
        return new Vector3(x, grid.FloorAt(SpanUnder(r, new Vector3(x, 0f, z)), x, z), z);
    }

    private int SpanUnder(int r, Vector3 p)
    {
        var cs = grid.cellSize;
        var x = Math.Clamp((int)MathF.Floor((p.X - grid.originX) / cs), grid.rectX0[r], grid.rectX1[r]);
        var z = Math.Clamp((int)MathF.Floor((p.Z - grid.originZ) / cs), grid.rectZ0[r], grid.rectZ1[r]);
        return grid.RectSpanAt(r, x, z);
    }

    private void BuildCorridor(int startRect, int goalRect)
    {
        corridor.Clear();
        if (startRect == goalRect) return;
        for (var r = goalRect; r != startRect;)
        {
            var p = parentPortal[r];
            corridor.Add(p);
            r = PortalOwner(p);
        }
        corridor.Reverse();
    }

    private int PortalOwner(int portal)
    {
        // Portals are stored grouped by their rectangle, so the owner is found by bisection.
        int lo = 0, hi = grid.rectCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (grid.rectPortalStart[mid] <= portal) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>
    /// The funnel: keep an apex with a left and a right boundary; a portal end inside the funnel narrows it; an
    /// end that crosses the other boundary makes that boundary's end a corner and the scan starts again there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Funnel(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        lefts.Clear();
        rights.Clear();
        lefts.Add(start);
        rights.Add(start);
        foreach (var p in corridor)
        {
            var a = new Vector3(grid.portalAX[p], grid.floorY[grid.portalSpanA[p]], grid.portalAZ[p]);
            var b = new Vector3(grid.portalBX[p], grid.floorY[grid.portalSpanB[p]], grid.portalBZ[p]);
            // Seen along the crossing direction, the A end is on the right when crossing +x or -z.
            var side = grid.portalSide[p];
            var aIsRight = side == 0 || side == 3;
            lefts.Add(aIsRight ? b : a);
            rights.Add(aIsRight ? a : b);
        }
        lefts.Add(goal);
        rights.Add(goal);

        corners.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < lefts.Count; i++)
        {
            var l = lefts[i];
            var r = rights[i];
            if (Area2(apex, right, r) <= 0f)
            {
                if (Same(apex, right) || Area2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Area2(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || Area2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        AddCorner(corners, goal);
        if (corners.Count == 1) corners.Add(goal);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (!Same(corners[^1], p)) corners.Add(p);
    }

    /// <summary>Twice the signed ground-plan area of a, b, c; its sign tells on which side of a-b the point c lies.</summary>
    private static float Area2(Vector3 a, Vector3 b, Vector3 c) =>
        (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    private static bool Same(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-8f;
    }
}
