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
    /// <summary>The glob of the files a level folder is searched for; of those, only <see cref="FileNameForm"/> are levels.</summary>
    public const string FilePattern = "level-*.json";

    /// <summary>How a level file is named, as messages say it.</summary>
    public const string FileNameForm = "level-<number>.json";

    /// <summary>The most a level file is read to; real ones are a few tens of kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly Regex LevelFileName = new(@"^level-([0-9]{1,9})\.json$", RegexOptions.CultureInvariant);

    /// <summary>Content files beside the levels that are not levels themselves.</summary>
    private static readonly HashSet<string> OtherContentFiles = new(StringComparer.Ordinal) { "level.schema.json", ColorSchemeLoader.FileName };

    /// <summary>The member an editor reads to find the schema; allowed at the top of a level file.</summary>
    public const string SchemaMember = "$schema";

    private const string ResourcePrefix = "levels/level-";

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
        // Built-in levels have passed the walking check in the test suite; files from a folder are checked in full.
        foreach (var (_, level, found) in ReadAll(levelsDir, problems, checkPaths: levelsDir != null))
        {
            problems.AddRange(found);
            if (level != null) levels.Add(level);
        }
        return (levels, problems);
    }

    /// <summary>
    /// Checks every level file in full, the walking check included, built-in ones too: what a designer's checker
    /// runs. Each file comes with its own problems; <paramref name="problems"/> gets those of the folder itself.
    /// </summary>
    public static List<(string fileName, List<string> problems)> CheckAll(string? levelsDir, List<string> problems) =>
        ReadAll(levelsDir, problems, checkPaths: true).Select(f => (f.fileName, f.found)).ToList();

    private static IEnumerable<(string fileName, LevelData? level, List<string> found)> ReadAll(string? levelsDir, List<string> problems, bool checkPaths)
    {
        var any = false;
        foreach (var (fileName, read) in levelsDir == null ? BuiltInFiles() : FolderFiles(levelsDir, problems))
        {
            any = true;
            var found = new List<string>();
            string? text = null;
            try
            {
                text = read();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                found.Add($"{fileName}: could not be read ({e.Message})");
            }
            catch (DecoderFallbackException)
            {
                found.Add($"{fileName}: not valid UTF-8 text");
            }
            yield return (fileName, text == null ? null : Parse(fileName, text, found, checkPaths), found);
        }
        if (!any && problems.Count == 0) problems.Add($"{levelsDir ?? "built-in levels"}: no level files named {FileNameForm}");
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
            var unknownNames = new List<string>();
            JsonShapeCheck.Check(document.RootElement, typeof(LevelData), "", found, new HashSet<string> { SchemaMember }, unknownNames);
            LevelData? level = null;
            if (found.Count == 0)
            {
                try
                {
                    level = document.RootElement.Deserialize(LevelJsonContext.Default.LevelData);
                }
                catch (JsonException e)
                {
                    found.Add($"{e.Path?.TrimStart('$', '.') ?? "(top level)"}: {ShortMessage(e)}");
                }
            }
            if (level != null)
            {
                if (level.name.Length == 0) level.name = Path.GetFileNameWithoutExtension(fileName);
                found.AddRange(LevelValidator.Validate(level, checkPaths, unknownNames));
            }
            problems.AddRange(found.Select(p => $"{fileName}: {p}"));
            return found.Count == 0 ? level : null;
        }
    }

    /// <summary>How many built-in levels there are, without reading them.</summary>
    public static int BuiltInCount() => BuiltInFiles().Count();

    private static IEnumerable<(string fileName, Func<string> read)> BuiltInFiles()
    {
        var assembly = typeof(LevelLoader).Assembly;
        var names = assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)).Select(n => n["levels/".Length..]);
        foreach (var fileName in InPlayOrder(names, new List<string>()))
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
        foreach (var fileName in InPlayOrder(files.Select(Path.GetFileName).OfType<string>(), problems))
        {
            var path = Path.Combine(folder, fileName);
            yield return (fileName, () => RegularFile.ReadAllText(path, MaxFileBytes));
        }
    }

    /// <summary>
    /// The level files among <paramref name="names"/> in the order the game plays them, that of their numbers (level-2
    /// before level-10); every other .json file, which would otherwise be left out without a word, is a problem.
    /// </summary>
    public static List<string> InPlayOrder(IEnumerable<string> names, List<string> problems)
    {
        var levels = new List<(string fileName, long number)>();
        foreach (var name in names.Order(StringComparer.Ordinal))
        {
            if (OtherContentFiles.Contains(name)) continue;
            var match = LevelFileName.Match(name);
            if (!match.Success || !long.TryParse(match.Groups[1].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            {
                problems.Add($"{name}: not a level file name; level files are named {FileNameForm} (level-1.json, level-02.json, ...)");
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
        return levels.OrderBy(l => l.number).Select(l => l.fileName).ToList();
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
