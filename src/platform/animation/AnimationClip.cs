using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Animation;

/// <summary>
/// Key-framed local poses of bones over <see cref="length"/> seconds, with events at clip times; shared content,
/// written in code with <see cref="Rotate(string, float, Vector3)"/>, <see cref="Move"/> and <see cref="AddEvent(float, string)"/>.
/// A track's bone path is either a slash-separated path of child names below the animator's object
/// ("Hips/Spine/Head"), or a single name, found as the first bone of that name anywhere below it, depth first in
/// child order ("Head"); the empty path is the animator's own object. A looping clip wraps its time, so its first
/// and last keys should match; a clip that does not loop holds its last pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneTrack> trackList = new();
    private readonly List<AnimationEvent> eventsInOrder = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}': the length must be a positive number of seconds.");
        }
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Seconds from the first frame to the last.</summary>
    public float length { get; }

    public bool loop { get; }

    public IReadOnlyList<BoneTrack> tracks => trackList;

    /// <summary>Events in time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> events => eventsInOrder;

    // The lists themselves, so the per-frame loops do not box an enumerator or call through an interface.
    internal List<AnimationEvent> eventList => eventsInOrder;

    internal List<BoneTrack> trackItems => trackList;

    /// <summary>Set once a controller holding the clip is in use; its bones are bound then, so it no longer changes.</summary>
    internal bool frozen { get; set; }

    /// <summary>Sets the bone's local rotation, as Euler degrees, at a clip time in seconds.</summary>
    public AnimationClip Rotate(string bonePath, float time, Vector3 eulerDegrees) => Rotate(bonePath, time, EulerMath.FromEuler(eulerDegrees));

    public AnimationClip Rotate(string bonePath, float time, float pitch, float yaw, float roll) => Rotate(bonePath, time, EulerMath.FromEuler(pitch, yaw, roll));

    /// <summary>Sets the bone's local rotation at a clip time in seconds.</summary>
    public AnimationClip Rotate(string bonePath, float time, Quaternion localRotation)
    {
        CheckTime(time, bonePath);
        Track(bonePath).AddRotation(time, localRotation);
        return this;
    }

    /// <summary>Sets the bone's local position at a clip time in seconds.</summary>
    public AnimationClip Move(string bonePath, float time, Vector3 localPosition)
    {
        CheckTime(time, bonePath);
        Track(bonePath).AddPosition(time, localPosition);
        return this;
    }

    /// <summary>Adds a call of a parameterless method at a clip time in seconds.</summary>
    public AnimationClip AddEvent(float time, string methodName) => AddEventWith(time, methodName, null);

    public AnimationClip AddEvent(float time, string methodName, string argument) => AddEventWith(time, methodName, argument);

    public AnimationClip AddEvent(float time, string methodName, float argument) => AddEventWith(time, methodName, argument);

    public AnimationClip AddEvent(float time, string methodName, int argument) => AddEventWith(time, methodName, argument);

    public BoneTrack? FindTrack(string bonePath)
    {
        foreach (var track in trackList)
        {
            if (track.path == bonePath) return track;
        }
        return null;
    }

    /// <summary>Clip time in seconds for a state time that counts on past the end: wrapped when looping, else held at the end.</summary>
    internal float ClipTime(double stateTime)
    {
        if (stateTime <= 0) return 0f;
        if (!loop) return stateTime >= length ? length : (float)stateTime;
        var wrapped = stateTime % length;
        return (float)wrapped;
    }

    private BoneTrack Track(string bonePath)
    {
        ArgumentNullException.ThrowIfNull(bonePath);
        var track = FindTrack(bonePath);
        if (track != null) return track;
        track = new BoneTrack(this, bonePath);
        trackList.Add(track);
        return track;
    }

    private AnimationClip AddEventWith(float time, string methodName, object? argument)
    {
        if (string.IsNullOrWhiteSpace(methodName)) throw new ArgumentException($"Clip '{name}': an event needs a method name.", nameof(methodName));
        CheckTime(time, methodName);
        var at = eventsInOrder.Count;
        while (at > 0 && eventsInOrder[at - 1].time > time) at--;
        eventsInOrder.Insert(at, new AnimationEvent(time, methodName, argument));
        return this;
    }

    private void CheckTime(float time, string what)
    {
        if (frozen) throw new InvalidOperationException($"Clip '{name}' is already in use by an animator; finish it before assigning its controller.");
        if (!float.IsFinite(time) || time < 0f || time > length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Clip '{name}', '{what}': the time must lie within 0..{length} s.");
        }
    }
}
