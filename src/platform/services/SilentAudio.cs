namespace Hatchet.Platform.Services;

/// <summary>Sound for runs that neither play nor keep it (headless runs, benchmarks): every call does nothing.</summary>
public sealed class SilentAudio : IAudio
{
    public bool muted { get; set; }

    public bool hidden { get; set; }

    public void Play(string cue, float volume = 1f, float pitch = 1f) { }

    public void SetAmbience(string? cue, float volume = 1f) { }
}
