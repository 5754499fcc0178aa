/*
 * Plays a copy of two built-in levels in a headless simulation, changes the files and hands their
 * names to LiveLevels. The constructor loads the folder into one GameSetup, which the scene and
 * the reloader share, and waits until the hero can throw. Each test then edits a file, calls Apply
 * and mostly runs a few frames. What it checks is whether the level in play was rebuilt, which
 * problems are on show, and what the setup now holds.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json.Nodes;
using Hatchet.Desktop.Levels;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Core;
using Xunit;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Desktop.Levels;

/// <summary>Live reload in the real game, headless: edits of a copy of the built-in levels handed straight to the reloader.</summary>
public sealed class LiveLevelsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hatchet-live-").FullName;
    /// <summary>
    /// Collects each message the reloader reports, so a test can tell that a save which changed
    /// nothing also said nothing.
    /// </summary>
    private readonly List<string> reports = new();
    private readonly GameSetup setup;
    private readonly Sim sim;
    private readonly LiveLevels live;

    public LiveLevelsTests()
    {
        // The files must be in place before GameSetup.Load reads the folder.
        foreach (var name in new[] { "level-01.json", "level-02.json" }) File.WriteAllText(Path.Combine(folder, name), Resource(name));
        var (loaded, problems) = GameSetup.Load(folder);
        Assert.Empty(problems);
        setup = loaded!;
        sim = new Sim(scene => GameScene.Build(scene, setup));
        // Without a watcher no file events are involved: the tests name the changed files
        // themselves, so nothing waits for the file system.
        live = new LiveLevels(folder, setup, watcher: null, reports.Add);
        // Runs the game for up to 2 seconds until the hero stands ready to shoot, so that each
        // test starts with a level in play.
        Assert.True(sim.RunUntil(() => Hero.hero.heroState == HeroState.shoot, 2f));
    }

    public void Dispose()
    {
        // The reloader and the simulation go first, and the folder they were given is deleted
        // last.
        live.Dispose();
        sim.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Saving_the_level_being_played_restarts_it_at_its_first_stage_with_the_edit_and_leaves_the_save_alone()
    {
        // Play must have left stage 1, or a restart at the first stage could not be told from no
        // restart.
        ClearStageOne();
        Assert.Equal(2, MainValues.mv.stage);
        var save = File.ReadAllBytes(Path.Combine(sim.dataDir, "SavedData.sav"));

        var moved = new Vector3(-2.5f, 0f, 9f);
        Edit("level-01.json", level => level["stages"]![0]!["enemies"]![0]!["position"] = new JsonArray(moved.X, moved.Y, moved.Z));
        Assert.True(Apply("level-01.json"));
        sim.Frame(3);

        Assert.Equal(1, MainValues.mv.stage);
        // The margin of 0.3 leaves room for the enemy to have shifted a little during the three
        // frames.
        Assert.Contains(sim.FindAll<Enemy>(), e => e.stage == 1 && Vector3.Distance(e.transform.position, moved) < 0.3f);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(sim.dataDir, "SavedData.sav")));
        Assert.Empty(live.problemLines);
    }

    [Fact]
    public void A_broken_edit_keeps_the_last_good_version_playing_and_its_problems_on_show_until_the_file_is_fixed()
    {
        var playing = LevelInPlay();
        Edit("level-01.json", level => level["waypoints"]![0]!["type"] = "jumpp");
        Assert.False(Apply("level-01.json"));
        sim.Frame(3);
        Assert.Same(playing, LevelInPlay());
        var problem = Assert.Single(live.problemLines);
        Assert.StartsWith("level-01.json: waypoints[0].type: must be one of", problem);

        File.WriteAllText(Path.Combine(folder, "level-02.json"), "{ \"ground\": [");
        Assert.False(Apply("level-02.json"));
        // Cuts each line at its first colon, which leaves the file name: two broken files give one
        // line each, in name order.
        Assert.Equal(new[] { "level-01.json", "level-02.json" }, live.problemLines.Select(l => l[..l.IndexOf(':')]));

        File.WriteAllText(Path.Combine(folder, "level-01.json"), Resource("level-01.json"));
        // The text is again that of the version still playing, yet the level restarts, unlike a
        // file that was never broken, which the next test saves without effect.
        Assert.True(Apply("level-01.json"));
        Assert.StartsWith("level-02.json: line 1: not valid JSON", Assert.Single(live.problemLines));
        sim.Frame(3);
        Assert.NotSame(playing, LevelInPlay());
    }

    [Fact]
    public void Saving_another_level_checks_it_and_keeps_its_new_version_for_later_without_touching_the_level_in_play()
    {
        var playing = LevelInPlay();
        Edit("level-02.json", level => level["name"] = "Edited meadow");
        Assert.False(Apply("level-02.json"));
        sim.Frame(3);
        Assert.Same(playing, LevelInPlay());
        Assert.Equal("Edited meadow", setup.levels[1].name);
        // The new version must reach the list the running game reads as well as the setup; index 1
        // is level 2 in both.
        Assert.Equal("Edited meadow", LevelManager.lm.levelsList[1].name);
        Assert.Empty(live.problemLines);

        // The same text saved again (an editor's second write), or a file touched but unchanged since the start, changes nothing.
        var before = reports.Count;
        Assert.False(Apply("level-02.json"));
        Assert.False(Apply("level-01.json"));
        Assert.Equal(before, reports.Count);
        sim.Frame(3);
        Assert.Same(playing, LevelInPlay());
    }

    [Fact]
    public void A_file_gone_from_the_folder_is_shown_and_the_loaded_version_stays()
    {
        var playing = LevelInPlay();
        File.Delete(Path.Combine(folder, "level-01.json"));
        Assert.False(Apply("level-01.json"));
        Assert.Equal("level-01.json: is no longer in the folder; the last good version keeps playing", Assert.Single(live.problemLines));
        sim.Frame(3);
        Assert.Same(playing, LevelInPlay());
    }

    /// <summary>
    /// True in these tests only when the level in play restarts. A broken file, another level,
    /// unchanged text and a missing file all give false.
    /// </summary>
    private bool Apply(string name) => live.Apply(new[] { name }, sim.engine);

    /// <summary>
    /// Tests compare this object by reference: the same one means the level was not rebuilt. Single
    /// throws unless there is exactly one child, so an old level left beside the new one fails too.
    /// </summary>
    private SceneObject LevelInPlay() => LevelManager.lm.levelContainer.transform.children.Single().sceneObject;

    /// <summary>Throws at each stage-1 enemy through the screen until the hero moves on to stage 2.</summary>
    private void ClearStageOne()
    {
        var camera = sim.engine.mainCamera!;
        // At most 40 throws with 0.6 s after each, so the loop ends after 24 s of game time even
        // if no throw hits.
        for (var tries = 0; tries < 40 && MainValues.mv.stage == 1; tries++)
        {
            // Looked up anew for each throw, because enemies move and die. The order is by
            // distance from the world's origin, not from the hero.
            var target = sim.FindAll<Enemy>().Where(e => e.stage == 1 && e.enemyState != Enemy.EnemyState.dead).OrderBy(e => e.body.transform.position.Length()).FirstOrDefault();
            if (target != null)
            {
                // Aims 0.9 above the body's position and turns that point into screen coordinates,
                // since the hero throws where the screen is tapped.
                var head = target.body.transform.position + new Vector3(0f, 0.9f, 0f);
                var onScreen = camera.WorldToScreenPoint(head);
                sim.Tap(new Vector2(onScreen.X, onScreen.Y));
            }
            // Time also passes when no target is left, which lets the hero walk on to stage 2.
            sim.Seconds(0.6f);
        }
        Assert.True(sim.RunUntil(() => MainValues.mv.stage == 2, 5f), "stage 1 was not cleared");
    }

    /// <summary>
    /// Works on the file as it now is, so edits of one file add up. The edit must name nodes that
    /// exist in the level.
    /// </summary>
    private void Edit(string name, Action<JsonNode> edit)
    {
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, name)))!;
        edit(level);
        File.WriteAllText(Path.Combine(folder, name), level.ToJsonString());
    }

    private static string Resource(string name) => LevelLoader.ReadResource(typeof(LevelLoader).Assembly, "levels/" + name);
}
