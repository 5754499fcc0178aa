using System;
using System.Collections;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Ui;

namespace Hatchet.Game.Presentation;

/// <summary>Fades the full-screen cover in (dark) or out (clear) through the fade group on the same object.</summary>
public sealed class UiFade : Behaviour
{
    /// <summary>Change of the cover's alpha per second of game time.</summary>
    public float speed = 1f;

    private FadeGroup group = null!;

    /// <summary>The cover's alpha: 0 transparent, 1 opaque.</summary>
    public float alpha => group.alpha;

    protected override void OnCreate()
    {
        group = Get<FadeGroup>() ?? throw new InvalidOperationException($"UiFade on '{sceneObject.name}' needs a FadeGroup on the same object.");
        // Opaque from the first frame, so the level is never seen while it loads.
        group.alpha = 1f;
    }

    /// <summary>Brings the cover in: the picture goes dark.</summary>
    public void FadeIn()
    {
        group.alpha = 0f;
        StartSequence(FadeInCor());
    }

    /// <summary>Takes the cover away: the picture shows.</summary>
    public void FadeOut()
    {
        group.alpha = 1f;
        StartSequence(FadeOutCor());
    }

    public IEnumerator FadeInCor()
    {
        yield return Wait.EndOfFrame;
        while (group.alpha < 1f)
        {
            // Held at 1 when the last step overshoots, so the alpha always reads as a real opacity.
            group.alpha = MathF.Min(1f, group.alpha + speed * Time.deltaTime);
            yield return Wait.EndOfFrame;
        }
    }

    public IEnumerator FadeOutCor()
    {
        yield return Wait.EndOfFrame;
        while (group.alpha > 0f)
        {
            group.alpha = MathF.Max(0f, group.alpha - speed * Time.deltaTime);
            yield return Wait.EndOfFrame;
        }
    }
}
