using System;
using System.Collections;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Presentation;

/// <summary>
/// Jitters the camera's local position for a while, fading out over the duration. The offset is put on in the late
/// tick, after the wobble has set the rotation and after animation, and taken off again at the end of the frame, so
/// the frame ticks (the wobble's distance, the aim ray) always see the camera where it really is.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Largest offset at the start of a shake, in world units.</summary>
    public float amplitude = 0.12f;

    /// <summary>Rough number of jolts per second.</summary>
    public float frequency = 22f;

    // The shake with the most time left, and a later shorter one that is stronger for now.
    private float duration;
    private float elapsed;
    private float burstDuration;
    private float burstElapsed;
    private Vector3 applied;
    private bool removalPending;

    public bool isShaking => elapsed < duration || burstElapsed < burstDuration;

    /// <summary>
    /// Starts a shake of <paramref name="seconds"/> of game time. It never cuts one under way short: where the new one
    /// ends first, the two run on together and the stronger of them shakes.
    /// </summary>
    public void Begin(float seconds)
    {
        seconds = Math.Max(0f, seconds);
        if (seconds >= duration - elapsed)
        {
            duration = seconds;
            elapsed = 0f;
            burstDuration = burstElapsed = 0f;
            return;
        }
        burstDuration = seconds;
        burstElapsed = 0f;
    }

    protected override void OnLateFrame()
    {
        if (!isShaking) return;
        elapsed += Time.deltaTime;
        burstElapsed += Time.deltaTime;
        var strength = amplitude * Math.Max(Fade(elapsed, duration), Fade(burstElapsed, burstDuration));
        var phase = elapsed * frequency * MathF.Tau;
        // Two unrelated frequencies per axis read as noise, with no random numbers taken from the game's stream.
        applied = strength * new Vector3(
            0.6f * MathF.Sin(phase) + 0.4f * MathF.Sin(phase * 2.3f + 1.1f),
            0.6f * MathF.Sin(phase * 1.3f + 2.0f) + 0.4f * MathF.Sin(phase * 2.9f + 0.3f),
            0f);
        transform.localPosition += applied;
        if (!removalPending)
        {
            removalPending = true;
            StartSequence(RemoveAtEndOfFrame());
        }
    }

    private static float Fade(float elapsed, float duration) => duration > 0f ? Math.Max(0f, 1f - elapsed / duration) : 0f;

    private IEnumerator RemoveAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        transform.localPosition -= applied;
        applied = Vector3.Zero;
        removalPending = false;
    }
}
