using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Animation;

/// <summary>
/// Plays a shared <see cref="AnimatorController"/> on the bones below its object, with its own current state,
/// times and parameter values. The engine advances it once per frame while it is enabled on an active object,
/// after the frame ticks and before the late ticks: it follows transitions, poses the bones and then fires the
/// clip events that came due. Disabled, it leaves the bones wherever physics or code put them, and resumes where
/// it stopped when enabled again. It keeps no clock of its own: only the deltas it is given move it.
/// Misuse by name at run time (an unknown state or parameter) is reported once in the engine log, never thrown.
/// </summary>
public sealed partial class Animator : Component
{
    private readonly Dictionary<HumanBone, Transform> humanBones = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Dictionary<Transform, (Vector3 position, Quaternion rotation)> restPoses = new(ReferenceEqualityComparer.Instance);
    private AnimatorController? controllerValue;
    private float speedValue = 1f;
    private bool[] values = Array.Empty<bool>();
    private AnimatorRig? rig;
    private Vector3[] posePositions = Array.Empty<Vector3>();
    private Quaternion[] poseRotations = Array.Empty<Quaternion>();

    /// <summary>Assigning freezes the controller and starts its default state from the beginning, parameters at their defaults.</summary>
    public AnimatorController? controller
    {
        get => controllerValue;
        set
        {
            if (ReferenceEquals(controllerValue, value)) return;
            value?.Freeze();
            controllerValue = value;
            ResetPlayback();
        }
    }

    /// <summary>Multiplies every delta the animator is given; 0 holds it still.</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(speed), value, "An animator's speed must be a finite number of 0 or more.");
            speedValue = value;
        }
    }

    /// <summary>True while a cross-fade blends the previous pose into the current state.</summary>
    public bool isInTransition => fading;

    /// <summary>Passes of the current state's clip so far plus the fraction of this one (a clip that does not loop counts on past 1).</summary>
    public float normalizedTime => current.state == null ? 0f : (float)(current.time / current.state.clip.length);

    /// <summary>The bones some clip of the controller animates, bound on first use.</summary>
    public IReadOnlyList<Transform> animatedBones => EnsureRig() ? rig!.bones : Array.Empty<Transform>();

    /// <summary>The state playing now; during a cross-fade, the one being faded in. Empty without a controller.</summary>
    public string GetCurrentStateName() => current.state?.name ?? "";

    public bool IsInState(string stateName) => current.state != null && current.state.name == stateName;

    public void SetBool(string name, bool value)
    {
        var parameter = Parameter(name, AnimatorParameter.Kind.Bool);
        if (parameter != null) values[parameter.index] = value;
    }

    public bool GetBool(string name)
    {
        var parameter = Parameter(name, AnimatorParameter.Kind.Bool);
        return parameter != null && values[parameter.index];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken or it is reset.</summary>
    public void SetTrigger(string name)
    {
        var parameter = Parameter(name, AnimatorParameter.Kind.Trigger);
        if (parameter != null) values[parameter.index] = true;
    }

    public bool IsTriggerSet(string name)
    {
        var parameter = Parameter(name, AnimatorParameter.Kind.Trigger);
        return parameter != null && values[parameter.index];
    }

    /// <summary>
    /// Switches to a state at once, without a fade, (re)starting it at a normalised time; events at that moment
    /// fire on the next advance. A cross-fade under way is dropped.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = State(stateName);
        if (state == null) return;
        fading = false;
        current.Start(state, StartTime(state, normalizedTime));
    }

    /// <summary>Steps the animator by hand by <paramref name="deltaTime"/> seconds, poses the bones and fires due events, enabled or not.</summary>
    public void Update(float deltaTime)
    {
        StepAndPose(deltaTime);
        DispatchDueEvents();
    }

    /// <summary>The bone of a humanoid rig: the one mapped by <see cref="MapHumanBone"/>, else the first below named like the member.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (humanBones.TryGetValue(bone, out var mapped) && !mapped.sceneObject.destroyed) return mapped;
        var found = AnimatorRig.FindByName(transform, bone.ToString());
        if (found != null) humanBones[bone] = found;
        return found;
    }

    /// <summary>Names the transform that plays a humanoid bone; called by content whose bones are named otherwise.</summary>
    public void MapHumanBone(HumanBone bone, Transform boneTransform)
    {
        ArgumentNullException.ThrowIfNull(boneTransform);
        if (boneTransform == transform || !boneTransform.IsChildOf(transform))
        {
            throw new ArgumentException($"Animator on '{sceneObject.name}': '{boneTransform.sceneObject.name}' is not below the animator's object.", nameof(boneTransform));
        }
        humanBones[bone] = boneTransform;
    }

    /// <summary>
    /// Writes into <paramref name="pose"/> the local pose every animated bone would have in a state at
    /// <paramref name="time"/> seconds of its clip (wrapped or held as the clip says), without touching the bones or
    /// the playback. Channels no clip animates keep the bone's present value. False for an unknown state.
    /// </summary>
    public bool SamplePose(string stateName, float time, Dictionary<Transform, (Vector3 localPosition, Quaternion localRotation)> pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        var state = State(stateName);
        if (state == null || !EnsureRig()) return false;
        var bound = rig!;
        var positions = new Vector3[bound.bones.Length];
        var rotations = new Quaternion[bound.bones.Length];
        bound.Sample(state, float.IsFinite(time) && time > 0f ? time : 0.0, positions, rotations);
        for (var i = 0; i < bound.bones.Length; i++)
        {
            var bone = bound.bones[i];
            pose[bone] = (bound.drivesPosition[i] ? positions[i] : bone.localPosition, bound.drivesRotation[i] ? rotations[i] : bone.localRotation);
        }
        return true;
    }

    internal override void Attached() => engine.animation.Register(this);

    internal override void Detached() => engine.animation.Unregister(this);

    /// <summary>Binds the bones (taking their rest pose) on the first frame even while disabled, before physics can move them.</summary>
    internal void Bind() => EnsureRig();

    /// <summary>The engine's step: follow transitions over the delta, then pose; events wait for <see cref="DispatchDueEvents"/>.</summary>
    internal void StepAndPose(float deltaTime)
    {
        if (current.state == null || !EnsureRig()) return;
        Step(float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f);
        Evaluate();
        rig!.Apply(posePositions, poseRotations);
    }

    private static double StartTime(AnimatorState state, float normalizedTime) =>
        float.IsFinite(normalizedTime) && normalizedTime > 0f ? (double)normalizedTime * state.clip.length : 0.0;

    private bool EnsureRig()
    {
        if (rig != null) return true;
        if (controllerValue == null || controllerValue.states.Count == 0) return false;
        rig = AnimatorRig.Bind(transform, controllerValue, restPoses, engine.animation);
        var count = rig.bones.Length;
        posePositions = new Vector3[count];
        poseRotations = new Quaternion[count];
        fromPositions = new Vector3[count];
        fromRotations = new Quaternion[count];
        toPositions = new Vector3[count];
        toRotations = new Quaternion[count];
        return true;
    }

    private void ResetPlayback()
    {
        rig = null;
        fading = false;
        dueEvents.Clear();
        previous.Clear();
        current.Clear();
        if (controllerValue == null)
        {
            values = Array.Empty<bool>();
            return;
        }
        values = new bool[controllerValue.parameters.Count];
        foreach (var parameter in controllerValue.parameters) values[parameter.index] = parameter.defaultValue;
        var start = controllerValue.defaultStateObject;
        if (start != null) current.Start(start, 0.0);
    }

    private AnimatorState? State(string stateName)
    {
        if (controllerValue == null)
        {
            ReportOnce("no controller", $"Animator on '{sceneObject.name}' has no controller; state '{stateName}' cannot play.");
            return null;
        }
        var state = controllerValue.FindState(stateName);
        if (state == null) ReportOnce("state " + stateName, $"Animator on '{sceneObject.name}': controller '{controllerValue.name}' has no state '{stateName}'.");
        return state;
    }

    private AnimatorParameter? Parameter(string name, AnimatorParameter.Kind kind)
    {
        if (controllerValue == null)
        {
            ReportOnce("no controller", $"Animator on '{sceneObject.name}' has no controller; parameter '{name}' is ignored.");
            return null;
        }
        var parameter = controllerValue.FindParameter(name);
        if (parameter != null && parameter.kind == kind) return parameter;
        ReportOnce($"parameter {kind} {name}", $"Animator on '{sceneObject.name}': controller '{controllerValue.name}' has no {kind.ToString().ToLowerInvariant()} parameter '{name}'.");
        return null;
    }

    private void ReportOnce(string key, string line)
    {
        if (reported.Add(key)) engine.services.log.Write(line);
    }
}
