using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// A finished navigation grid: the open spans agents can stand in, their links to the four neighbouring columns,
/// the walkable spans' components and the rectangles they are merged into. Never changed once published, so
/// any thread may read it.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Neighbour directions: 0 is +x, 1 is +z, 2 is -x, 3 is -z.</summary>
    public static readonly int[] DirX = { 1, 0, -1, 0 };

    public static readonly int[] DirZ = { 0, 1, 0, -1 };

    public int width;
    public int depth;
    public float originX;
    public float originZ;
    public float cellSize;

    /// <summary>The agent the grid was built for, in metres.</summary>
    public float agentRadius;
    public float maxClimb;

    /// <summary>Spans of column c (c = z * width + x) are cellStart[c] .. cellStart[c + 1] - 1, bottom up.</summary>
    public int[] cellStart = new int[1];

    /// <summary>Height of the surface a span stands on, at the middle of its cell.</summary>
    public float[] floorY = Array.Empty<float>();

    /// <summary>Four per span in direction order; -1 where the neighbour is missing, too high or blocked.</summary>
    public int[] links = Array.Empty<int>();

    /// <summary>Connected walkable area of a span, or -1 where it is blocked (eroded or a dropped island).</summary>
    public int[] component = Array.Empty<int>();

    public int[] columnOf = Array.Empty<int>();

    public int componentCount;

    public int walkableCount;

    public int rectCount;
    public int[] rectX0 = Array.Empty<int>();
    public int[] rectZ0 = Array.Empty<int>();
    public int[] rectX1 = Array.Empty<int>();
    public int[] rectZ1 = Array.Empty<int>();

    /// <summary>Spans of rectangle r, row by row from its -z row, start at rectSpanStart[r].</summary>
    public int[] rectSpanStart = Array.Empty<int>();
    public int[] rectSpans = Array.Empty<int>();
    public int[] rectOf = Array.Empty<int>();

    /// <summary>Portals of rectangle r are rectPortalStart[r] .. rectPortalStart[r + 1] - 1.</summary>
    public int[] rectPortalStart = new int[1];

    public int portalCount;
    public int[] portalTo = Array.Empty<int>();

    /// <summary>The direction a portal is crossed in, leaving its own rectangle.</summary>
    public byte[] portalSide = Array.Empty<byte>();

    /// <summary>Ends of a portal on the cell line, A at the lower coordinate; the spans are those beyond each end.</summary>
    public float[] portalAX = Array.Empty<float>();
    public float[] portalAZ = Array.Empty<float>();
    public float[] portalBX = Array.Empty<float>();
    public float[] portalBZ = Array.Empty<float>();
    public int[] portalSpanA = Array.Empty<int>();
    public int[] portalSpanB = Array.Empty<int>();

    /// <summary>Where the planner enters a rectangle through a portal: its middle, at the mean height of its ends.</summary>
    public Vector3[] portalMiddle = Array.Empty<Vector3>();

    public int spanCount => floorY.Length;

    public bool IsWalkable(int span) => component[span] >= 0;

    public int ColumnX(int span) => columnOf[span] % width;

    public int ColumnZ(int span) => columnOf[span] / width;

    /// <summary>The surface height at a point of a span's cell, leaning toward linked neighbours so slopes and steps read smoothly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float FloorAt(int span, float x, float z)
    {
        var column = columnOf[span];
        var cx = column % width;
        var cz = column / width;
        var fx = (x - originX) / cellSize - (cx + 0.5f);
        var fz = (z - originZ) / cellSize - (cz + 0.5f);
        fx = Math.Clamp(fx, -0.5f, 0.5f);
        fz = Math.Clamp(fz, -0.5f, 0.5f);
        var h = floorY[span];
        var y = h;
        var nx = links[span * 4 + (fx >= 0f ? 0 : 2)];
        if (nx >= 0) y += MathF.Abs(fx) * (floorY[nx] - h);
        var nz = links[span * 4 + (fz >= 0f ? 1 : 3)];
        if (nz >= 0) y += MathF.Abs(fz) * (floorY[nz] - h);
        return y;
    }

    /// <summary>
    /// The walkable span nearest to a point, with the nearest point on its cell's surface. Spans further than
    /// <paramref name="maxDistance"/>, or more than <paramref name="maxRise"/> above or below, are not found.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int FindNearest(Vector3 p, float maxDistance, float maxRise, out Vector3 onSurface)
    {
        onSurface = p;
        if (walkableCount == 0 || !(maxDistance >= 0f) || float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z)) return -1;
        var cxf = MathF.Floor((p.X - originX) / cellSize);
        var czf = MathF.Floor((p.Z - originZ) / cellSize);
        // Cells between the point's cell and the grid; far beyond any level the cell arithmetic would overflow.
        var outside = MathF.Max(MathF.Max(MathF.Max(-cxf, cxf - (width - 1)), MathF.Max(-czf, czf - (depth - 1))), 0f);
        if (outside > 1e7f || (outside - 1f) * cellSize > maxDistance) return -1;
        var cx = (int)cxf;
        var cz = (int)czf;
        var firstRing = Math.Max(0, (int)outside);
        var lastRing = (int)MathF.Min(MathF.Ceiling(maxDistance / cellSize) + 1f, outside + width + depth + 1f);
        var best = -1;
        var bestDistance = maxDistance * maxDistance;
        for (var ring = firstRing; ring <= lastRing; ring++)
        {
            // Every cell of this ring is at least ring - 1 cells from the point.
            var nearest = (ring - 1) * cellSize;
            if (best >= 0 && ring > 1 && nearest * nearest > bestDistance) break;
            var zLo = Math.Max(cz - ring, 0);
            var zHi = Math.Min(cz + ring, depth - 1);
            for (var z = zLo; z <= zHi; z++)
            {
                var edgeRow = z == cz - ring || z == cz + ring;
                if (edgeRow)
                {
                    var xLo = Math.Max(cx - ring, 0);
                    var xHi = Math.Min(cx + ring, width - 1);
                    for (var x = xLo; x <= xHi; x++) Consider(x, z, p, maxRise, ref best, ref bestDistance, ref onSurface);
                }
                else
                {
                    if (cx - ring >= 0 && cx - ring < width) Consider(cx - ring, z, p, maxRise, ref best, ref bestDistance, ref onSurface);
                    if (ring > 0 && cx + ring >= 0 && cx + ring < width) Consider(cx + ring, z, p, maxRise, ref best, ref bestDistance, ref onSurface);
                }
            }
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Consider(int x, int z, Vector3 p, float maxRise, ref int best, ref float bestDistance, ref Vector3 onSurface)
    {
        var column = z * width + x;
        var qx = Math.Clamp(p.X, originX + x * cellSize, originX + (x + 1) * cellSize);
        var qz = Math.Clamp(p.Z, originZ + z * cellSize, originZ + (z + 1) * cellSize);
        for (var s = cellStart[column]; s < cellStart[column + 1]; s++)
        {
            if (component[s] < 0) continue;
            var qy = FloorAt(s, qx, qz);
            if (MathF.Abs(qy - p.Y) > maxRise) continue;
            var d2 = (new Vector3(qx, qy, qz) - p).LengthSquared();
            if (d2 > bestDistance || (best >= 0 && d2 >= bestDistance)) continue;
            best = s;
            bestDistance = d2;
            onSurface = new Vector3(qx, qy, qz);
        }
    }

    /// <summary>
    /// Walks a straight ground-plan line from a point in <paramref name="span"/>'s cell, stepping only through
    /// links. An end that lies exactly on a cell line stays on the side it was approached from; a start on a cell
    /// line or corner may leave from any linked cell touching it, since a path often runs along the edge of the
    /// walkable area.
    /// </summary>
    public bool Walk(int span, float fromX, float fromZ, float toX, float toZ, out int endSpan)
    {
        if (WalkFrom(span, fromX, fromZ, toX, toZ, out endSpan)) return true;
        var column = columnOf[span];
        var cx = column % width;
        var cz = column / width;
        var acrossX = OnLine(fromX, originX, cx) switch { -1 => 2, 1 => 0, _ => -1 };
        var acrossZ = OnLine(fromZ, originZ, cz) switch { -1 => 3, 1 => 1, _ => -1 };
        var sideX = acrossX >= 0 ? links[span * 4 + acrossX] : -1;
        var sideZ = acrossZ >= 0 ? links[span * 4 + acrossZ] : -1;
        if (sideX >= 0 && WalkFrom(sideX, fromX, fromZ, toX, toZ, out endSpan)) return true;
        if (sideZ >= 0 && WalkFrom(sideZ, fromX, fromZ, toX, toZ, out endSpan)) return true;
        if (acrossX >= 0 && acrossZ >= 0)
        {
            var diagonal = sideX >= 0 ? links[sideX * 4 + acrossZ] : -1;
            if (diagonal < 0 && sideZ >= 0) diagonal = links[sideZ * 4 + acrossX];
            if (diagonal >= 0 && WalkFrom(diagonal, fromX, fromZ, toX, toZ, out endSpan)) return true;
        }
        endSpan = span;
        return false;
    }

    /// <summary>-1 when a coordinate lies on the low cell line of cell <paramref name="cell"/>, 1 on its high line, else 0.</summary>
    private int OnLine(float value, float origin, int cell)
    {
        const float Slack = 1e-4f;
        if (MathF.Abs(value - (origin + cell * cellSize)) <= Slack) return -1;
        if (MathF.Abs(value - (origin + (cell + 1) * cellSize)) <= Slack) return 1;
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WalkFrom(int span, float fromX, float fromZ, float toX, float toZ, out int endSpan)
    {
        endSpan = span;
        var dx = toX - fromX;
        var dz = toZ - fromZ;
        var column = columnOf[span];
        var cx = column % width;
        var cz = column / width;
        var dirX = dx > 0f ? 0 : 2;
        var dirZ = dz > 0f ? 1 : 3;
        var tMaxX = dx > 0f ? (originX + (cx + 1) * cellSize - fromX) / dx
            : dx < 0f ? (originX + cx * cellSize - fromX) / dx : float.PositiveInfinity;
        var tMaxZ = dz > 0f ? (originZ + (cz + 1) * cellSize - fromZ) / dz
            : dz < 0f ? (originZ + cz * cellSize - fromZ) / dz : float.PositiveInfinity;
        var tDeltaX = dx != 0f ? cellSize / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0f ? cellSize / MathF.Abs(dz) : float.PositiveInfinity;
        const float EndSlack = 1e-6f;
        const float CornerSlack = 1e-5f;
        var guard = width + depth + 4;
        while (guard-- > 0)
        {
            var t = MathF.Min(tMaxX, tMaxZ);
            if (t >= 1f - EndSlack) return true;
            if (MathF.Abs(tMaxX - tMaxZ) <= CornerSlack)
            {
                // Through a cell corner: either way round will do, as long as one of them is open.
                var a = links[span * 4 + dirX];
                var viaX = a >= 0 ? links[a * 4 + dirZ] : -1;
                var b = links[span * 4 + dirZ];
                var viaZ = b >= 0 ? links[b * 4 + dirX] : -1;
                var next = viaX >= 0 ? viaX : viaZ;
                if (next < 0) return false;
                span = next;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                var next = links[span * 4 + dirX];
                if (next < 0) return false;
                span = next;
                tMaxX += tDeltaX;
            }
            else
            {
                var next = links[span * 4 + dirZ];
                if (next < 0) return false;
                span = next;
                tMaxZ += tDeltaZ;
            }
            endSpan = span;
        }
        return false;
    }

    /// <summary>The span of a rectangle at a cell of it.</summary>
    public int RectSpanAt(int rect, int x, int z) =>
        rectSpans[rectSpanStart[rect] + (z - rectZ0[rect]) * (rectX1[rect] - rectX0[rect] + 1) + (x - rectX0[rect])];
}
