/*
 * Feeds ColorSchemeLoader a JSON list of one good and one bad scheme, twice, and compares the
 * whole problem list each time, so an extra or reworded message fails the test.
 */
using System.Collections.Generic;
using Hatchet.Game.Content.Levels;
using Xunit;

namespace Hatchet.Game.Tests.Content.Levels;

public sealed class ColorSchemeTests
{
    [Fact]
    public void A_broken_scheme_file_names_each_bad_colour_and_keeps_the_sound_schemes()
    {
        const string json = """
            [
              { "name": "Good", "mountainColor": "#102030", "fogColor": "#405060", "skyGradientTop": "#708090", "skyGradientCenter": "#a0b0c0", "skyGradientBottom": "#d0e0f0" },
              { "name": "Bad", "mountainColor": "teal", "fogColor": "#405060", "skyGradientTop": "#708090", "skyGradientCenter": "#a0b0c0", "skyGradientBottom": "#d0e0f0", "sun": "#ffffff" }
            ]
            """;
        var problems = new List<string>();
        var schemes = ColorSchemeLoader.Parse("color-schemes.json", json, problems);
        Assert.Equal("Good", Assert.Single(schemes).name);
        Assert.Equal(new[] { "color-schemes.json: [1].sun: unknown field (known fields: name, mountainColor, fogColor, skyGradientTop, skyGradientCenter, skyGradientBottom)" }, problems);

        // Clearing keeps the first parse's message out of the second comparison. The bad entry
        // also holds the colour "teal", but the first parse names only its unknown field; once
        // "sun" is cut out, the colour is reported.
        problems.Clear();
        ColorSchemeLoader.Parse("color-schemes.json", json.Replace(", \"sun\": \"#ffffff\"", ""), problems);
        Assert.Equal(new[] { "color-schemes.json: [1].mountainColor: must be a colour \"#rrggbb\", not \"teal\"" }, problems);
    }
}
