using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Animation;

/// <summary>
/// The keys of one bone in a clip: local rotations (slerp between keys) and optional local positions (lerp).
/// Before the first key and after the last one the nearest key holds.
/// </summary>
public sealed class BoneTrack
{
    private readonly List<RotationKey> rotations = new();
    private readonly List<PositionKey> positions = new();
    private readonly AnimationClip clip;

    internal BoneTrack(AnimationClip clip, string path)
    {
        this.clip = clip;
        this.path = path;
    }

    /// <summary>Where the bone is below the animator's object; see <see cref="AnimationClip"/>.</summary>
    public string path { get; }

    public IReadOnlyList<RotationKey> rotationKeys => rotations;

    public IReadOnlyList<PositionKey> positionKeys => positions;

    public bool hasRotation => rotations.Count > 0;

    public bool hasPosition => positions.Count > 0;

    /// <summary>The local rotation at a clip time in seconds; identity when the track has no rotation keys.</summary>
    public Quaternion SampleRotation(float time)
    {
        if (rotations.Count == 0) return Quaternion.Identity;
        var i = LastKeyAtOrBefore(rotations, time, static k => k.time);
        if (i < 0) return rotations[0].value;
        if (i == rotations.Count - 1) return rotations[i].value;
        var a = rotations[i];
        var b = rotations[i + 1];
        return Quaternion.Normalize(Quaternion.Slerp(a.value, b.value, (time - a.time) / (b.time - a.time)));
    }

    /// <summary>The local position at a clip time in seconds; zero when the track has no position keys.</summary>
    public Vector3 SamplePosition(float time)
    {
        if (positions.Count == 0) return Vector3.Zero;
        var i = LastKeyAtOrBefore(positions, time, static k => k.time);
        if (i < 0) return positions[0].value;
        if (i == positions.Count - 1) return positions[i].value;
        var a = positions[i];
        var b = positions[i + 1];
        return Vector3.Lerp(a.value, b.value, (time - a.time) / (b.time - a.time));
    }

    internal void AddRotation(float time, Quaternion value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W) || value.LengthSquared() < VectorMath.TinyLengthSquared)
        {
            throw new ArgumentException($"Clip '{clip.name}', bone '{path}': the rotation at {time} s is not a rotation.", nameof(value));
        }
        Insert(rotations, new RotationKey(time, Quaternion.Normalize(value)), static k => k.time);
    }

    internal void AddPosition(float time, Vector3 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"Clip '{clip.name}', bone '{path}': the position at {time} s is not finite.", nameof(value));
        }
        Insert(positions, new PositionKey(time, value), static k => k.time);
    }

    // Keys stay sorted by time; a key at a time that already has one replaces it.
    private static void Insert<T>(List<T> keys, T key, Func<T, float> timeOf)
    {
        var time = timeOf(key);
        var i = LastKeyAtOrBefore(keys, time, timeOf);
        if (i >= 0 && timeOf(keys[i]) == time) keys[i] = key;
        else keys.Insert(i + 1, key);
    }

    // Binary search: index of the last key whose time is at or before the given time, or -1.
    private static int LastKeyAtOrBefore<T>(List<T> keys, float time, Func<T, float> timeOf)
    {
        int low = 0, high = keys.Count - 1, found = -1;
        while (low <= high)
        {
            var mid = (low + high) >> 1;
            if (timeOf(keys[mid]) <= time)
            {
                found = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return found;
    }
}
