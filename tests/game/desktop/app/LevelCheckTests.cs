/*
 * Checks the level checker and the option that starts it. LevelCheck.Run takes a folder, or null
 * for the built-in levels, writes its findings and a closing count to a writer, and returns an
 * exit code. The folder tests fill a temporary folder with copies of built-in levels, some damaged
 * through their JSON, and look at code and text through the Check helper. The option tests stop at
 * CommandLine.Parse and check no level.
 */
using System;
using System.IO;
using System.Text.Json.Nodes;
using Hatchet.Desktop.App;
using Hatchet.Game.Content.Levels;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.App;

public sealed class LevelCheckTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hatchet-check-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_built_in_levels_pass_the_full_check_walking_included()
    {
        var (code, output) = Check(null);
        Assert.Equal(0, code);
        // The 11 is the number of built-in levels, so it has to change when a level is added or
        // removed.
        Assert.EndsWith("levels: 11 checked, 0 with problems" + Environment.NewLine, output);
    }

    [Fact]
    public void A_folder_of_sound_files_exits_0_and_one_broken_file_among_them_exits_2_naming_it()
    {
        BuiltIn("level-01.json");
        BuiltIn("level-02.json");
        // The whole output is compared, not just its end: sound files add nothing to the closing
        // count.
        Assert.Equal((0, "levels: 2 checked, 0 with problems" + Environment.NewLine), Check(folder));

        var broken = JsonNode.Parse(Resource("level-02.json"))!;
        broken["waypoints"]![0]!["type"] = "hop";
        File.WriteAllText(Path.Combine(folder, "level-03.json"), broken.ToJsonString());
        var (code, output) = Check(folder);
        Assert.Equal(LevelCheck.ProblemsExitCode, code);
        // The path is escaped because this is a regular expression; .* skips the list of allowed
        // values, so a new type does not break the test.
        Assert.Matches("level-03.json: waypoints\\[0\\]\\.type: must be one of .*, not \"hop\"", output);
        Assert.DoesNotContain("level-01.json", output);
        Assert.EndsWith("levels: 3 checked, 1 with problems" + Environment.NewLine, output);
    }

    [Fact]
    public void The_walking_check_runs_on_folder_files_and_every_broken_file_is_counted_once()
    {
        // An enemy on a far slab of its own stands on walkable ground but cannot walk to the hero.
        var cut = JsonNode.Parse(Resource("level-01.json"))!;
        cut["ground"]!.AsArray().Add(JsonNode.Parse("""{ "position": [60, 0, 60], "size": [4, 1, 4] }"""));
        cut["stages"]![0]!["enemies"]![0]!["position"] = JsonNode.Parse("[60, 0, 60]");
        File.WriteAllText(Path.Combine(folder, "level-01.json"), cut.ToJsonString());
        // This text ends inside an array and cannot be parsed at all; the other file must still
        // get its walking check.
        File.WriteAllText(Path.Combine(folder, "level-02.json"), "{ \"ground\": [ ");
        var (code, output) = Check(folder);
        Assert.Equal(LevelCheck.ProblemsExitCode, code);
        Assert.Contains("level-01.json: stages[0].enemies[0].position: has no walkable way to the hero at the start", output);
        Assert.Contains("level-02.json: line 1: not valid JSON", output);
        Assert.EndsWith("levels: 2 checked, 2 with problems" + Environment.NewLine, output);
    }

    [Fact]
    public void A_folder_without_level_files_is_a_problem()
    {
        // The folder is not empty, so the test is about file names and not about an empty folder.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "nothing here");
        var (code, output) = Check(folder);
        Assert.Equal(LevelCheck.ProblemsExitCode, code);
        Assert.Contains("no level files named level-<number>.json", output);
        // The count shows 0 with problems even here, so the message and the exit code alone carry
        // the failure.
        Assert.EndsWith("levels: 0 checked, 0 with problems" + Environment.NewLine, output);
    }

    /// <summary>
    /// The argument after --check-levels is taken as its folder unless it is another option. In the
    /// second row the point belongs to --levels-dir, so checkLevelsDir stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--check-levels" }, true, null)]
    [InlineData(new[] { "--check-levels", "--levels-dir", "." }, true, null)]
    [InlineData(new[] { "--check-levels", "." }, true, ".")]
    [InlineData(new string[0], false, null)]
    public void The_option_takes_an_optional_folder(string[] args, bool check, string? dir)
    {
        var parsed = CommandLine.Parse(args);
        Assert.Equal(0, parsed.exitCode);
        Assert.Equal(check, parsed.options!.checkLevels);
        Assert.Equal(dir, parsed.options.checkLevelsDir);
    }

    [Fact]
    public void A_folder_that_is_not_there_is_a_usage_error()
    {
        var parsed = CommandLine.Parse(new[] { "--check-levels", Path.Combine(folder, "missing") });
        Assert.Equal(2, parsed.exitCode);
        // Only the start is compared, since the path after it holds a temporary name that changes
        // from run to run.
        Assert.StartsWith("--check-levels: '", parsed.output);
    }

    private static (int code, string output) Check(string? dir)
    {
        var output = new StringWriter();
        var code = LevelCheck.Run(dir, output);
        return (code, output.ToString());
    }

    private void BuiltIn(string name) => File.WriteAllText(Path.Combine(folder, name), Resource(name));

    /// <summary>
    /// Reads the level text from the resources of the assembly that holds LevelLoader, so the tests
    /// need no level files on disk.
    /// </summary>
    private static string Resource(string name) => LevelLoader.ReadResource(typeof(LevelLoader).Assembly, "levels/" + name);
}
