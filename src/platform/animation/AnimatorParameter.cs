namespace Hatchet.Platform.Animation;

/// <summary>A named switch of a controller: a boolean, or a trigger that stays set until a transition uses it up.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, Kind kind, bool defaultValue, int index)
    {
        this.name = name;
        this.kind = kind;
        this.defaultValue = defaultValue;
        this.index = index;
    }

    public enum Kind
    {
        Bool,
        Trigger,
    }

    public string name { get; }

    public Kind kind { get; }

    public bool defaultValue { get; }

    internal int index { get; }
}
