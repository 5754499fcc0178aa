using System;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Ui;

namespace Hatchet.Game.Presentation;

/// <summary>Makes the tutorial hand tap: it dips, and a ring spreads from its fingertip and fades, once a second.</summary>
internal sealed class HudTapHint : Behaviour
{
    private const float Period = 1.1f;
    private const float DipPixels = 34f;

    public UiRect hand = null!;
    public Image ripple = null!;

    private Vector2 handRest;
    private float clock;

    protected override void OnFirstFrame() => handRest = hand.anchoredPosition;

    protected override void OnFrame()
    {
        clock = (clock + Time.unscaledDeltaTime) % Period;
        var t = clock / Period;

        // Down quickly, a short press, then back up slowly.
        var dip = t < 0.18f ? t / 0.18f : t < 0.3f ? 1f : Math.Max(0f, 1f - (t - 0.3f) / 0.4f);
        hand.anchoredPosition = handRest + new Vector2(0f, DipPixels * Smooth(dip));

        // The ring starts at the press and grows while it fades.
        var spread = t < 0.18f ? 0f : (t - 0.18f) / 0.82f;
        var size = 0.35f + 0.9f * spread;
        ripple.transform.localScale = new Vector3(size, size, 1f);
        ripple.color = ripple.color with { a = t < 0.18f ? 0f : (1f - spread) * 0.8f };
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
