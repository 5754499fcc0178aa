using System;
using System.Collections.Generic;

namespace Hatchet.Platform.Audio;

/// <summary>
/// The sound of one cue: one or more takes of mono samples at <see cref="Mixer.SampleRate"/>, played in turn so a
/// cue repeated quickly never sounds machine-made, and the most voices of it that may sound at once.
/// </summary>
public sealed class SoundClip
{
    public SoundClip(IReadOnlyList<float[]> takes, int maxVoices = 4)
    {
        if (takes.Count == 0) throw new ArgumentException("A clip needs at least one take.", nameof(takes));
        if (maxVoices < 1) throw new ArgumentOutOfRangeException(nameof(maxVoices), "A clip needs room for one voice.");
        this.takes = takes;
        this.maxVoices = maxVoices;
    }

    public IReadOnlyList<float[]> takes { get; }

    public int maxVoices { get; }

    /// <summary>Seconds of the longest take.</summary>
    public float seconds
    {
        get
        {
            var longest = 0;
            foreach (var take in takes) longest = Math.Max(longest, take.Length);
            return longest / (float)Mixer.SampleRate;
        }
    }
}
