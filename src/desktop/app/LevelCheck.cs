using System.Collections.Generic;
using System.IO;
using System.Linq;
using Hatchet.Game.Content.Levels;

namespace Hatchet.Desktop.App;

/// <summary>The designers' checker: every level file validated in full, no window, no save file.</summary>
public static class LevelCheck
{
    /// <summary>Exit code when some level or the folder has a problem.</summary>
    public const int ProblemsExitCode = 2;

    /// <summary>Checks the level files of <paramref name="levelsDir"/>, or the built-in ones when null; 0 when all are sound.</summary>
    public static int Run(string? levelsDir, TextWriter output)
    {
        var folderProblems = new List<string>();
        var files = LevelLoader.CheckAll(levelsDir, folderProblems);
        foreach (var problem in folderProblems.Concat(files.SelectMany(f => f.problems))) output.WriteLine(problem);
        var broken = files.Count(f => f.problems.Count > 0);
        output.WriteLine($"levels: {files.Count} checked, {broken} with problems");
        return broken == 0 && folderProblems.Count == 0 ? 0 : ProblemsExitCode;
    }
}
