using Hatchet.Platform;

namespace Hatchet.Game.Presentation;

/// <summary>On a level's root: when the level comes in, its ambient bed fades in over the last one.</summary>
public sealed class AmbientBed : Behaviour
{
    /// <summary>Kept quiet: the bed sits under the cues, never over them.</summary>
    public const float Volume = 0.5f;

    public string bed = Cues.AmbienceBirds;

    protected override void OnFirstFrame() => Services.audio.SetAmbience(bed, Volume);
}
