using System;
using System.Collections.Generic;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Flow;

namespace Hatchet.Game;

/// <summary>What the first scene is built from: the levels, the colour schemes and the level manager's debug overrides.</summary>
public sealed record GameSetup
{
    public List<LevelData> levels { get; init; } = new();

    public List<LevelManager.ColorScheme> schemes { get; init; } = new();

    /// <summary>0 plays the saved level; n always plays template n (out of range wraps).</summary>
    public int loadLevel { get; init; }

    /// <summary>99 follows the saved scheme; n always shows scheme n, from 1.</summary>
    public int selectColorScheme { get; init; } = LevelManager.FollowSavedScheme;

    /// <summary>Leaves the level container's content alone on every load.</summary>
    public bool doNotLoad { get; init; }

    /// <summary>Shows the HUD's DEV button; the developer panel is reachable without it only from the desktop's F1 key.</summary>
    public bool showDevButton { get; init; }

    /// <summary>
    /// Reads the levels (the built-in ones, or the level files of <paramref name="levelsDir"/>) and the colour
    /// schemes. Any problem leaves the setup null: the game must not start on broken content.
    /// </summary>
    public static (GameSetup? setup, List<string> problems) Load(string? levelsDir)
    {
        var (levels, problems) = LevelLoader.LoadAll(levelsDir);
        var (schemes, schemeProblems) = ColorSchemeLoader.LoadBuiltIn();
        problems.AddRange(schemeProblems);
        return (problems.Count == 0 ? new GameSetup { levels = levels, schemes = schemes } : null, problems);
    }

    /// <summary>The built-in content, read once; broken built-in content is a fault of the build, so it throws.</summary>
    public static GameSetup BuiltIn() => BuiltInContent.Value;

    private static readonly Lazy<GameSetup> BuiltInContent = new(() =>
    {
        var (setup, problems) = Load(null);
        return setup ?? throw new InvalidOperationException("The built-in content is broken:" + Environment.NewLine + string.Join(Environment.NewLine, problems));
    });
}
