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
    private readonly Dictionary<AnimationClip, int[]> trackBones = new(ReferenceEqualityComparer.Instance);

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
    public static AnimatorRig Bind(Transform root, AnimatorController controller, Dictionary<Transform, (Vector3 position, Quaternion rotation)> restPoses)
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
            rig.trackBones.Add(clip, map);
            for (var i = 0; i < map.Length; i++)
            {
                rig.drivesPosition[map[i]] |= clip.tracks[i].hasPosition;
                rig.drivesRotation[map[i]] |= clip.tracks[i].hasRotation;
            }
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

    /// <summary>The pose of a state's clip at a state time: rest pose first, then every keyed channel.</summary>
    public void Sample(AnimatorState state, double stateTime, Vector3[] positions, Quaternion[] rotations)
    {
        Array.Copy(restPositions, positions, bones.Length);
        Array.Copy(restRotations, rotations, bones.Length);
        var clip = state.clip;
        var map = trackBones[clip];
        var t = clip.ClipTime(stateTime);
        for (var i = 0; i < map.Length; i++)
        {
            var track = clip.tracks[i];
            if (track.hasPosition) positions[map[i]] = track.SamplePosition(t);
            if (track.hasRotation) rotations[map[i]] = track.SampleRotation(t);
        }
    }

    /// <summary>Writes a pose to the driven channels of bones that still exist.</summary>
    public void Apply(Vector3[] positions, Quaternion[] rotations)
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone.sceneObject.destroyed) continue;
            if (drivesPosition[i]) bone.localPosition = positions[i];
            if (drivesRotation[i]) bone.localRotation = rotations[i];
        }
    }
}
