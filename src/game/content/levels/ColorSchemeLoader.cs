/*
 * Turns the JSON list of colour schemes into LevelManager.ColorScheme values, collecting problems
 * as text instead of stopping at the first. Parse checks each element's shape with JsonShapeCheck,
 * deserializes it only if that found nothing, then converts its colours through ToScheme and
 * ParseColor. An element with a problem is left out while the others are still returned, so a
 * caller can receive both schemes and problems.
 */
using System;
using System.Collections.Generic;
using System.Text.Json;
using Hatchet.Game.Flow;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Levels;

/// <summary>Reads the colour schemes (a list of <see cref="ColorSchemeEntry"/>); problems read "file: [i].field: what is wrong".</summary>
public static class ColorSchemeLoader
{
    public const string FileName = "color-schemes.json";

    /// <summary>
    /// A missing resource is not reported in the list: ReadResource throws FileNotFoundException.
    /// </summary>
    public static (List<LevelManager.ColorScheme> schemes, List<string> problems) LoadBuiltIn()
    {
        var problems = new List<string>();
        var text = LevelLoader.ReadResource(typeof(ColorSchemeLoader).Assembly, FileName);
        return (Parse(FileName, text, problems), problems);
    }

    public static List<LevelManager.ColorScheme> Parse(string fileName, string text, List<string> problems)
    {
        var schemes = new List<LevelManager.ColorScheme>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add($"{fileName}: line {(e.LineNumber ?? 0) + 1}: not valid JSON");
            return schemes;
        }
        using (document)
        {
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (document.RootElement.ValueKind != JsonValueKind.Array || document.RootElement.GetArrayLength() == 0)
            {
                problems.Add($"{fileName}: (top level): must be a list of at least one scheme");
                return schemes;
            }
            var i = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                // The index counts rejected elements too, so a bad colour in the second scheme
                // reads "[1].fogColor" whatever became of the first.
                var at = $"[{i++}]";
                var found = new List<string>();
                JsonShapeCheck.Check(element, typeof(ColorSchemeEntry), at, found);
                if (found.Count == 0 && element.Deserialize(LevelJsonContext.Default.ColorSchemeEntry) is { } entry && ToScheme(entry, at, found) is { } scheme)
                {
                    schemes.Add(scheme);
                }
                foreach (var p in found) problems.Add($"{fileName}: {p}");
            }
        }
        return schemes;
    }

    /// <summary>
    /// Parses all five colours before deciding, so several bad ones are reported together; null if
    /// the problem list grew meanwhile.
    /// </summary>
    private static LevelManager.ColorScheme? ToScheme(ColorSchemeEntry e, string at, List<string> problems)
    {
        var count = problems.Count;
        var scheme = new LevelManager.ColorScheme
        {
            name = e.name,
            mountainColor = ParseColor(e.mountainColor, at + ".mountainColor", problems),
            fogColor = ParseColor(e.fogColor, at + ".fogColor", problems),
            skyGradientTop = ParseColor(e.skyGradientTop, at + ".skyGradientTop", problems),
            skyGradientCenter = ParseColor(e.skyGradientCenter, at + ".skyGradientCenter", problems),
            skyGradientBottom = ParseColor(e.skyGradientBottom, at + ".skyGradientBottom", problems),
        };
        return problems.Count == count ? scheme : null;
    }

    private static Color ParseColor(string hex, string at, List<string> problems)
    {
        try
        {
            return Color.FromHex(hex);
        }
        catch (FormatException)
        {
            problems.Add($"{at}: must be a colour \"#rrggbb\", not \"{hex}\"");
            // Only a filler that lets the remaining colours be checked: the problem just added
            // makes ToScheme drop the scheme.
            return Color.black;
        }
    }
}
