/*
 * Turns the linked walkable spans of a grid into rectangles and the portals between them, all
 * stored as flat arrays on the grid. Build claims spans greedily through the rectOf table, which
 * starts at -1 and doubles as the "already taken" mark, then writes the rectangle arrays.
 * BuildPortals runs last, because it looks up neighbours through those arrays and the finished
 * rectOf. The grid's spans, links and components must be filled in beforehand.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// Merges walkable spans into rectangles (convex, so a straight line inside one is always walkable) and finds
/// the portals where rectangles meet. The path planner searches these instead of single cells.
/// </summary>
internal static class NavRectangles
{
    /// <summary>
    /// Growth follows links between spans rather than coordinates, so two floors over the same cell
    /// stay in separate rectangles. A maxSide of 1 gives one rectangle per walkable span.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Build(NavGrid grid, int maxSide)
    {
        var count = grid.spanCount;
        var links = grid.links;
        var rectOf = new int[count];
        Array.Fill(rectOf, -1);
        var x0s = new List<int>();
        var z0s = new List<int>();
        var x1s = new List<int>();
        var z1s = new List<int>();
        var spanStart = new List<int>();
        var spans = new List<int>(grid.walkableCount);
        var row = new List<int>();
        var nextRow = new List<int>();

        // Greedy: from each free span in z, then x order, grow along +x, then add whole rows along +z.
        for (var seed = 0; seed < count; seed++)
        {
            // A negative component marks a span that gets no rectangle; its rectOf stays -1, which
            // BuildPortals later treats as no neighbour.
            if (grid.component[seed] < 0 || rectOf[seed] >= 0) continue;
            var rect = x0s.Count;
            row.Clear();
            row.Add(seed);
            rectOf[seed] = rect;
            for (var s = seed; row.Count < maxSide;)
            {
                // Each span has four links, indexed by direction: 0 is +x, 1 is +z, 2 is -x, 3 is
                // -z; a negative link means no step that way.
                var n = links[s * 4];
                if (n < 0 || rectOf[n] >= 0) break;
                row.Add(n);
                rectOf[n] = rect;
                s = n;
            }
            // Spans are appended row by row, x running fastest, so a rectangle's spans lie
            // together from this offset and its bounds give their count.
            spanStart.Add(spans.Count);
            spans.AddRange(row);
            var rows = 1;
            while (rows < maxSide)
            {
                nextRow.Clear();
                for (var i = 0; i < row.Count; i++)
                {
                    var n = links[row[i] * 4 + 1];
                    if (n < 0 || rectOf[n] >= 0) break;
                    // The new row must hang together along x as well, or the rectangle would have a hole.
                    if (i > 0 && links[nextRow[i - 1] * 4] != n) break;
                    nextRow.Add(n);
                }
                // A row is taken whole or not at all. Its spans are marked only after this test,
                // so those of a rejected row stay free for later seeds.
                if (nextRow.Count != row.Count) break;
                foreach (var n in nextRow) rectOf[n] = rect;
                spans.AddRange(nextRow);
                (row, nextRow) = (nextRow, row);
                rows++;
            }
            var x = grid.ColumnX(seed);
            var z = grid.ColumnZ(seed);
            x0s.Add(x);
            z0s.Add(z);
            // Bounds are inclusive: a seed at x 5 with a row of 3 ends at x 7. Every accepted row
            // has the same length, so the swapped row still gives the width.
            x1s.Add(x + row.Count - 1);
            z1s.Add(z + rows - 1);
        }

        grid.rectCount = x0s.Count;
        grid.rectX0 = x0s.ToArray();
        grid.rectZ0 = z0s.ToArray();
        grid.rectX1 = x1s.ToArray();
        grid.rectZ1 = z1s.ToArray();
        grid.rectSpanStart = spanStart.ToArray();
        grid.rectSpans = spans.ToArray();
        grid.rectOf = rectOf;
        BuildPortals(grid);
    }

    /// <summary>Walks each side of each rectangle and makes one portal per run of cells that lead into the same neighbour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildPortals(NavGrid grid)
    {
        var to = new List<int>();
        var side = new List<byte>();
        var ax = new List<float>();
        var az = new List<float>();
        var bx = new List<float>();
        var bz = new List<float>();
        var spanA = new List<int>();
        var spanB = new List<int>();
        // Portals of rectangle r occupy start[r] up to, but not including, start[r + 1]; the extra
        // last entry closes the final range.
        var start = new int[grid.rectCount + 1];
        var cs = grid.cellSize;
        for (var r = 0; r < grid.rectCount; r++)
        {
            start[r] = to.Count;
            int x0 = grid.rectX0[r], z0 = grid.rectZ0[r], x1 = grid.rectX1[r], z1 = grid.rectZ1[r];
            for (var dir = 0; dir < 4; dir++)
            {
                // Cells along the side, in increasing coordinate, and the fixed cell line the side lies on.
                var alongX = dir == 1 || dir == 3;
                var first = alongX ? x0 : z0;
                var last = alongX ? x1 : z1;
                var fixedCell = dir switch { 0 => x1, 1 => z1, 2 => x0, _ => z0 };
                // Adding 1 on the + sides is needed because x1 and z1 name the last cell, whose
                // far edge is the boundary.
                var line = dir switch
                {
                    0 => grid.originX + (x1 + 1) * cs,
                    1 => grid.originZ + (z1 + 1) * cs,
                    2 => grid.originX + x0 * cs,
                    _ => grid.originZ + z0 * cs,
                };
                var runTarget = -1;
                var runStart = 0;
                var runSpanA = -1;
                var runSpanB = -1;
                // One step past the last cell has target -1, which closes a run still open there.
                // With cells 2 to 5 leading to 7, 7, -1, 9, portals are made over edges 2 to 4 at
                // i = 4 and 5 to 6 at i = 6.
                for (var i = first; i <= last + 1; i++)
                {
                    var target = -1;
                    var beyond = -1;
                    if (i <= last)
                    {
                        var s = alongX ? grid.RectSpanAt(r, i, fixedCell) : grid.RectSpanAt(r, fixedCell, i);
                        beyond = grid.links[s * 4 + dir];
                        target = beyond >= 0 ? grid.rectOf[beyond] : -1;
                    }
                    if (target == runTarget && target >= 0)
                    {
                        runSpanB = beyond;
                        continue;
                    }
                    if (runTarget >= 0)
                    {
                        var lo = (alongX ? grid.originX : grid.originZ) + runStart * cs;
                        var hi = (alongX ? grid.originX : grid.originZ) + i * cs;
                        to.Add(runTarget);
                        side.Add((byte)dir);
                        ax.Add(alongX ? lo : line);
                        az.Add(alongX ? line : lo);
                        bx.Add(alongX ? hi : line);
                        bz.Add(alongX ? line : hi);
                        spanA.Add(runSpanA);
                        spanB.Add(runSpanB);
                    }
                    runTarget = target;
                    runStart = i;
                    runSpanA = beyond;
                    runSpanB = beyond;
                }
            }
        }
        start[grid.rectCount] = to.Count;
        grid.rectPortalStart = start;
        grid.portalCount = to.Count;
        grid.portalTo = to.ToArray();
        grid.portalSide = side.ToArray();
        grid.portalAX = ax.ToArray();
        grid.portalAZ = az.ToArray();
        grid.portalBX = bx.ToArray();
        grid.portalBZ = bz.ToArray();
        grid.portalSpanA = spanA.ToArray();
        grid.portalSpanB = spanB.ToArray();
        grid.portalMiddle = new Vector3[to.Count];
        // Both end spans belong to the neighbour, so the middle's height is the mean of the
        // neighbour's floor at the first and last cell of the run.
        for (var p = 0; p < to.Count; p++)
        {
            grid.portalMiddle[p] = new Vector3(
                (ax[p] + bx[p]) * 0.5f,
                (grid.floorY[spanA[p]] + grid.floorY[spanB[p]]) * 0.5f,
                (az[p] + bz[p]) * 0.5f);
        }
    }
}
