using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Text.Json;

namespace Hatchet.Game.Content.Levels;

/// <summary>
/// Reads level files (built in, or level-NN.json from a folder) in name order and checks each one whole. Every
/// problem reads "file: path.to.field: what is wrong"; a level with a problem is left out of the list.
/// </summary>
public static class LevelLoader
{
    public const string FilePattern = "level-*.json";

    /// <summary>The member an editor reads to find the schema; allowed at the top of a level file.</summary>
    public const string SchemaMember = "$schema";

    private const string ResourcePrefix = "levels/level-";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new LenientEnumConverter() },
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
            // Built-in levels have passed the walking check in the test suite; files from a folder are checked in full.
            var level = Parse(fileName, text, problems, checkPaths: levelsDir != null);
            if (level != null) levels.Add(level);
        }
        if (levels.Count == 0 && problems.Count == 0) problems.Add($"{levelsDir ?? "built-in levels"}: no level files named level-NN.json");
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
            var unknownNames = new List<string>();
            JsonShapeCheck.Check(document.RootElement, typeof(LevelData), "", found, new HashSet<string> { SchemaMember }, unknownNames);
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
                found.AddRange(LevelValidator.Validate(level, checkPaths, unknownNames));
            }
            problems.AddRange(found.Select(p => $"{fileName}: {p}"));
            return found.Count == 0 ? level : null;
        }
    }

    private static IEnumerable<(string fileName, Func<string> read)> BuiltInFiles()
    {
        var assembly = typeof(LevelLoader).Assembly;
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            yield return (resource["levels/".Length..], () => ReadResource(assembly, resource));
        }
    }

    private static IEnumerable<(string fileName, Func<string> read)> FolderFiles(string folder, List<string> problems)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, FilePattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{folder}: could not be read ({e.Message})");
            yield break;
        }
        foreach (var path in files.Order(StringComparer.Ordinal))
        {
            yield return (Path.GetFileName(path), () => File.ReadAllText(path));
        }
    }

    internal static string ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name) ?? throw new FileNotFoundException($"Resource '{name}' is missing from {assembly.GetName().Name}.");
        using var reader = new StreamReader(stream);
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
