using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// Builds a <see cref="NavGrid"/> from copied source geometry. Pure: it reads only its arguments, so it runs on
/// a worker, and the same input always gives the same grid.
/// </summary>
internal static class NavGridBuilder
{
    /// <summary>More columns than this is a mistake in the area or the cell size, not a level.</summary>
    public const int MaxColumns = 8_000_000;

    public static NavGrid Build(SourceGeometry geometry, NavigationSettings settings, NavArea? area, CancellationToken cancel)
    {
        var problem = settings.Problem();
        if (problem != null) throw new NavBuildException($"settings: {problem}");
        if (geometry.problem != null) throw new NavBuildException(geometry.problem);
        var cs = settings.cellSize;
        var ch = settings.cellHeight;

        // Bounds: the fixed area if one is set, else the sources; the origin sits on a world multiple of the
        // cell size with one spare cell all round, so a rebuild cuts the world along the same lines.
        if (!SourceBounds(geometry, out var min, out var max)) return new NavGrid { cellSize = cs, agentRadius = settings.agentRadius, maxClimb = settings.maxClimb };
        if (area is { } fixedArea)
        {
            min.X = MathF.Min(fixedArea.min.X, fixedArea.max.X);
            max.X = MathF.Max(fixedArea.min.X, fixedArea.max.X);
            min.Z = MathF.Min(fixedArea.min.Z, fixedArea.max.Z);
            max.Z = MathF.Max(fixedArea.min.Z, fixedArea.max.Z);
            if (!float.IsFinite(min.X) || !float.IsFinite(max.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.Z))
            {
                throw new NavBuildException("area: a corner is not a finite point");
            }
        }
        var originX = (MathF.Floor(min.X / cs) - 1f) * cs;
        var originZ = (MathF.Floor(min.Z / cs) - 1f) * cs;
        var widthF = MathF.Ceiling((max.X - originX) / cs) + 1f;
        var depthF = MathF.Ceiling((max.Z - originZ) / cs) + 1f;
        if (widthF * depthF > MaxColumns)
        {
            throw new NavBuildException(
                $"the area {max.X - min.X:0.#} x {max.Z - min.Z:0.#} m at cell size {cs} needs {widthF * depthF:0} columns, more than {MaxColumns}");
        }
        var width = (int)widthF;
        var depth = (int)depthF;
        var baseY = MathF.Floor(min.Y / ch) * ch;
        if ((max.Y - baseY) / ch + settings.heightCells >= Heightfield.MaxHeight)
        {
            throw new NavBuildException($"the sources span {max.Y - min.Y:0.#} m of height, too much for cell height {ch}");
        }
        cancel.ThrowIfCancellationRequested();

        // Rasterise every triangle into solid spans.
        var field = new Heightfield(width, depth);
        new NavRasterizer(field, originX, originZ, baseY, settings).Rasterize(geometry);
        cancel.ThrowIfCancellationRequested();

        // Filters: low obstacles, ledges and steep ground, head room.
        var climb = settings.climbCells;
        var height = settings.heightCells;
        field.Filter(climb, height);
        cancel.ThrowIfCancellationRequested();

        // Open spans above walkable tops, linked to the neighbours an agent can step to.
        var grid = new NavGrid
        {
            width = width,
            depth = depth,
            originX = originX,
            originZ = originZ,
            cellSize = cs,
            agentRadius = settings.agentRadius,
            maxClimb = settings.maxClimb,
        };
        var floorQ = Compact(field, grid);
        Link(grid, floorQ, CeilingsOf(field, grid.spanCount), climb, height);
        cancel.ThrowIfCancellationRequested();

        // Erode by the agent radius, so the agent's centre may go anywhere that is left.
        Erode(grid, settings.radiusCells);
        cancel.ThrowIfCancellationRequested();

        // Components; islands smaller than the minimum area are dropped.
        LabelComponents(grid, (int)MathF.Ceiling(settings.minIslandArea / (cs * cs) - 1e-4f));
        cancel.ThrowIfCancellationRequested();

        // Rectangles and the portals between them, for the path planner.
        NavRectangles.Build(grid, settings.maxRectangleCells);
        return grid;
    }

    private static bool SourceBounds(SourceGeometry geometry, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var p = geometry.positions;
        var t = geometry.triangles;
        for (var i = 0; i < t.Length; i++)
        {
            var v = t[i] * 3;
            float x = p[v], y = p[v + 1], z = p[v + 2];
            if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z))
            {
                throw new NavBuildException($"source '{geometry.SourceOf(i / 3)}' has a point that is not a finite number");
            }
            min = Vector3.Min(min, new Vector3(x, y, z));
            max = Vector3.Max(max, new Vector3(x, y, z));
        }
        return t.Length > 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ushort[] Compact(Heightfield field, NavGrid grid)
    {
        var columns = field.width * field.depth;
        var count = 0;
        for (var c = 0; c < columns; c++)
        {
            for (var s = field.heads[c]; s != -1; s = field.next[s])
            {
                if (field.walkable[s]) count++;
            }
        }
        grid.cellStart = new int[columns + 1];
        grid.floorY = new float[count];
        grid.columnOf = new int[count];
        var floorQ = new ushort[count];
        var i = 0;
        for (var c = 0; c < columns; c++)
        {
            grid.cellStart[c] = i;
            for (var s = field.heads[c]; s != -1; s = field.next[s])
            {
                if (!field.walkable[s]) continue;
                grid.floorY[i] = field.surfaceY[s];
                grid.columnOf[i] = c;
                floorQ[i] = field.top[s];
                i++;
            }
        }
        grid.cellStart[columns] = i;
        return floorQ;
    }

    /// <summary>The quantised ceiling over each open span, in the order <see cref="Compact"/> made them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ushort[] CeilingsOf(Heightfield field, int count)
    {
        var ceiling = new ushort[count];
        var i = 0;
        for (var c = 0; c < field.heads.Length; c++)
        {
            for (var s = field.heads[c]; s != -1; s = field.next[s])
            {
                if (!field.walkable[s]) continue;
                ceiling[i++] = field.next[s] == -1 ? (ushort)Heightfield.OpenTop : field.bottom[field.next[s]];
            }
        }
        return ceiling;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Link(NavGrid grid, ushort[] floorQ, ushort[] ceiling, int climb, int height)
    {
        var count = grid.spanCount;
        var links = new int[count * 4];
        Array.Fill(links, -1);
        for (var s = 0; s < count; s++)
        {
            var column = grid.columnOf[s];
            var x = column % grid.width;
            var z = column / grid.width;
            for (var dir = 0; dir < 4; dir++)
            {
                var nx = x + NavGrid.DirX[dir];
                var nz = z + NavGrid.DirZ[dir];
                if (nx < 0 || nz < 0 || nx >= grid.width || nz >= grid.depth) continue;
                var nc = nz * grid.width + nx;
                for (var n = grid.cellStart[nc]; n < grid.cellStart[nc + 1]; n++)
                {
                    if (Math.Abs(floorQ[n] - floorQ[s]) > climb) continue;
                    var gap = Math.Min(ceiling[s], ceiling[n]) - Math.Max(floorQ[s], floorQ[n]);
                    if (gap < height) continue;
                    links[s * 4 + dir] = n;
                    break;
                }
            }
        }
        grid.links = links;
    }

    /// <summary>
    /// Chamfer distance to the nearest span with a missing link (2 per straight step, 3 per diagonal), then
    /// blocks every span closer than the radius in cells.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Erode(NavGrid grid, int radiusCells)
    {
        var count = grid.spanCount;
        var links = grid.links;
        var distance = new byte[count];
        for (var s = 0; s < count; s++)
        {
            var open = links[s * 4] >= 0 && links[s * 4 + 1] >= 0 && links[s * 4 + 2] >= 0 && links[s * 4 + 3] >= 0;
            distance[s] = open ? byte.MaxValue : (byte)0;
        }
        // Forward pass over -x and -z neighbours, backward pass over +x and +z; columns are stored in z, then x order.
        for (var s = 0; s < count; s++)
        {
            Relax(distance, links, s, 2, 3);
            Relax(distance, links, s, 3, 0);
        }
        for (var s = count - 1; s >= 0; s--)
        {
            Relax(distance, links, s, 0, 1);
            Relax(distance, links, s, 1, 2);
        }
        var limit = radiusCells * 2;
        grid.component = new int[count];
        for (var s = 0; s < count; s++) grid.component[s] = distance[s] < limit ? -1 : 0;
        PruneLinks(grid);
    }

    private static void Relax(byte[] distance, int[] links, int s, int straight, int turn)
    {
        var a = links[s * 4 + straight];
        if (a < 0) return;
        var d = Math.Min(distance[s], distance[a] + 2);
        var b = links[a * 4 + turn];
        if (b >= 0) d = Math.Min(d, distance[b] + 3);
        distance[s] = (byte)Math.Min(d, byte.MaxValue);
    }

    /// <summary>Cuts every link that touches a blocked span, so a query follows a link without further checks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PruneLinks(NavGrid grid)
    {
        var links = grid.links;
        for (var s = 0; s < grid.spanCount; s++)
        {
            for (var dir = 0; dir < 4; dir++)
            {
                var n = links[s * 4 + dir];
                if (n >= 0 && (grid.component[s] < 0 || grid.component[n] < 0)) links[s * 4 + dir] = -1;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LabelComponents(NavGrid grid, int minCells)
    {
        var count = grid.spanCount;
        var label = grid.component;
        const int Unlabelled = -2;
        for (var s = 0; s < count; s++)
        {
            if (label[s] >= 0) label[s] = Unlabelled;
        }
        var stack = new Stack<int>();
        var members = new List<int>();
        var next = 0;
        var walkable = 0;
        for (var seed = 0; seed < count; seed++)
        {
            if (label[seed] != Unlabelled) continue;
            members.Clear();
            label[seed] = next;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                var s = stack.Pop();
                members.Add(s);
                for (var dir = 0; dir < 4; dir++)
                {
                    var n = grid.links[s * 4 + dir];
                    if (n < 0 || label[n] != Unlabelled) continue;
                    label[n] = next;
                    stack.Push(n);
                }
            }
            if (members.Count < minCells)
            {
                foreach (var s in members) label[s] = -1;
                continue;
            }
            walkable += members.Count;
            next++;
        }
        grid.componentCount = next;
        grid.walkableCount = walkable;
        PruneLinks(grid);
    }
}
