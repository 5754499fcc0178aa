using System.Collections.Generic;

namespace Hatchet.Platform.Services;

/// <summary>Keeps every cue played and the bed asked for, for tests and runs that make no sound.</summary>
public sealed class RecordingAudio : IAudio
{
    /// <summary>One call of <see cref="Play"/>; <paramref name="audible"/> is false when it came while muted or hidden.</summary>
    public readonly record struct Playing(string cue, float volume, float pitch, bool audible);

    public List<Playing> played { get; } = new();

    public string? ambience { get; private set; }

    public float ambienceVolume { get; private set; }

    public bool muted { get; set; }

    public bool hidden { get; set; }

    public void Play(string cue, float volume = 1f, float pitch = 1f) => played.Add(new Playing(cue, volume, pitch, !muted && !hidden));

    public void SetAmbience(string? cue, float volume = 1f)
    {
        ambience = cue;
        ambienceVolume = volume;
    }
}
