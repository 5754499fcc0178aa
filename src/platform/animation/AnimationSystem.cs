using System.Collections.Generic;

namespace Hatchet.Platform.Animation;

/// <summary>Advances every live animator once per frame, between the frame ticks and the late ticks.</summary>
public sealed class AnimationSystem
{
    private readonly List<Animator> animators = new();
    private readonly List<Animator> stepped = new();
    private readonly Dictionary<AnimationClip, ClipSample> samples = new(ReferenceEqualityComparer.Instance);

    // Animators reach the engine's services through their own objects; the system only keeps the list.
    internal AnimationSystem(Engine engine) => _ = engine;

    /// <summary>Animators in the scene, enabled or not.</summary>
    public int animatorCount => animators.Count;

    /// <summary>Called by the frame loop with the scaled delta in seconds.</summary>
    internal void Advance(float deltaTime)
    {
        // Step and pose every animator enabled on an active object, in the order they joined the scene.
        stepped.Clear();
        for (var i = 0; i < animators.Count; i++)
        {
            var animator = animators[i];
            if (!animator.isLive)
            {
                if (!animator.destroyed && animator.sceneObject.activeInHierarchy) animator.Bind();
                continue;
            }
            animator.StepAndPose(deltaTime);
            stepped.Add(animator);
        }

        // Fire the events that came due, once every skeleton shows this frame's pose.
        foreach (var animator in stepped) animator.DispatchDueEvents();
        stepped.Clear();
    }

    /// <summary>The sample of a clip that this engine's animators share; clips are frozen content, so it never goes stale.</summary>
    internal ClipSample SampleOf(AnimationClip clip)
    {
        if (!samples.TryGetValue(clip, out var sample))
        {
            sample = new ClipSample(clip);
            samples.Add(clip, sample);
        }
        return sample;
    }

    internal void Register(Animator animator) => animators.Add(animator);

    internal void Unregister(Animator animator) => animators.Remove(animator);
}
