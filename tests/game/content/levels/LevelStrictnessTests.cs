/*
 * Holds LevelLoader to its limits: numbers out of range, too many entries, missing positions,
 * repeated keys, and folders with misnamed, clashing or badly encoded files. The theories take
 * rows of level JSON and expected message, written without the file name, which the test methods
 * put in front. Edit and Good come from LevelLoaderTests through the static using. A separate test
 * sets values exactly at their bounds, so that the limits can't become stricter unnoticed.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json.Nodes;
using Hatchet.Game.Content.Levels;
using Xunit;
using static Hatchet.Game.Tests.Content.Levels.LevelLoaderTests;

namespace Hatchet.Game.Tests.Content.Levels;

/// <summary>Values and files that pass a loose reader and then take the machine's memory, crash the physics or play the wrong level.</summary>
public sealed class LevelStrictnessTests
{
    /// <summary>
    /// Leaves the path check off, so these tests judge values and structure without asking whether
    /// enemies can walk to the hero. A level must come back exactly when there are no problems.
    /// </summary>
    private static List<string> Problems(string json)
    {
        var problems = new List<string>();
        var level = LevelLoader.Parse("level-02.json", json, problems, checkPaths: false);
        Assert.Equal(problems.Count == 0, level != null);
        return problems;
    }

    /// <summary>
    /// The callback must build a new node on each call, because a JsonNode can have only one parent
    /// and adding the same one twice throws.
    /// </summary>
    private static JsonArray Many(int count, Func<int, JsonNode> make) => new(Enumerable.Range(0, count).Select(make).ToArray());

    /// <summary>
    /// Returns the live node of the first enemy in the first stage, so setting a field on it
    /// changes the level being edited.
    /// </summary>
    private static JsonObject Enemy(JsonObject level) => level["stages"]![0]!["enemies"]![0]!.AsObject();

    /// <summary>
    /// Totals include the stage 2 enemy that the edits leave in place: 201 + 1 = 202 enemies, and
    /// 40 x 30 = 1200 coins plus the 4 that enemy drops by default make 1204. The limits are
    /// written out in the messages, so changing one in the validator means changing its row here.
    /// </summary>
    public static TheoryData<string, string> OutOfRange() => new()
    {
        { Edit(l => l["traps"] = new JsonArray(new JsonObject { ["kind"] = "spikes", ["position"] = new JsonArray(0, 0, 12), ["button"] = new JsonArray(2, 0, 12), ["size"] = new JsonArray(1000, 0.2, 1000) })), "traps[0].size[0]: 1000 is out of range (0 to 20)" },
        { Edit(l => Enemy(l)["numberOfCoins"] = int.MaxValue), "stages[0].enemies[0].numberOfCoins: 2147483647 is out of range (0 to 50)" },
        { Edit(l => l["stages"]![0]!["enemies"] = Many(201, i => new JsonObject { ["position"] = new JsonArray(0, 0, 10) })), "stages: 202 enemies in all; a level holds at most 200" },
        { Edit(l => l["stages"]![0]!["enemies"] = Many(40, i => new JsonObject { ["position"] = new JsonArray(0, 0, 10), ["numberOfCoins"] = 30 })), "stages: the enemies drop 1204 coins in all; a level holds at most 1000" },
        { Edit(l => l["decorations"] = Many(1001, i => new JsonObject { ["position"] = new JsonArray(0, 0, 40) })), "decorations: 1001 decorations; a level holds at most 1000" },
        { Edit(l => Enemy(l)["push"] = 3e38), "stages[0].enemies[0].push: 3E+38 is out of range (0 to 1000)" },
        { Edit(l => Enemy(l)["pullUp"] = 3e38), "stages[0].enemies[0].pullUp: 3E+38 is out of range (0 to 1000)" },
        { Edit(l => l["barrels"] = new JsonArray(new JsonObject { ["position"] = new JsonArray(3, 0, 12), ["power"] = 1e30 })), "barrels[0].power: 1E+30 is out of range (0 to 10000)" },
        { Edit(l => l["props"] = new JsonArray(new JsonObject { ["position"] = new JsonArray(3, 0, 12), ["scale"] = 1e12 })), "props[0].scale: 1E+12 is out of range (0 to 5)" },
        { Edit(l => l["ground"]![0]!["size"]![2] = 1e7), "ground[0].size[2]: 1E+07 is out of range (0 to 500)" },
        { Edit(l => l["chest"]!["position"] = new JsonArray(0, 0, 1e6)), "chest.position: [0, 0, 1000000] lies outside the world" },
        { Edit(l => Enemy(l)["rotationY"] = 1e30), "stages[0].enemies[0].rotationY: 1E+30 is out of range (-3600 to 3600)" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Values_beyond_what_a_level_needs_are_problems_like_any_other(string json, string expected)
    {
        Assert.Contains(Problems(json), p => p.StartsWith($"level-02.json: {expected}", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_at_their_bounds_pass()
    {
        var json = Edit(l =>
        {
            // The limits themselves are allowed. Taking them from the validator keeps this test in
            // step when one changes.
            Enemy(l)["push"] = LevelValidator.MaxEnemyForce;
            Enemy(l)["numberOfCoins"] = LevelValidator.MaxCoinsPerEnemy;
            // Index 1 is the slab's height. The position names its top face, so the thicker slab
            // still carries the enemies and waypoints where they were.
            l["ground"]![0]!["size"]![1] = LevelValidator.MaxGroundSize;
            l["barrels"] = new JsonArray(new JsonObject { ["position"] = new JsonArray(3, 0, 12), ["power"] = LevelValidator.MaxBarrelPower, ["radius"] = LevelValidator.MaxBarrelRadius });
        });
        Assert.Empty(Problems(json));
    }

    /// <summary>
    /// Repeated keys are put in by text replacement, since a JsonObject can't hold the same key
    /// twice. The replaced text must match Good to the letter; otherwise nothing changes and the
    /// row fails for want of a problem.
    /// </summary>
    public static TheoryData<string, string> Strict() => new()
    {
        { Edit(l => l["waypoints"]![0]!.AsObject().Remove("position")), "waypoints[0].position: missing" },
        { Edit(l => l["chest"]!.AsObject().Remove("position")), "chest.position: missing" },
        { Edit(l => Enemy(l).Remove("position")), "stages[0].enemies[0].position: missing" },
        { Good.Replace("\"name\": \"Test\",", "\"name\": \"Test\", \"name\": \"Other\","), "name: given more than once" },
        { Good.Replace("\"type\": \"sword\"", "\"type\": \"sword\", \"type\": \"shield\""), "stages[0].enemies[0].type: given more than once" },
    };

    [Theory]
    [MemberData(nameof(Strict))]
    public void Missing_positions_and_duplicate_keys_are_problems(string json, string expected)
    {
        Assert.Contains($"level-02.json: {expected}", Problems(json));
    }

    [Fact]
    public void A_folder_plays_level_files_in_numeric_order_and_reports_every_other_json_file()
    {
        var dir = Directory.CreateTempSubdirectory("hatchet-levels-").FullName;
        try
        {
            // Sorted as text, 10 would come before 2; the expected order L1, L2, L10 shows that
            // the number decides.
            foreach (var n in new[] { "10", "2", "1" }) File.WriteAllText(Path.Combine(dir, $"level-{n}.json"), Edit(l => l["name"] = "L" + n));
            File.WriteAllText(Path.Combine(dir, "level-abc.json"), Good);
            File.WriteAllText(Path.Combine(dir, "Level-04.json"), Good);
            // Has the number 2 like level-2.json. The message blames level-2.json, and only one L2
            // may be loaded.
            File.WriteAllText(Path.Combine(dir, "level-02.json"), Edit(l => l["name"] = "L2"));
            // In UTF-8 the accented letter is the two bytes C3 A9. Dropping C3 leaves a
            // continuation byte with no lead byte, which is not valid UTF-8.
            File.WriteAllBytes(Path.Combine(dir, "level-7.json"), Encoding.UTF8.GetBytes(Good.Replace("\"Test\"", "\"T\u00e9st\"")).Where(b => b != 0xC3).ToArray());
            // This file and the colour schemes are known companions of the levels: they are
            // neither loaded nor among the four problems.
            File.WriteAllText(Path.Combine(dir, "level.schema.json"), "{}");
            File.WriteAllText(Path.Combine(dir, "color-schemes.json"), "[]");

            var (levels, problems) = LevelLoader.LoadAll(dir);
            Assert.Equal(new[] { "L1", "L2", "L10" }, levels.Select(l => l.name));
            Assert.Equal(4, problems.Count);
            Assert.Contains(problems, p => p.StartsWith("level-abc.json: not a level file name", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("Level-04.json: not a level file name", StringComparison.Ordinal));
            Assert.Contains("level-2.json: the same level number as level-02.json", problems);
            Assert.Contains("level-7.json: not valid UTF-8 text", problems);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
