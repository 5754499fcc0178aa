using System;
using System.Numerics;

namespace Hatchet.Platform.Core;

/// <summary>Euler angles in degrees (roll about z, then pitch about x, then yaw about y), look rotations and rotation blends.</summary>
public static class EulerMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Decomposes a rotation into angles normalised to 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Entries of the column-vector matrix R = Ry * Rx * Rz.
        var r12 = 2f * (y * z - x * w);
        var sinPitch = Math.Clamp(-r12, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll share one axis, so roll is taken as zero.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            var r00 = 1f - 2f * (y * y + z * z);
            var r20 = 2f * (x * z - y * w);
            yaw = MathF.Atan2(-r20, r00);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            var r02 = 2f * (x * z + y * w);
            var r22 = 1f - 2f * (x * x + y * y);
            var r10 = 2f * (x * y + z * w);
            var r11 = 1f - 2f * (x * x + z * z);
            yaw = MathF.Atan2(r02, r22);
            roll = MathF.Atan2(r10, r11);
        }
        return new Vector3(Normalize360(pitch * Rad2Deg), Normalize360(yaw * Rad2Deg), Normalize360(roll * Rad2Deg));
    }

    public static float Normalize360(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f) d += 360f;
        // Rounding can land exactly on 360 for tiny negative inputs.
        return d >= 360f ? 0f : d;
    }

    /// <summary>The rotation whose forward (+Z) points along <paramref name="direction"/> with its up as near <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 direction, Vector3 up)
    {
        if (direction.LengthSquared() < VectorMath.TinyLengthSquared) return Quaternion.Identity;
        var forward = Vector3.Normalize(direction);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < VectorMath.TinyLengthSquared)
        {
            // Looking along the up vector: pick any perpendicular right.
            right = Vector3.Cross(MathF.Abs(forward.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, forward);
        }
        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Spherical interpolation that takes the short way round.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }
}
