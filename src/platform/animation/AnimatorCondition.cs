namespace Hatchet.Platform.Animation;

/// <summary>What a transition waits for: a boolean parameter equal to a value, or a trigger that is set.</summary>
public sealed class AnimatorCondition
{
    internal AnimatorCondition(AnimatorParameter parameter, bool value)
    {
        this.parameter = parameter;
        this.value = value;
    }

    public AnimatorParameter parameter { get; }

    /// <summary>The value a boolean must have; always true for a trigger.</summary>
    public bool value { get; }

    internal bool Holds(bool[] values) => values[parameter.index] == value;
}
