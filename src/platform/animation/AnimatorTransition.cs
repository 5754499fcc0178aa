using System;
using System.Collections.Generic;

namespace Hatchet.Platform.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It is taken in the first moment when all its conditions
/// hold and, with an exit time, the source state has played that far: a normalised time (1 = the end of the clip).
/// On a looping state an exit time below 1 opens the way in every pass from that point to the end of the pass;
/// otherwise it stays open once reached. Taking it uses up its triggers and cross-fades over <see cref="duration"/>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditionList = new();
    private readonly AnimatorController controller;
    private bool hasExitTimeValue;
    private float exitTimeValue = 1f;
    private float durationValue = 0.25f;
    private float offsetValue;
    private bool canTransitionToSelfValue;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        this.controller = controller;
        this.from = from;
        this.to = to;
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? from { get; }

    public AnimatorState to { get; }

    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    public bool hasExitTime
    {
        get => hasExitTimeValue;
        set { CheckEditable(); hasExitTimeValue = value; }
    }

    /// <summary>Normalised time of the source state at which the transition may be taken; used with <see cref="hasExitTime"/>.</summary>
    public float exitTime
    {
        get => exitTimeValue;
        set { CheckEditable(); exitTimeValue = NonNegative(value, nameof(exitTime)); }
    }

    /// <summary>Cross-fade seconds (of animator time); 0 switches at once.</summary>
    public float duration
    {
        get => durationValue;
        set { CheckEditable(); durationValue = NonNegative(value, nameof(duration)); }
    }

    /// <summary>Normalised time at which the destination state starts.</summary>
    public float offset
    {
        get => offsetValue;
        set { CheckEditable(); offsetValue = NonNegative(value, nameof(offset)); }
    }

    /// <summary>Lets a transition from any state restart the state that is already playing; off by default.</summary>
    public bool canTransitionToSelf
    {
        get => canTransitionToSelfValue;
        set { CheckEditable(); canTransitionToSelfValue = value; }
    }

    /// <summary>Adds the condition that a boolean parameter equals <paramref name="value"/>.</summary>
    public AnimatorTransition When(string boolName, bool value = true)
    {
        CheckEditable();
        conditionList.Add(new AnimatorCondition(controller.RequireParameter(boolName, AnimatorParameter.Kind.Bool), value));
        return this;
    }

    /// <summary>Adds the condition that a trigger is set; taking the transition resets it.</summary>
    public AnimatorTransition WhenTrigger(string triggerName)
    {
        CheckEditable();
        conditionList.Add(new AnimatorCondition(controller.RequireParameter(triggerName, AnimatorParameter.Kind.Trigger), true));
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        exitTime = normalizedTime;
        hasExitTime = true;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        duration = seconds;
        return this;
    }

    public AnimatorTransition ToSelfAllowed()
    {
        canTransitionToSelf = true;
        return this;
    }

    internal bool ConditionsHold(bool[] values)
    {
        foreach (var condition in conditionList)
        {
            if (!condition.Holds(values)) return false;
        }
        return true;
    }

    internal void ConsumeTriggers(bool[] values)
    {
        foreach (var condition in conditionList)
        {
            if (condition.parameter.kind == AnimatorParameter.Kind.Trigger) values[condition.parameter.index] = false;
        }
    }

    private void CheckEditable() => controller.CheckEditable();

    private float NonNegative(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(what, value, $"Controller '{controller.name}', transition to '{to.name}': {what} must be a finite number of 0 or more.");
        }
        return value;
    }
}
