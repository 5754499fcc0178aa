using System;
using System.Runtime.CompilerServices;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// Build-time solid voxels: per column a list of solid spans sorted upward, each with its quantised bottom and
/// top, its exact top height and whether its top can be walked on. Spans live in flat pooled arrays.
/// </summary>
internal sealed class Heightfield
{
    /// <summary>Ceiling of the open space above the top-most span.</summary>
    public const int OpenTop = ushort.MaxValue;

    /// <summary>Highest quantised height a span may have.</summary>
    public const int MaxHeight = ushort.MaxValue - 1;

    public readonly int width;
    public readonly int depth;
    public readonly int[] heads;
    public ushort[] bottom;
    public ushort[] top;
    public float[] topY;

    /// <summary>Height of the surface at the middle of the cell: on a slope, below the exact top.</summary>
    public float[] surfaceY;
    public bool[] walkable;
    public int[] next;
    private int used;
    private int free = -1;

    public Heightfield(int width, int depth)
    {
        this.width = width;
        this.depth = depth;
        heads = new int[width * depth];
        Array.Fill(heads, -1);
        var capacity = Math.Max(1024, width * depth * 2);
        bottom = new ushort[capacity];
        top = new ushort[capacity];
        topY = new float[capacity];
        surfaceY = new float[capacity];
        walkable = new bool[capacity];
        next = new int[capacity];
    }

    /// <summary>
    /// Adds a solid span to a column, merging it with every span it touches. When the merged tops lie within
    /// <paramref name="mergeClimb"/> the walkable flag wins, otherwise the higher top decides; the rule is the
    /// same whichever span came first, so the triangle order does not change the result.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int column, int lo, int hi, float hiY, float surface, bool walk, int mergeClimb)
    {
        var prev = -1;
        var cur = heads[column];
        while (cur != -1)
        {
            if (top[cur] < lo)
            {
                prev = cur;
                cur = next[cur];
                continue;
            }
            if (bottom[cur] > hi) break;
            // Overlapping or touching: absorb cur into the new span.
            if (Math.Abs(top[cur] - hi) <= mergeClimb) walk |= walkable[cur];
            else if (top[cur] > hi) walk = walkable[cur];
            if (bottom[cur] < lo) lo = bottom[cur];
            if (top[cur] > hi) hi = top[cur];
            // The surface of whichever piece reaches higher; on a tie the higher surface, whatever the order.
            if (topY[cur] > hiY || (topY[cur] == hiY && surfaceY[cur] > surface))
            {
                hiY = topY[cur];
                surface = surfaceY[cur];
            }
            var after = next[cur];
            Release(cur);
            cur = after;
            if (prev == -1) heads[column] = cur;
            else next[prev] = cur;
        }
        var s = Allocate();
        bottom[s] = (ushort)lo;
        top[s] = (ushort)hi;
        topY[s] = hiY;
        surfaceY[s] = surface;
        walkable[s] = walk;
        next[s] = cur;
        if (prev == -1) heads[column] = s;
        else next[prev] = s;
    }

    /// <summary>
    /// Marks what an agent cannot stand on, in this order: a low obstacle right on top of a walkable span
    /// becomes walkable (kerbs, steps); a span at a drop deeper than a climb, or among neighbours that differ by
    /// more than a climb, does not (ledges, steep ground); a span with too little head room does not.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Filter(int climb, int height)
    {
        // Low obstacles: judged on the flags before this pass, so a stack of small steps does not cascade.
        for (var c = 0; c < heads.Length; c++)
        {
            var previousWalkable = false;
            var previousTop = 0;
            for (var s = heads[c]; s != -1; s = next[s])
            {
                var was = walkable[s];
                if (!was && previousWalkable && top[s] - previousTop <= climb) walkable[s] = true;
                previousWalkable = was;
                previousTop = top[s];
            }
        }

        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                for (var s = heads[z * width + x]; s != -1; s = next[s])
                {
                    if (!walkable[s]) continue;
                    if (IsLedge(x, z, s, climb, height)) walkable[s] = false;
                }
            }
        }

        for (var c = 0; c < heads.Length; c++)
        {
            for (var s = heads[c]; s != -1; s = next[s])
            {
                var ceiling = next[s] == -1 ? OpenTop : bottom[next[s]];
                if (walkable[s] && ceiling - top[s] < height) walkable[s] = false;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsLedge(int x, int z, int s, int climb, int height)
    {
        int floor = top[s];
        var ceiling = next[s] == -1 ? OpenTop : bottom[next[s]];
        var deepestDrop = int.MaxValue;
        var reachableLow = floor;
        var reachableHigh = floor;
        for (var dir = 0; dir < 4; dir++)
        {
            var nx = x + NavGrid.DirX[dir];
            var nz = z + NavGrid.DirZ[dir];
            if (nx < 0 || nz < 0 || nx >= width || nz >= depth) return true;
            // The ground below the column's first span counts as a floor far below.
            var nFloor = floor - climb - 1;
            var nSpan = heads[nz * width + nx];
            while (true)
            {
                var nCeiling = nSpan == -1 ? OpenTop : bottom[nSpan];
                var gap = Math.Min(ceiling, nCeiling) - Math.Max(floor, nFloor);
                if (gap >= height)
                {
                    deepestDrop = Math.Min(deepestDrop, nFloor - floor);
                    if (Math.Abs(nFloor - floor) <= climb)
                    {
                        reachableLow = Math.Min(reachableLow, nFloor);
                        reachableHigh = Math.Max(reachableHigh, nFloor);
                    }
                }
                if (nSpan == -1) break;
                nFloor = top[nSpan];
                nSpan = next[nSpan];
            }
        }
        return deepestDrop < -climb || reachableHigh - reachableLow > climb;
    }

    private int Allocate()
    {
        if (free != -1)
        {
            var s = free;
            free = next[s];
            return s;
        }
        if (used == bottom.Length)
        {
            var size = bottom.Length * 2;
            Array.Resize(ref bottom, size);
            Array.Resize(ref top, size);
            Array.Resize(ref topY, size);
            Array.Resize(ref surfaceY, size);
            Array.Resize(ref walkable, size);
            Array.Resize(ref next, size);
        }
        return used++;
    }

    private void Release(int s)
    {
        next[s] = free;
        free = s;
    }
}
