using Hatchet.Desktop.Autoplay;

namespace Hatchet.Desktop.App;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public string? dataDir { get; init; }

    public int level { get; init; }

    public int seed { get; init; } = 1;

    public bool headless { get; init; }

    public bool autoplay { get; init; }

    public int? levels { get; init; }

    public BotKind bot { get; init; } = BotKind.player;

    public string? levelsDir { get; init; }

    public string? record { get; init; }

    public string? replay { get; init; }

    public float? seconds { get; init; }

    public string? screenshot { get; init; }

    public bool bench { get; init; }

    public bool fps { get; init; }

    /// <summary>Multisampling forced on or off; null lets the window choose by the renderer.</summary>
    public bool? msaa { get; init; }

    /// <summary>Shows the HUD's DEV button.</summary>
    public bool dev { get; init; }

    /// <summary>Where to write the mixer's output as a WAV file, or null.</summary>
    public string? audioOut { get; init; }

    /// <summary>Check the levels instead of playing: those of <see cref="checkLevelsDir"/>, else of <see cref="levelsDir"/>, else the built-in ones.</summary>
    public bool checkLevels { get; init; }

    public string? checkLevelsDir { get; init; }

    /// <summary>Write a map of the level to this PNG instead of playing.</summary>
    public string? map { get; init; }

    public string? screenshots { get; init; }

    /// <summary>With autoplay, the difficulty report: each level played this many times, seeds counted up from <see cref="seed"/>.</summary>
    public int? trials { get; init; }
}
