using System;
using System.Numerics;

namespace Hatchet.Platform.Animation;

/// <summary>
/// The keyed values of every track of one clip at the clip time sampled last. Animators of one engine that play the
/// same clip at the same moment (a stage of enemies built together breathes in step) share it, so each track is
/// interpolated once per moment, not once per skeleton; the values are the very ones each track would give.
/// </summary>
internal sealed class ClipSample
{
    private readonly AnimationClip clip;
    private readonly Vector3[] positions;
    private readonly Quaternion[] rotations;
    private float sampledAt;
    private bool filled;

    public ClipSample(AnimationClip clip)
    {
        this.clip = clip;
        positions = new Vector3[clip.tracks.Count];
        rotations = new Quaternion[clip.tracks.Count];
    }

    /// <summary>Track values at clip time <paramref name="time"/>, indexed like the clip's tracks; only keyed channels are meaningful.</summary>
    public (Vector3[] positions, Quaternion[] rotations) At(float time)
    {
        if (filled && BitConverter.SingleToInt32Bits(sampledAt) == BitConverter.SingleToInt32Bits(time)) return (positions, rotations);
        var tracks = clip.trackItems;
        for (var i = 0; i < positions.Length; i++)
        {
            var track = tracks[i];
            if (track.hasPosition) positions[i] = track.SamplePosition(time);
            if (track.hasRotation) rotations[i] = track.SampleRotation(time);
        }
        sampledAt = time;
        filled = true;
        return (positions, rotations);
    }
}
