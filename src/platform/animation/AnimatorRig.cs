using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Animation;

/// <summary>
/// The bones one animator drives, bound once from every clip of its controller: the transforms, their rest pose
/// (as built, before any animation), and which of position and rotation some clip keys. A bone that a state's clip
/// does not key takes its rest pose in that state; a channel that no clip keys is never written.
/// </summary>
internal sealed class AnimatorRig
{
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = new(ReferenceEqualityComparer.Instance);
    private AnimationClip? lastClip;
    private ClipBinding? lastBinding;

    private AnimatorRig(Transform[] bones, Vector3[] restPositions, Quaternion[] restRotations, bool[] drivesPosition, bool[] drivesRotation)
    {
        this.bones = bones;
        this.restPositions = restPositions;
        this.restRotations = restRotations;
        this.drivesPosition = drivesPosition;
        this.drivesRotation = drivesRotation;
    }

    public Transform[] bones { get; }

    public Vector3[] restPositions { get; }

    public Quaternion[] restRotations { get; }

    public bool[] drivesPosition { get; }

    public bool[] drivesRotation { get; }

    /// <summary>
    /// Binds every track of the controller's clips below <paramref name="root"/>; a track naming no bone is broken
    /// content. <paramref name="restPoses"/> keeps each bone's pose from the first binding, so a later controller
    /// does not take an animated pose for the rest pose.
    /// </summary>
    public static AnimatorRig Bind(Transform root, AnimatorController controller, Dictionary<Transform, (Vector3 position, Quaternion rotation)> restPoses, AnimationSystem system)
    {
        var bones = new List<Transform>();
        var indexOf = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        var maps = new List<(AnimationClip clip, int[] map)>();
        foreach (var state in controller.states)
        {
            var clip = state.clip;
            if (maps.Exists(m => m.clip == clip)) continue;
            var map = new int[clip.tracks.Count];
            for (var i = 0; i < clip.tracks.Count; i++)
            {
                var track = clip.tracks[i];
                var bone = FindBone(root, track.path) ?? throw new InvalidOperationException(
                    $"Animator on '{root.sceneObject.name}': clip '{clip.name}' of controller '{controller.name}' animates '{track.path}', but there is no such bone below the object.");
                if (!indexOf.TryGetValue(bone, out var index))
                {
                    index = bones.Count;
                    bones.Add(bone);
                    indexOf.Add(bone, index);
                }
                map[i] = index;
            }
            maps.Add((clip, map));
        }

        var count = bones.Count;
        var rig = new AnimatorRig(bones.ToArray(), new Vector3[count], new Quaternion[count], new bool[count], new bool[count]);
        for (var i = 0; i < count; i++)
        {
            var bone = bones[i];
            if (!restPoses.TryGetValue(bone, out var rest))
            {
                rest = (bone.localPosition, bone.localRotation);
                restPoses.Add(bone, rest);
            }
            rig.restPositions[i] = rest.position;
            rig.restRotations[i] = rest.rotation;
        }
        foreach (var (clip, map) in maps)
        {
            var binding = new ClipBinding(map, system.SampleOf(clip), new bool[map.Length], new bool[map.Length]);
            rig.bindings.Add(clip, binding);
            for (var i = 0; i < map.Length; i++)
            {
                binding.hasPosition[i] = clip.tracks[i].hasPosition;
                binding.hasRotation[i] = clip.tracks[i].hasRotation;
                rig.drivesPosition[map[i]] |= clip.tracks[i].hasPosition;
                rig.drivesRotation[map[i]] |= clip.tracks[i].hasRotation;
            }
        }
        // A clip that keys every driven channel overwrites all of the pose that is ever written or read back, so its
        // samples need no rest pose first.
        foreach (var (clip, map) in maps)
        {
            var keyedPosition = new bool[count];
            var keyedRotation = new bool[count];
            for (var i = 0; i < map.Length; i++)
            {
                keyedPosition[map[i]] |= clip.tracks[i].hasPosition;
                keyedRotation[map[i]] |= clip.tracks[i].hasRotation;
            }
            var all = true;
            for (var b = 0; b < count; b++) all &= (keyedPosition[b] || !rig.drivesPosition[b]) && (keyedRotation[b] || !rig.drivesRotation[b]);
            rig.bindings[clip].keysEveryChannel = all;
        }
        return rig;
    }

    /// <summary>Resolves a track path: "" is the root, a path with slashes goes child by child, a single name is searched depth first.</summary>
    public static Transform? FindBone(Transform root, string path)
    {
        if (path.Length == 0) return root;
        if (path.Contains('/')) return root.sceneObject.FindChild(path)?.transform;
        return FindByName(root, path);
    }

    /// <summary>The first descendant (not the root itself) with exactly this name, depth first in child order.</summary>
    public static Transform? FindByName(Transform root, string name)
    {
        foreach (var child in root.children)
        {
            if (child.sceneObject.name == name) return child;
            var found = FindByName(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The pose of a state's clip at a state time: rest pose first, then every keyed channel; channels no clip drives may keep older values.</summary>
    public void Sample(AnimatorState state, double stateTime, Vector3[] positions, Quaternion[] rotations)
    {
        var clip = state.clip;
        if (!ReferenceEquals(clip, lastClip))
        {
            lastBinding = bindings[clip];
            lastClip = clip;
        }
        var binding = lastBinding!;
        if (!binding.keysEveryChannel)
        {
            Array.Copy(restPositions, positions, bones.Length);
            Array.Copy(restRotations, rotations, bones.Length);
        }
        var map = binding.map;
        var (keyedPositions, keyedRotations) = binding.sample.At(clip.ClipTime(stateTime));
        for (var i = 0; i < map.Length; i++)
        {
            if (binding.hasPosition[i]) positions[map[i]] = keyedPositions[i];
            if (binding.hasRotation[i]) rotations[map[i]] = keyedRotations[i];
        }
    }

    /// <summary>Writes a pose to the driven channels of bones that still exist; a channel that holds the value already is left alone.</summary>
    public void Apply(Vector3[] positions, Quaternion[] rotations)
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone.sceneObject.destroyed) continue;
            if (drivesPosition[i]) bone.SetLocalPositionIfChanged(positions[i]);
            if (drivesRotation[i]) bone.SetLocalRotationIfChanged(rotations[i]);
        }
    }

    // Which bone each track of a clip drives, which channels it keys, and the shared sample of the clip.
    private sealed record ClipBinding(int[] map, ClipSample sample, bool[] hasPosition, bool[] hasRotation)
    {
        public bool keysEveryChannel { get; set; }
    }
}
