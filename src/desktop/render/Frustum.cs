using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using Hatchet.Platform.Rendering;

namespace Hatchet.Desktop.Render;

/// <summary>The six planes of a view, for skipping what lies wholly outside it (software GL pays for every vertex sent).</summary>
internal readonly struct Frustum
{
    private readonly Planes planes;

    /// <summary>Held inline, so that making a frustum every frame allocates nothing.</summary>
    [InlineArray(6)]
    private struct Planes
    {
        private Vector4 first;
    }

    /// <summary>From a row-vector world-to-clip matrix with OpenGL depth (-w..w).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var length = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (length > 0f) planes[i] /= length;
        }
    }

    public bool Sees(Vector3 centre, float radius)
    {
        for (var i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>Whether any part of a mesh's bounds, moved by a world matrix, can be in view.</summary>
    public bool Sees(Bounds local, Matrix4x4 world)
    {
        var (centre, radius) = Ball(local, world);
        return Sees(centre, radius);
    }

    /// <summary>A ball holding a mesh's bounds moved by a world matrix.</summary>
    public static (Vector3 centre, float radius) Ball(Bounds local, in Matrix4x4 world)
    {
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return (Vector3.Transform(local.center, world), local.extents.Length() * scale);
    }
}
