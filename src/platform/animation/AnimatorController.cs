using System;
using System.Collections.Generic;

namespace Hatchet.Platform.Animation;

/// <summary>
/// Shared content: named states with clips, boolean and trigger parameters, and transitions between states.
/// Build it completely before assigning it to an animator; from then on it is frozen. Each animator keeps its own
/// current state, times and parameter values. Parameters must be added before the transitions that test them.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The source name for transitions that may leave any state (matched ignoring case).</summary>
    public const string AnyState = "Any State";

    private readonly List<AnimatorState> stateList = new();
    private readonly List<AnimatorParameter> parameterList = new();
    private readonly List<AnimatorTransition> anyStateList = new();
    private readonly Dictionary<string, AnimatorState> statesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameter> parametersByName = new(StringComparer.Ordinal);
    private AnimatorState? defaultStateValue;

    public AnimatorController(string name) => this.name = name;

    public string name { get; }

    public IReadOnlyList<AnimatorState> states => stateList;

    public IReadOnlyList<AnimatorParameter> parameters => parameterList;

    /// <summary>Transitions from any state, tried before those of the current state.</summary>
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => anyStateList;

    /// <summary>The state an animator starts in; the first state added unless set. Empty while there is none.</summary>
    public string defaultState
    {
        get => defaultStateValue?.name ?? "";
        set
        {
            CheckEditable();
            defaultStateValue = RequireState(value);
        }
    }

    /// <summary>True once an animator uses the controller.</summary>
    public bool frozen { get; private set; }

    internal AnimatorState? defaultStateObject => defaultStateValue;

    // The list itself, so the per-frame loops do not box an enumerator.
    internal List<AnimatorTransition> anyStateTransitionList => anyStateList;

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        CheckEditable();
        ArgumentNullException.ThrowIfNull(clip);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Controller '{this.name}': a state needs a name.", nameof(name));
        if (IsAnyState(name)) throw new ArgumentException($"Controller '{this.name}': '{name}' is reserved for transitions from any state.", nameof(name));
        if (statesByName.ContainsKey(name)) throw new ArgumentException($"Controller '{this.name}' already has a state '{name}'.", nameof(name));
        if (!float.IsFinite(speed) || speed < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"Controller '{this.name}', state '{name}': the speed must be a finite number of 0 or more.");
        }
        var state = new AnimatorState(name, clip, speed);
        stateList.Add(state);
        statesByName.Add(name, state);
        defaultStateValue ??= state;
        return state;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameter.Kind.Bool, defaultValue);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameter.Kind.Trigger, false);

    /// <summary>Adds a transition between two named states; <paramref name="from"/> may be <see cref="AnyState"/>.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        CheckEditable();
        var target = RequireState(to);
        if (IsAnyState(from))
        {
            var any = new AnimatorTransition(this, null, target);
            anyStateList.Add(any);
            return any;
        }
        var source = RequireState(from);
        var transition = new AnimatorTransition(this, source, target);
        source.outgoing.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name) => statesByName.GetValueOrDefault(name);

    public AnimatorParameter? FindParameter(string name) => parametersByName.GetValueOrDefault(name);

    internal void Freeze()
    {
        if (frozen) return;
        frozen = true;
        foreach (var state in stateList) state.clip.frozen = true;
    }

    internal void CheckEditable()
    {
        if (frozen) throw new InvalidOperationException($"Controller '{name}' is already in use by an animator; finish it before assigning it.");
    }

    internal AnimatorParameter RequireParameter(string name, AnimatorParameter.Kind kind)
    {
        var parameter = FindParameter(name) ?? throw new ArgumentException($"Controller '{this.name}' has no parameter '{name}'; add it before the transitions that test it.", nameof(name));
        if (parameter.kind != kind) throw new ArgumentException($"Controller '{this.name}': parameter '{name}' is a {parameter.kind}, not a {kind}.", nameof(name));
        return parameter;
    }

    private static bool IsAnyState(string name) => string.Equals(name, AnyState, StringComparison.OrdinalIgnoreCase);

    private AnimatorState RequireState(string name) =>
        FindState(name) ?? throw new ArgumentException($"Controller '{this.name}' has no state '{name}'.", nameof(name));

    private AnimatorController AddParameter(string name, AnimatorParameter.Kind kind, bool defaultValue)
    {
        CheckEditable();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Controller '{this.name}': a parameter needs a name.", nameof(name));
        if (parametersByName.ContainsKey(name)) throw new ArgumentException($"Controller '{this.name}' already has a parameter '{name}'.", nameof(name));
        var parameter = new AnimatorParameter(name, kind, defaultValue, parameterList.Count);
        parameterList.Add(parameter);
        parametersByName.Add(name, parameter);
        return this;
    }
}
