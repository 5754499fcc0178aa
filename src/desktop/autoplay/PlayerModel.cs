using System.Collections.Generic;
using System.Globalization;

namespace Hatchet.Desktop.Autoplay;

/// <summary>
/// How a stand-in for a person plays: how soon it reacts to an enemy it sees, how often it throws, how far its taps
/// stray and what it aims at. Every number of every model is a constant here, and <see cref="HelpText"/> prints
/// them for --help, so what the difficulty report measures is written down in one place.
/// </summary>
public sealed record PlayerModel(
    BotKind kind,
    string summary,
    float reactionSeconds,
    float secondsBetweenThrows,
    float aimErrorOfHeight,
    PlayerModel.AimPart aim,
    bool usesHazardsNearEnemies,
    int? throwLimit)
{
    public enum AimPart
    {
        /// <summary>The head where it shows, else the body.</summary>
        head,
        body,
    }

    public const float CasualReactionSeconds = 0.35f;
    public const float CasualSecondsBetweenThrows = 0.7f;
    public const float CasualAimErrorOfHeight = 0.025f;

    public const float NoviceReactionSeconds = 0.6f;
    public const float NoviceSecondsBetweenThrows = 1.2f;
    public const float NoviceAimErrorOfHeight = 0.05f;

    /// <summary>The one throw of the wake model is a plain body throw a person makes to start the fight.</summary>
    public const float WakeReactionSeconds = CasualReactionSeconds;
    public const int WakeThrows = 1;

    /// <summary>An enemy this close to a barrel or a trap's button, in metres, is "right by" it.</summary>
    public const float HazardNearMetres = 1.5f;

    /// <summary>
    /// Enemies within this many metres of the nearest one seen are the group being fought; a hazard counts only by
    /// one of them, not by a group farther on that the person is not fighting yet.
    /// </summary>
    public const float GroupReachMetres = 6f;

    /// <summary>A head at least this far above the hips, in metres, shows the enemy on its feet.</summary>
    public const float StandingHeadRise = 0.35f;

    public static readonly PlayerModel Casual = new(BotKind.casual, "a person who has played a few levels",
        CasualReactionSeconds, CasualSecondsBetweenThrows, CasualAimErrorOfHeight, AimPart.head, true, null);

    public static readonly PlayerModel Novice = new(BotKind.novice, "a beginner",
        NoviceReactionSeconds, NoviceSecondsBetweenThrows, NoviceAimErrorOfHeight, AimPart.body, true, null);

    public static readonly PlayerModel Wake = new(BotKind.wake, "one throw, then standing still",
        WakeReactionSeconds, 0f, 0f, AimPart.body, false, WakeThrows);

    /// <summary>The models that play like a person: what they see on the screen, nothing else.</summary>
    public static IReadOnlyList<PlayerModel> People { get; } = new[] { Casual, Novice, Wake };

    /// <summary>The person model of a bot kind; null for the careful player and the idle bot.</summary>
    public static PlayerModel? For(BotKind kind) => kind switch
    {
        BotKind.casual => Casual,
        BotKind.novice => Novice,
        BotKind.wake => Wake,
        _ => null,
    };

    /// <summary>The models and their numbers, one sentence each, for the --bot option's help.</summary>
    public static string HelpText()
    {
        var lines = new List<string>
        {
            "With --autoplay, who plays. 'player' (the default): careful; leads walkers, breaks cover, uses barrels and traps.",
        };
        foreach (var model in People) lines.Add($"'{model.kind}': {model.summary}; {model.Numbers()}.");
        lines.Add("'idle': never throws.");
        return string.Join(" ", lines);
    }

    private string Numbers()
    {
        var c = CultureInfo.InvariantCulture;
        var throws = throwLimit is { } limit
            ? $"throws {limit} axe at the {aim} of the nearest enemy it sees, {reactionSeconds.ToString(c)} s after it appears, then never again"
            : $"reacts {reactionSeconds.ToString(c)} s after an enemy appears, throws at most every {secondsBetweenThrows.ToString(c)} s at the {aim} of the nearest standing enemy it sees, aim error {(aimErrorOfHeight * 100f).ToString(c)} % of the window height, no lead";
        var hazards = usesHazardsNearEnemies ? $", a barrel or a trap only with an enemy of the group it fights within {HazardNearMetres.ToString(c)} m of the barrel or on the trap" : "";
        return throws + hazards;
    }
}
