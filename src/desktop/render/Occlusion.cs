using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Hatchet.Platform.Rendering;
using PlatformMesh = Hatchet.Platform.Rendering.Mesh;

namespace Hatchet.Desktop.Render;

/// <summary>
/// What the level's solid boxes hide from the camera, worked out on the CPU before a frame is drawn: software GL
/// shades every vertex it is sent, and most of a level's enemies wait behind walls. The screen is cut into cells;
/// each cell keeps the nearest far bound (clip w) of a box face in front of the camera that covers the whole cell.
/// A thing is hidden when every cell its bounds can reach is covered nearer than its nearest point: the GL's depth
/// test would then throw away every pixel it drew, so leaving it out changes no pixel.
/// </summary>
internal sealed class Occlusion
{
    /// <summary>Pixels along a cell's side: fine enough to cover most of a wall, few enough to fill cheaply.</summary>
    private const int CellPixels = 16;

    /// <summary>A far bound must be this share nearer than a thing's nearest point (depth buffers round).</summary>
    private const float DepthMargin = 1e-3f;

    /// <summary>How far inside a face, in clip units, a cell's corners must lie (the face's own corners round).</summary>
    private const float EdgeMargin = 1e-5f;

    private float[] far = Array.Empty<float>();
    private bool[] inside = Array.Empty<bool>();
    private float[] inverseDepth = Array.Empty<float>();
    private int cellsX;
    private int cellsY;
    private Matrix4x4 worldToClip;
    private Vector3 eye;
    private float nearReach;
    private bool open;
    private bool covered;
    private bool rasterised;
    private readonly List<Side> sides = new();

    private readonly Vector4[] polygon = new Vector4[4];
    private readonly Vector4[] clipped = new Vector4[8];
    private readonly Vector2[] screen = new Vector2[8];

    private sealed class Shape
    {
        public int version = -1;
        public bool box;
    }

    private static readonly ConditionalWeakTable<PlatformMesh, Shape> Shapes = new();

    /// <summary>Starts a frame (row-vector matrices, GL depth from -w to w).</summary>
    /// <param name="worldToClip">The view and projection.</param>
    /// <param name="eyePosition">Where the camera stands.</param>
    /// <param name="nearReach">How far from the camera the near plane's corners lie.</param>
    /// <param name="screenWidth">The picture's width in pixels.</param>
    /// <param name="screenHeight">The picture's height in pixels.</param>
    public void Begin(Matrix4x4 worldToClip, Vector3 eyePosition, float nearReach, int screenWidth, int screenHeight)
    {
        this.worldToClip = worldToClip;
        eye = eyePosition;
        this.nearReach = nearReach;
        cellsX = Math.Max(1, (screenWidth + CellPixels - 1) / CellPixels);
        cellsY = Math.Max(1, (screenHeight + CellPixels - 1) / CellPixels);
        var cells = cellsX * cellsY;
        if (far.Length < cells) far = new float[cells];
        var corners = (cellsX + 1) * (cellsY + 1);
        if (inside.Length < corners)
        {
            inside = new bool[corners];
            inverseDepth = new float[corners];
        }
        Array.Fill(far, float.PositiveInfinity, 0, cells);
        // Only a perspective view has a depth that grows with the distance along its axis.
        open = new Vector3(worldToClip.M14, worldToClip.M24, worldToClip.M34).LengthSquared() > 0f;
        covered = false;
        rasterised = false;
        sides.Clear();
    }

    /// <summary>Hides nothing until the next <see cref="Begin"/>.</summary>
    public void Clear()
    {
        open = false;
        sides.Clear();
    }

    /// <summary>
    /// A solid the frame draws opaque. Its triangles may have left out what other solids of its batch cover, which
    /// only a camera whose near plane reaches inside one can see; so then nothing is hidden.
    /// A box mesh (one filling its bounds) also covers the cells its faces turned to the camera cover.
    /// </summary>
    /// <param name="mesh">The solid's mesh.</param>
    /// <param name="world">Where it stands.</param>
    /// <param name="opaque">Whether every pixel it draws replaces what lies behind (see <see cref="IsOpaque"/>); one that lets anything through covers nothing.</param>
    public void AddSolid(PlatformMesh mesh, in Matrix4x4 world, bool opaque = true)
    {
        if (!open) return;
        var local = mesh.bounds;
        var centre = Vector3.Transform(local.center, world);
        var e = local.extents;
        var ax = new Vector3(world.M11, world.M12, world.M13) * e.X;
        var ay = new Vector3(world.M21, world.M22, world.M23) * e.Y;
        var az = new Vector3(world.M31, world.M32, world.M33) * e.Z;
        var reach = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az) + new Vector3(nearReach);
        if (Vector3.Abs(eye - centre) is var d && d.X <= reach.X && d.Y <= reach.Y && d.Z <= reach.Z)
        {
            open = false;
            return;
        }
        if (!opaque || !IsBox(mesh)) return;
        Face(centre, ax, ay, az);
        Face(centre, -ax, ay, -az);
        Face(centre, ay, az, ax);
        Face(centre, -ay, az, -ax);
        Face(centre, az, ax, ay);
        Face(centre, -az, ax, -ay);
    }

    /// <summary>Whether everything within <paramref name="radius"/> of <paramref name="centre"/> lies behind the solids added this frame.</summary>
    public bool Hides(Vector3 centre, float radius) => Hides(centre - new Vector3(radius), centre + new Vector3(radius));

    /// <summary>Whether everything in the world box from <paramref name="min"/> to <paramref name="max"/> lies behind the solids added this frame.</summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (!open) return false;
        if (!rasterised) Rasterise();
        if (!covered) return false;
        var m = worldToClip;
        // The box's corners: their spread on screen holds its picture, and w, linear in the position, is least at one of them.
        var nearest = float.MaxValue;
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), m);
            if (!(clip.W > 0f)) return false;
            nearest = MathF.Min(nearest, clip.W);
            var x = clip.X / clip.W;
            var y = clip.Y / clip.W;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        if (maxX < -1f || minX > 1f || maxY < -1f || minY > 1f) return false;
        var i0 = CellX(minX);
        var i1 = CellX(maxX);
        var j0 = CellY(minY);
        var j1 = CellY(maxY);
        var limit = nearest * (1f - DepthMargin);
        for (var j = j0; j <= j1; j++)
        {
            var row = j * cellsX;
            for (var i = i0; i <= i1; i++)
            {
                if (!(far[row + i] < limit)) return false;
            }
        }
        return true;
    }

    private sealed class Pixels
    {
        public int version = -1;
        public bool opaque;
    }

    private static readonly ConditionalWeakTable<Texture, Pixels> Textures = new();

    /// <summary>
    /// Whether a texture has no pixel that lets anything through: the GL blends every draw by its alpha, so a wall
    /// with a see-through texel hides nothing behind that texel.
    /// </summary>
    public static bool IsOpaque(Texture texture)
    {
        var pixels = Textures.GetOrCreateValue(texture);
        if (pixels.version != texture.version)
        {
            pixels.opaque = Array.TrueForAll(texture.pixels, p => p.a == 255);
            pixels.version = texture.version;
        }
        return pixels.opaque;
    }

    /// <summary>Whether a mesh is a closed box filling its bounds: each side two triangles over its four corners.</summary>
    public static bool IsBox(PlatformMesh mesh)
    {
        var shape = Shapes.GetOrCreateValue(mesh);
        if (shape.version != mesh.version)
        {
            shape.box = FillsBounds(mesh);
            shape.version = mesh.version;
        }
        return shape.box;
    }

    private static bool FillsBounds(PlatformMesh mesh)
    {
        if (mesh.triangleCount != 12) return false;
        var b = mesh.bounds;
        var min = b.center - b.extents;
        var max = b.center + b.extents;
        if (b.extents.X <= 0f || b.extents.Y <= 0f || b.extents.Z <= 0f) return false;
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        // Each side, by axis and end: the corners its triangles use (a bit each) and how many triangles lie on it.
        Span<int> used = stackalloc int[6];
        Span<int> count = stackalloc int[6];
        for (var t = 0; t < 12; t++)
        {
            var side = -1;
            var corners = 0;
            for (var axis = 0; axis < 3 && side < 0; axis++)
            {
                for (var end = 0; end < 2 && side < 0; end++)
                {
                    var at = end == 0 ? Get(min, axis) : Get(max, axis);
                    var on = true;
                    for (var c = 0; c < 3; c++) on &= Get(vertices[triangles[t * 3 + c]], axis) == at;
                    if (on) side = axis * 2 + end;
                }
            }
            if (side < 0) return false;
            for (var c = 0; c < 3; c++)
            {
                var v = vertices[triangles[t * 3 + c]];
                var bit = 0;
                var k = 0;
                for (var axis = 0; axis < 3; axis++)
                {
                    if (axis == side / 2) continue;
                    var value = Get(v, axis);
                    if (value == Get(max, axis)) bit |= 1 << k;
                    else if (value != Get(min, axis)) return false;
                    k++;
                }
                corners |= 1 << bit;
            }
            used[side] |= corners;
            count[side]++;
        }
        for (var side = 0; side < 6; side++)
        {
            if (count[side] != 2 || used[side] != 0b1111) return false;
        }
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>A side of a box turned to the camera: a parallelogram, corners in order around it.</summary>
    private struct Side
    {
        public Vector3 c0, c1, c2, c3;
        public Vector3 normal;
        public float offset;

        public Vector3 this[int i] => (i & 3) switch { 0 => c0, 1 => c1, 2 => c2, _ => c3 };
    }

    /// <summary>Keeps the side of a box at <paramref name="centre"/> + <paramref name="normal"/>, spanned by <paramref name="u"/> and <paramref name="v"/>, if it is turned to the camera.</summary>
    private void Face(Vector3 centre, Vector3 normal, Vector3 u, Vector3 v)
    {
        var middle = centre + normal;
        // The side's own normal: a sheared box's sides lean.
        var outward = Vector3.Cross(u, v);
        if (Vector3.Dot(outward, normal) < 0f) outward = -outward;
        if (!(Vector3.Dot(eye - middle, outward) > 0f)) return;
        outward = Vector3.Normalize(outward);
        sides.Add(new Side { c0 = middle - u - v, c1 = middle + u - v, c2 = middle + u + v, c3 = middle - u + v, normal = outward, offset = Vector3.Dot(outward, middle) });
    }

    /// <summary>
    /// Fills the cells from the sides kept this frame. A cell along the line where two sides meet (a wall standing
    /// on a platform, its face flush with the platform's) lies wholly inside neither, so sides in one plane that share
    /// a whole edge and go on in one direction are joined first.
    /// </summary>
    private void Rasterise()
    {
        rasterised = true;
        for (var i = 0; i < sides.Count; i++)
        {
            for (var j = i + 1; j < sides.Count; j++)
            {
                if (!Join(sides[i], sides[j], out var joined)) continue;
                sides[i] = joined;
                sides.RemoveAt(j);
                // The larger side may now meet one already passed.
                i = -1;
                break;
            }
        }
        foreach (var side in sides) Fill(side);
    }

    private static bool Join(in Side a, in Side b, out Side joined)
    {
        joined = default;
        if (Vector3.Dot(a.normal, b.normal) < 1f - 1e-6f || MathF.Abs(a.offset - b.offset) > Near(a.offset)) return false;
        for (var k = 0; k < 4; k++)
        {
            var s0 = a[k];
            var s1 = a[k + 1];
            for (var m = 0; m < 4; m++)
            {
                Vector3 far;
                if (Same(b[m], s1) && Same(b[m + 1], s0)) far = b[m + 2] - s0;
                else if (Same(b[m], s0) && Same(b[m + 1], s1)) far = b[m + 2] - s1;
                else continue;
                var across = a[k + 2] - s1;
                // The two must lie on either side of the edge along one line, so that together they are one parallelogram.
                if (Vector3.Dot(across, far) >= 0f || Vector3.Cross(across, far).Length() > 1e-5f * across.Length() * far.Length()) return false;
                joined = new Side { c0 = s0 + far, c1 = s1 + far, c2 = s1 + across, c3 = s0 + across, normal = a.normal, offset = a.offset };
                return true;
            }
        }
        return false;
    }

    private static float Near(float size) => 2e-5f * MathF.Max(1f, MathF.Abs(size));

    private static bool Same(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        var tolerance = Near(MathF.Max(MathF.Max(MathF.Abs(a.X), MathF.Abs(a.Y)), MathF.Abs(a.Z)));
        return d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance;
    }

    /// <summary>Covers the cells one side hides, less what lies nearer than the near plane (z &lt; -w), which is never drawn.</summary>
    private void Fill(in Side side)
    {
        polygon[0] = Clip(side.c0);
        polygon[1] = Clip(side.c1);
        polygon[2] = Clip(side.c2);
        polygon[3] = Clip(side.c3);
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) & 3];
            var da = a.Z + a.W;
            var db = b.Z + b.W;
            if (da >= 0f) clipped[n++] = a;
            if ((da >= 0f) != (db >= 0f)) clipped[n++] = Vector4.Lerp(a, b, da / (da - db));
        }
        if (n < 3) return;
        for (var i = 0; i < n; i++)
        {
            if (!(clipped[i].W > 0f)) return;
            screen[i] = new Vector2(clipped[i].X / clipped[i].W, clipped[i].Y / clipped[i].W);
        }
        FillPolygon(n);
    }

    private Vector4 Clip(Vector3 p) => Vector4.Transform(new Vector4(p, 1f), worldToClip);

    /// <summary>Covers the cells lying wholly inside the convex polygon in <see cref="screen"/>, at its farthest depth over each.</summary>
    private void FillPolygon(int n)
    {
        var area = 0f;
        for (var i = 0; i < n; i++) area += Cross(screen[i], screen[(i + 1) % n]);
        if (MathF.Abs(area) < 1e-9f) return;
        var turn = MathF.Sign(area);
        // 1/w is a plane over the screen; three corners far apart fix it.
        var p0 = screen[0];
        var q0 = 1f / clipped[0].W;
        var best = 0f;
        int second = 1, third = 2;
        for (var i = 1; i < n - 1; i++)
        {
            for (var k = i + 1; k < n; k++)
            {
                var twice = MathF.Abs(Cross(screen[i] - p0, screen[k] - p0));
                if (twice <= best) continue;
                best = twice;
                second = i;
                third = k;
            }
        }
        var e1 = screen[second] - p0;
        var e2 = screen[third] - p0;
        var det = Cross(e1, e2);
        if (MathF.Abs(det) < 1e-12f) return;
        var dq1 = 1f / clipped[second].W - q0;
        var dq2 = 1f / clipped[third].W - q0;
        var slopeX = (dq1 * e2.Y - dq2 * e1.Y) / det;
        var slopeY = (e1.X * dq2 - e2.X * dq1) / det;

        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            minX = MathF.Min(minX, screen[i].X);
            maxX = MathF.Max(maxX, screen[i].X);
            minY = MathF.Min(minY, screen[i].Y);
            maxY = MathF.Max(maxY, screen[i].Y);
        }
        if (maxX < -1f || minX > 1f || maxY < -1f || minY > 1f) return;
        var i0 = CellX(minX);
        var i1 = CellX(maxX);
        var j0 = CellY(minY);
        var j1 = CellY(maxY);
        var stride = cellsX + 1;
        for (var j = j0; j <= j1 + 1; j++)
        {
            var y = -1f + 2f * j / cellsY;
            for (var i = i0; i <= i1 + 1; i++)
            {
                var x = -1f + 2f * i / cellsX;
                var p = new Vector2(x, y);
                var within = true;
                for (var k = 0; k < n && within; k++)
                {
                    var a = screen[k];
                    var edge = screen[(k + 1) % n] - a;
                    within = turn * Cross(edge, p - a) >= EdgeMargin * edge.Length();
                }
                inside[j * stride + i] = within;
                inverseDepth[j * stride + i] = q0 + slopeX * (x - p0.X) + slopeY * (y - p0.Y);
            }
        }
        for (var j = j0; j <= j1; j++)
        {
            for (var i = i0; i <= i1; i++)
            {
                var c = j * stride + i;
                if (!inside[c] || !inside[c + 1] || !inside[c + stride] || !inside[c + stride + 1]) continue;
                // The depth is farthest where 1/w is least, at a corner.
                var least = MathF.Min(MathF.Min(inverseDepth[c], inverseDepth[c + 1]), MathF.Min(inverseDepth[c + stride], inverseDepth[c + stride + 1]));
                if (!(least > 0f)) continue;
                var cell = j * cellsX + i;
                far[cell] = MathF.Min(far[cell], 1f / least);
                covered = true;
            }
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x + 1f) * 0.5f * cellsX), 0, cellsX - 1);

    private int CellY(float y) => Math.Clamp((int)MathF.Floor((y + 1f) * 0.5f * cellsY), 0, cellsY - 1);
}
