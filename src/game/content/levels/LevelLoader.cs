using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Hatchet.Platform.Storage;

namespace Hatchet.Game.Content.Levels;

/// <summary>
/// Reads level files (built in, or level-&lt;number&gt;.json from a folder) in the order of their numbers and checks each one whole. Every
/// problem reads "file: path.to.field: what is wrong"; a level with a problem is left out of the list.
/// </summary>
public static class LevelLoader
{
    public const string FilePattern = "level-<number>.json";

    /// <summary>The most a level file is read to; real ones are a few tens of kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly Regex LevelFileName = new(@"^level-([0-9]{1,9})\.json$", RegexOptions.CultureInvariant);

    /// <summary>Content files beside the levels that are not levels themselves.</summary>
    private static readonly HashSet<string> OtherContentFiles = new(StringComparer.Ordinal) { "level.schema.json", ColorSchemeLoader.FileName };

    /// <summary>The member an editor reads to find the schema; allowed at the top of a level file.</summary>
    public const string SchemaMember = "$schema";

    private const string ResourcePrefix = "levels/level-";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The built-in levels when <paramref name="levelsDir"/> is null, else the level files of that folder.</summary>
    public static (List<LevelData> levels, List<string> problems) LoadAll(string? levelsDir)
    {
        var levels = new List<LevelData>();
        var problems = new List<string>();
        foreach (var (fileName, read) in levelsDir == null ? BuiltInFiles() : FolderFiles(levelsDir, problems))
        {
            string text;
            try
            {
                text = read();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{fileName}: could not be read ({e.Message})");
                continue;
            }
            catch (DecoderFallbackException)
            {
                problems.Add($"{fileName}: not valid UTF-8 text");
                continue;
            }
            // Built-in levels have passed the walking check in the test suite; files from a folder are checked in full.
            var level = Parse(fileName, text, problems, checkPaths: levelsDir != null);
            if (level != null) levels.Add(level);
        }
        if (levels.Count == 0 && problems.Count == 0) problems.Add($"{levelsDir ?? "built-in levels"}: no level files named {FilePattern}");
        return (levels, problems);
    }

    /// <summary>Reads and checks one level; null (and problems prefixed with <paramref name="fileName"/>) when it is broken.</summary>
    public static LevelData? Parse(string fileName, string text, List<string> problems, bool checkPaths = true)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            problems.Add($"{fileName}: line {(e.LineNumber ?? 0) + 1}: not valid JSON ({ShortMessage(e)})");
            return null;
        }

        using (document)
        {
            var found = new List<string>();
            JsonShapeCheck.Check(document.RootElement, typeof(LevelData), "", found, new HashSet<string> { SchemaMember });
            LevelData? level = null;
            if (found.Count == 0)
            {
                try
                {
                    level = document.RootElement.Deserialize<LevelData>(Options);
                }
                catch (JsonException e)
                {
                    found.Add($"{e.Path?.TrimStart('$', '.') ?? "(top level)"}: {ShortMessage(e)}");
                }
            }
            if (level != null)
            {
                if (level.name.Length == 0) level.name = Path.GetFileNameWithoutExtension(fileName);
                found.AddRange(LevelValidator.Validate(level, checkPaths));
            }
            problems.AddRange(found.Select(p => $"{fileName}: {p}"));
            return found.Count == 0 ? level : null;
        }
    }

    private static IEnumerable<(string fileName, Func<string> read)> BuiltInFiles()
    {
        var assembly = typeof(LevelLoader).Assembly;
        var names = assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)).Select(n => n["levels/".Length..]);
        foreach (var (fileName, _) in Numbered(names, new List<string>()))
        {
            yield return (fileName, () => ReadResource(assembly, "levels/" + fileName));
        }
    }

    private static IEnumerable<(string fileName, Func<string> read)> FolderFiles(string folder, List<string> problems)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{folder}: could not be read ({e.Message})");
            yield break;
        }
        foreach (var (fileName, _) in Numbered(files.Select(Path.GetFileName).OfType<string>(), problems))
        {
            var path = Path.Combine(folder, fileName);
            yield return (fileName, () => RegularFile.ReadAllText(path, MaxFileBytes));
        }
    }

    /// <summary>
    /// The level files among <paramref name="names"/> in the order of their numbers (level-2 before level-10); every
    /// other .json file, which would otherwise be left out without a word, is a problem.
    /// </summary>
    private static List<(string fileName, long number)> Numbered(IEnumerable<string> names, List<string> problems)
    {
        var levels = new List<(string fileName, long number)>();
        foreach (var name in names.Order(StringComparer.Ordinal))
        {
            if (OtherContentFiles.Contains(name)) continue;
            var match = LevelFileName.Match(name);
            if (!match.Success || !long.TryParse(match.Groups[1].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            {
                problems.Add($"{name}: not a level file name; level files are named level-<number>.json (level-1.json, level-02.json, ...)");
                continue;
            }
            var same = levels.FindIndex(l => l.number == number);
            if (same >= 0)
            {
                problems.Add($"{name}: the same level number as {levels[same].fileName}");
                continue;
            }
            levels.Add((name, number));
        }
        return levels.OrderBy(l => l.number).ToList();
    }

    internal static string ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name) ?? throw new FileNotFoundException($"Resource '{name}' is missing from {assembly.GetName().Name}.");
        using var reader = new StreamReader(stream, RegularFile.StrictUtf8);
        return reader.ReadToEnd();
    }

    private static string ShortMessage(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
