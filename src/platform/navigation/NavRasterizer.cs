using System;
using System.Runtime.CompilerServices;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// Turns triangles into solid spans: each triangle is cut into row strips along z, each strip into cells along x,
/// and the height range of every piece becomes a span of that column.
/// </summary>
internal sealed class NavRasterizer
{
    // A triangle cut by two lines has at most 7 corners; the buffers hold x, y, z per corner.
    private const int MaxCorners = 12;
    private readonly float[] triangle = new float[MaxCorners * 3];
    private readonly float[] row = new float[MaxCorners * 3];
    private readonly float[] cell = new float[MaxCorners * 3];

    // What is left of the triangle after each cut; two buffers each, swapped rather than copied.
    private readonly float[] rowRestA = new float[MaxCorners * 3];
    private readonly float[] rowRestB = new float[MaxCorners * 3];
    private readonly float[] cellRestA = new float[MaxCorners * 3];
    private readonly float[] cellRestB = new float[MaxCorners * 3];
    private readonly float[] side = new float[MaxCorners];

    private readonly Heightfield field;
    private readonly float originX;
    private readonly float originZ;
    private readonly float baseY;
    private readonly float cellSize;
    private readonly float cellHeight;
    private readonly float walkableNormalY;
    private readonly int mergeClimb;

    // The bottom of the solid under the triangle being rasterised, or NaN for a plain surface.
    private float solidBottom;

    public NavRasterizer(Heightfield field, float originX, float originZ, float baseY, NavigationSettings settings)
    {
        this.field = field;
        this.originX = originX;
        this.originZ = originZ;
        this.baseY = baseY;
        cellSize = settings.cellSize;
        cellHeight = settings.cellHeight;
        walkableNormalY = MathF.Cos(settings.maxSlope * MathF.PI / 180f);
        mergeClimb = settings.climbCells;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rasterize(SourceGeometry geometry)
    {
        var p = geometry.positions;
        var t = geometry.triangles;
        var bottoms = geometry.solidBottoms;
        for (var i = 0; i < t.Length; i += 3)
        {
            solidBottom = bottoms[i / 3];
            int a = t[i] * 3, b = t[i + 1] * 3, c = t[i + 2] * 3;
            float abx = p[b] - p[a], aby = p[b + 1] - p[a + 1], abz = p[b + 2] - p[a + 2];
            float acx = p[c] - p[a], acy = p[c + 1] - p[a + 1], acz = p[c + 2] - p[a + 2];
            var nx = aby * acz - abz * acy;
            var ny = abz * acx - abx * acz;
            var nz = abx * acy - aby * acx;
            var length = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
            var walk = length > 0f && ny > walkableNormalY * length;
            for (var k = 0; k < 3; k++)
            {
                triangle[k] = p[a + k];
                triangle[3 + k] = p[b + k];
                triangle[6 + k] = p[c + k];
            }
            RasterizeTriangle(walk);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasterizeTriangle(bool walk)
    {
        float minX = triangle[0], maxX = minX, minZ = triangle[2], maxZ = minZ;
        for (var k = 1; k < 3; k++)
        {
            minX = MathF.Min(minX, triangle[k * 3]);
            maxX = MathF.Max(maxX, triangle[k * 3]);
            minZ = MathF.Min(minZ, triangle[k * 3 + 2]);
            maxZ = MathF.Max(maxZ, triangle[k * 3 + 2]);
        }
        var gridMaxX = originX + field.width * cellSize;
        var gridMaxZ = originZ + field.depth * cellSize;
        if (maxX < originX || minX > gridMaxX || maxZ < originZ || minZ > gridMaxZ) return;

        var z0 = (int)MathF.Floor((minZ - originZ) / cellSize);
        var z1 = (int)MathF.Floor((maxZ - originZ) / cellSize);
        var rest = triangle;
        var spare = rowRestA;
        var count = 3;
        if (z0 < 0)
        {
            // Drop what lies before the grid's first row.
            Split(rest, count, 2, originZ, row, out _, spare, out count);
            rest = spare;
            spare = rowRestB;
            z0 = 0;
        }
        z1 = Math.Min(z1, field.depth - 1);
        for (var z = z0; z <= z1 && count >= 3; z++)
        {
            Split(rest, count, 2, originZ + (z + 1) * cellSize, row, out var rowCount, spare, out count);
            (rest, spare) = (spare, rest == triangle ? rowRestB : rest);
            if (rowCount < 3) continue;
            RasterizeRow(z, rowCount, walk);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasterizeRow(int z, int count, bool walk)
    {
        float minX = row[0], maxX = minX;
        for (var k = 1; k < count; k++)
        {
            minX = MathF.Min(minX, row[k * 3]);
            maxX = MathF.Max(maxX, row[k * 3]);
        }
        var x0 = (int)MathF.Floor((minX - originX) / cellSize);
        var x1 = Math.Min((int)MathF.Floor((maxX - originX) / cellSize), field.width - 1);
        var rest = row;
        var spare = cellRestA;
        if (x0 < 0)
        {
            Split(rest, count, 0, originX, cell, out _, spare, out count);
            rest = spare;
            spare = cellRestB;
            x0 = 0;
        }
        for (var x = x0; x <= x1 && count >= 3; x++)
        {
            Split(rest, count, 0, originX + (x + 1) * cellSize, cell, out var cellCount, spare, out count);
            (rest, spare) = (spare, rest == row ? cellRestB : rest);
            if (cellCount < 3) continue;
            var minY = cell[1];
            var maxY = minY;
            for (var k = 1; k < cellCount; k++)
            {
                minY = MathF.Min(minY, cell[k * 3 + 1]);
                maxY = MathF.Max(maxY, cell[k * 3 + 1]);
            }
            var solidLow = float.IsNaN(solidBottom) ? minY : MathF.Min(minY, solidBottom);
            var lo = (int)MathF.Floor((solidLow - baseY) / cellHeight);
            var hi = (int)MathF.Ceiling((maxY - baseY) / cellHeight);
            if (hi < 0) continue;
            lo = Math.Clamp(lo, 0, Heightfield.MaxHeight - 1);
            hi = Math.Clamp(hi, lo + 1, Heightfield.MaxHeight);
            // A walkable piece is a slope through the cell, so its middle height is the height at the cell's middle.
            field.Add(z * field.width + x, lo, hi, maxY, walk ? (minY + maxY) * 0.5f : maxY, walk, mergeClimb);
        }
    }

    /// <summary>
    /// Cuts a convex polygon by the line where coordinate <paramref name="axis"/> equals <paramref name="line"/>:
    /// the part below goes to <paramref name="below"/>, the rest to <paramref name="above"/>; corners on the line go to both.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Split(float[] poly, int count, int axis, float line, float[] below, out int belowCount, float[] above, out int aboveCount)
    {
        belowCount = 0;
        aboveCount = 0;
        for (var i = 0; i < count; i++) side[i] = line - poly[i * 3 + axis];
        for (int i = 0, j = count - 1; i < count; j = i, i++)
        {
            // Only a strict crossing makes a new corner; a corner on the line is copied to both sides below.
            if ((side[j] > 0f && side[i] < 0f) || (side[j] < 0f && side[i] > 0f))
            {
                var s = side[j] / (side[j] - side[i]);
                for (var k = 0; k < 3; k++)
                {
                    var v = poly[j * 3 + k] + (poly[i * 3 + k] - poly[j * 3 + k]) * s;
                    below[belowCount * 3 + k] = v;
                    above[aboveCount * 3 + k] = v;
                }
                // The cut lies exactly on the line, whatever rounding made of it.
                below[belowCount * 3 + axis] = line;
                above[aboveCount * 3 + axis] = line;
                belowCount++;
                aboveCount++;
            }
            if (side[i] > 0f)
            {
                Copy(poly, i, below, belowCount++);
            }
            else if (side[i] < 0f)
            {
                Copy(poly, i, above, aboveCount++);
            }
            else
            {
                Copy(poly, i, below, belowCount++);
                Copy(poly, i, above, aboveCount++);
            }
        }
    }

    private static void Copy(float[] from, int i, float[] to, int j)
    {
        to[j * 3] = from[i * 3];
        to[j * 3 + 1] = from[i * 3 + 1];
        to[j * 3 + 2] = from[i * 3 + 2];
    }
}
