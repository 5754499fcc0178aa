/*
 * Checks that LevelLoader turns level JSON into records, refuses broken levels with messages that
 * name the file and the field, and loads a whole folder; the built-in set is then held to its own
 * rules through GameSetup. Broken levels are usually made by passing the Good text through Edit,
 * and Problems collects the messages. The folder tests write to a temporary directory and remove
 * it in a finally block. LevelStrictnessTests borrows Good and Edit, so a change to Good can alter
 * the numbers and field paths expected there as well.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Hatchet.Game.Content.Levels;
using Xunit;

namespace Hatchet.Game.Tests.Content.Levels;

public sealed class LevelLoaderTests
{
    /// <summary>Two stages on one slab: stage 1 from the start, stage 2 from the stop point a jump away.</summary>
    internal const string Good = """
        {
          "$schema": "level.schema.json",
          "name": "Test",
          "ground": [ { "position": [0, 0, 10], "size": [10, 1, 30] } ],
          "waypoints": [ { "position": [0, 0, 4], "type": "jump" }, { "position": [0, 0, 8], "type": "stop" } ],
          "stages": [
            { "enemies": [ { "position": [0, 0, 10], "type": "sword" } ] },
            { "enemies": [ { "position": [2, 0, 18], "type": "shield", "helmet": true } ] }
          ],
          "chest": { "position": [0, 0, 22] }
        }
        """;

    /// <summary>
    /// Parses and hands back the messages, checking on the way that a level comes back exactly when
    /// there are none: a problem without a refusal, or a refusal without a problem, fails the
    /// calling test.
    /// </summary>
    private static List<string> Problems(string json, string file = "level-02.json")
    {
        var problems = new List<string>();
        var level = LevelLoader.Parse(file, json, problems);
        Assert.Equal(problems.Count == 0, level != null);
        return problems;
    }

    /// <summary>
    /// Parses Good afresh on each call, so one row's edit can't leak into another. Edits index
    /// straight into the tree with "!", so a path that Good lacks throws instead of making a broken
    /// level.
    /// </summary>
    internal static string Edit(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(Good)!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    [Fact]
    public void A_sound_level_reads_into_its_records()
    {
        var problems = new List<string>();
        var level = LevelLoader.Parse("level-02.json", Good, problems)!;
        Assert.Empty(problems);
        Assert.Equal("Test", level.name);
        Assert.Equal(2, level.stages.Count);
        Assert.True(level.stages[1].enemies[0].helmet);
        Assert.Equal(new[] { 0f, 0f, 22f }, level.chest!.position);
    }

    /// <summary>
    /// Each row pairs a level with the start of the message it must bring. Some edits show up at
    /// another field than the one changed: turning waypoint 0 into a walk point is reported at
    /// waypoint 1, the stop no longer reached by a jump. Turning the stop into a jump leaves 2
    /// stages with no stop where 2 - 1 = 1 is needed, and a jump added after the last stop is never
    /// reached.
    /// </summary>
    public static TheoryData<string, string> BrokenLevels() => new()
    {
        { "{ \"ground\": [ }", "level-02.json: line 1: not valid JSON" },
        { Edit(l => l["waypoints"]![0]!["type"] = "hop"), "level-02.json: waypoints[0].type: must be one of \"jump\", \"stop\", \"walk\", not \"hop\"" },
        { Edit(l => l.Remove("chest")), "level-02.json: chest: missing" },
        { Edit(l => l["stages"]![1]!["enemies"]![0]!["type"] = "spear"), "level-02.json: stages[1].enemies[0].type: must be \"sword\" or \"shield\"" },
        { Edit(l => l["stages"]![0]!["enemies"]![0]!["positon"] = new JsonArray(0, 0, 9)), "level-02.json: stages[0].enemies[0].positon: unknown field" },
        { Edit(l => l["ground"]![0]!["size"]![1] = "big"), "level-02.json: ground[0].size[1]: must be a number, not \"big\"" },
        { Edit(l => l["ground"]![0]!["size"] = new JsonArray(10, 1)), "level-02.json: ground[0].size: must be [width, height, depth], each above 0" },
        { Edit(l => l["ground"]![0]!["color"] = "mauve"), "level-02.json: ground[0].color: \"mauve\" is neither a ground colour" },
        { Edit(l => l["stages"] = 3), "level-02.json: stages: must be a list, not 3" },
        { Edit(l => l["stages"]![0]!["enemies"]![0]!["health"] = 0), "level-02.json: stages[0].enemies[0].health: must be 1 or more" },
        { Edit(l => l["stages"]![0]!["enemies"]![0]!["health"] = 2.5), "level-02.json: stages[0].enemies[0].health: must be a whole number, not 2.5" },
        { Edit(l => l["waypoints"]![0]!["type"] = "walk"), "level-02.json: waypoints[1].type: a stop point must be landed on by a jump" },
        { Edit(l => l["waypoints"]![1]!["type"] = "jump"), "level-02.json: waypoints: 2 stages need 1 stop points" },
        { Edit(l => l["waypoints"]!.AsArray().Add(new JsonObject { ["position"] = new JsonArray(0, 0, 12), ["type"] = "jump" })), "level-02.json: waypoints[2]: never reached" },
        { Edit(l => l["stages"]![0]!["enemies"]![0]!["position"] = new JsonArray(0, 3, 10)), "level-02.json: stages[0].enemies[0].position: must stand on walkable ground" },
        { Edit(l => l["stages"]![1]!["enemies"] = new JsonArray()), "level-02.json: stages[1].enemies: a stage needs at least one enemy" },
        { Edit(l => l["props"] = new JsonArray(new JsonObject { ["kind"] = "vase", ["position"] = new JsonArray(3, 0, 12) })), "level-02.json: props[0].kind: must be one of \"crate\", \"fence\", \"statue\"" },
        { Edit(l => l["traps"] = new JsonArray(new JsonObject { ["kind"] = "Bridge", ["position"] = new JsonArray(0, 0, 12), ["button"] = new JsonArray(2, 0, 12) })), "level-02.json: traps[0].kind: must be \"spikes\" or \"bridge\", not \"Bridge\"" },
        { Edit(l => l["decorations"] = new JsonArray(new JsonObject { ["kind"] = 2 })), "level-02.json: decorations[0].kind: must be one of \"tree\", \"pine\", \"rock\"" },
        { Edit(l => l["waypoints"]![1]!["type"] = "1"), "level-02.json: waypoints[1].type: must be one of \"jump\", \"stop\", \"walk\", not \"1\"" },
        { Edit(l => l["terrain"] = "lava"), "level-02.json: terrain: must be one of \"grass\", \"snow\", \"sand\", not \"lava\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_is_refused_with_the_file_the_field_and_what_is_wrong(string json, string expected)
    {
        var problems = Problems(json);
        // Matching only the start lets a message go on after the expected text, such as a list of
        // allowed values, and other problems may stand beside it.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_not_only_the_first()
    {
        var problems = Problems(Edit(l =>
        {
            l["waypoints"]![0]!["type"] = "hop";
            l["stages"]![1]!["enemies"]![0]!["type"] = "spear";
            l["stages"]![0]!["enemies"]![0]!["speed"] = -1;
            l.Remove("chest");
        }));
        // The exact count also rules out follow-up messages: the unreadable type "hop" must not
        // bring a second complaint that the stop after it isn't landed on by a jump.
        Assert.Equal(4, problems.Count);
    }

    [Fact]
    public void An_enemy_on_ground_it_cannot_walk_off_is_refused()
    {
        var json = Edit(l =>
        {
            // Good's slab is 30 deep around z 10, so it ends at z 25; this one is 4 deep around z
            // 40 and begins at z 38. The enemy therefore has ground under it, but a gap of 13 m
            // cuts it off from the hero.
            l["ground"]!.AsArray().Add(new JsonObject { ["position"] = new JsonArray(0, 0, 40), ["size"] = new JsonArray(4, 1, 4) });
            // Only the position is given. As the test expects a single problem, the other enemy
            // fields must stay optional.
            l["stages"]![0]!["enemies"]!.AsArray().Add(new JsonObject { ["position"] = new JsonArray(0, 0, 40) });
        });
        var problem = Assert.Single(Problems(json));
        Assert.Equal("level-02.json: stages[0].enemies[1].position: has no walkable way to the hero at the start [0, 0, 0]", problem);
    }

    [Fact]
    public void A_levels_folder_loads_its_level_files_in_name_order_and_keeps_the_sound_ones()
    {
        var dir = Directory.CreateTempSubdirectory("hatchet-levels-").FullName;
        try
        {
            // Written before level-01, so the order of creation differs from the order of names
            // that the result must have.
            File.WriteAllText(Path.Combine(dir, "level-02.json"), Edit(l => l["name"] = "Second"));
            File.WriteAllText(Path.Combine(dir, "level-01.json"), Edit(l => l["name"] = "First"));
            // A file cut off after its first brace must cost only itself; the two sound levels
            // still load.
            File.WriteAllText(Path.Combine(dir, "level-03.json"), "{");
            // Neither this file nor the text file below may be read as a level or reported, which
            // the single expected problem proves.
            File.WriteAllText(Path.Combine(dir, "level.schema.json"), "{ \"not\": \"a level\" }");
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "scribbles");

            var (levels, problems) = LevelLoader.LoadAll(dir);
            Assert.Equal(new[] { "First", "Second" }, levels.Select(l => l.name));
            Assert.StartsWith("level-03.json: line 1: not valid JSON", Assert.Single(problems));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_empty_levels_folder_is_a_problem()
    {
        var dir = Directory.CreateTempSubdirectory("hatchet-levels-").FullName;
        try
        {
            var (levels, problems) = LevelLoader.LoadAll(dir);
            Assert.Empty(levels);
            // An empty folder gives an empty list and a message rather than an exception.
            Assert.Contains("no level files", Assert.Single(problems));
        }
        finally
        {
            // Without the recursive flag this throws if anything is in the folder, so the test
            // also fails should loading leave a file behind.
            Directory.Delete(dir);
        }
    }

    [Fact]
    public void The_built_in_levels_and_colour_schemes_are_sound()
    {
        var (setup, problems) = GameSetup.Load(null);
        Assert.Empty(problems);
        // The names are compared in order, so moving, renaming or adding a built-in level means
        // changing this list too.
        var names = new[]
        {
            "Green Steps",
            "Stone Terraces",
            "Snowy Pass",
            "Windmill Farm",
            "Lakeside Village",
            "Old Quarry",
            "Red Canyon",
            "Fortress Yard",
            "Frozen Peaks",
            "Desert Ruins",
            "Sky Citadel"
        };
        Assert.Equal(names, setup!.levels.Select(l => l.name));
        Assert.True(setup.schemes.Count >= 6);
        // As many different mountain colours as schemes means that no two schemes share one.
        Assert.Equal(setup.schemes.Count, setup.schemes.Select(s => s.mountainColor).Distinct().Count());
    }

    [Fact]
    public void Built_in_levels_pass_the_full_check_with_every_enemy_able_to_walk_to_the_hero()
    {
        foreach (var level in GameSetup.BuiltIn().levels)
        {
            // With checkPaths on, the validator also looks for each enemy's way to the hero. The
            // whole problem list must be empty.
            Assert.Empty(LevelValidator.Validate(level, checkPaths: true));
        }
    }

    [Fact]
    public void Built_in_stage_enemies_stand_eight_to_fourteen_metres_from_the_hero()
    {
        foreach (var level in GameSetup.BuiltIn().levels)
        {
            for (var s = 0; s < level.stages.Count; s++)
            {
                // HeroStand counts stages from 1 while the list counts from 0, hence s + 1.
                var stand = LevelValidator.HeroStand(level, s + 1);
                foreach (var enemy in level.stages[s].enemies)
                {
                    // Both ends of the range are allowed, and the distance is taken in three
                    // dimensions, so a height difference counts. In Good, for comparison, the
                    // stage 2 enemy at [2, 0, 18] is about 10.2 m from the stop at [0, 0, 8].
                    Assert.InRange(System.Numerics.Vector3.Distance(LevelValidator.ToVector(enemy.position), stand), 8f, 14f);
                }
            }
        }
    }
}
