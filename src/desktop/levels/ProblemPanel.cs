using System;
using System.Collections.Generic;

namespace Hatchet.Desktop.Levels;

/// <summary>The lines of the panel that shows level problems over the game, wrapped to its width.</summary>
public static class ProblemPanel
{
    public const string Title = "Level files with problems: the last good version keeps playing";

    /// <summary>Continuation lines of a wrapped problem start with this, so each problem reads as one block.</summary>
    public const string Indent = "    ";

    /// <summary>
    /// The title and each problem wrapped at spaces to <paramref name="width"/> as <paramref name="measure"/> counts it;
    /// past <paramref name="maxLines"/> the last line says how many more were left out. No problems, no lines.
    /// </summary>
    public static List<string> Layout(IReadOnlyList<string> problems, Func<string, float> measure, float width, int maxLines)
    {
        var lines = new List<string>();
        if (problems.Count == 0) return lines;
        lines.Add(Title);
        foreach (var problem in problems) Wrap(problem, measure, width, lines);
        if (lines.Count <= maxLines) return lines;
        var left = lines.Count - (maxLines - 1);
        lines.RemoveRange(maxLines - 1, left);
        lines.Add($"... and {left} more {(left == 1 ? "line" : "lines")}");
        return lines;
    }

    private static void Wrap(string text, Func<string, float> measure, float width, List<string> lines)
    {
        var line = "";
        var first = true;
        foreach (var word in text.Split(' '))
        {
            var candidate = first ? word : line + " " + word;
            // A word longer than the whole width keeps a line of its own rather than being cut.
            if (!first && measure(candidate) > width)
            {
                lines.Add(line);
                line = Indent + word;
            }
            else
            {
                line = candidate;
            }
            first = false;
        }
        lines.Add(line);
    }
}
