using System.Collections.Generic;

namespace Hatchet.Platform.Animation;

/// <summary>A named state of a controller: the clip it plays, at a speed, and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Multiplies the animator's own speed; 2 plays the clip in half its length.</summary>
    public float speed { get; }

    /// <summary>Transitions out of this state, tried in the order they were added (after those from any state).</summary>
    public IReadOnlyList<AnimatorTransition> transitions => outgoing;

    internal List<AnimatorTransition> outgoing { get; } = new();
}
