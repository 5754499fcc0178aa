namespace Hatchet.Platform.Services;

/// <summary>The game's sound: short cues by name, and one looping ambient bed under them.</summary>
public interface IAudio
{
    /// <summary>The player's sound switch: while true nothing is heard and cues played meanwhile are dropped.</summary>
    bool muted { get; set; }

    /// <summary>True while the game is not on screen (hidden behind another app or screen); silent like <see cref="muted"/>.</summary>
    bool hidden { get; set; }

    /// <summary>Starts one playing of a cue at a volume (1 is as made) and a pitch (2 is an octave up); an unknown name plays nothing.</summary>
    void Play(string cue, float volume = 1f, float pitch = 1f);

    /// <summary>Loops a cue as the ambient bed, fading over from the one before; null fades the bed out.</summary>
    void SetAmbience(string? cue, float volume = 1f);
}
