using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Analytics;
using Hatchet.Game.Flow;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Tests.Simulation;

/// <summary>
/// A first scene with the real flow (game manager, level manager, save, analytics) and stand-ins for the hero, the
/// display and the enemies, with small level templates made by <see cref="Level"/>.
/// </summary>
public static class FlowScene
{
    public sealed record Setup
    {
        public List<Template> levels { get; init; } = new() { Level("Level 1", chest: true, (1, new Vector3(0, 0, 10))) };

        public int changeSchemeRate { get; init; } = 3;

        public int loadLevel { get; init; }

        public bool doNotLoad { get; init; }

        public int selectColorScheme { get; init; } = LevelManager.FollowSavedScheme;

        public Vector3 heroPos { get; init; }
    }

    public static void Build(Scene scene, Setup setup)
    {
        FlowLinks.enemies = StandInEnemies.Instance;

        var game = scene.Create("Game");
        game.Add<GameManager>();
        game.Add<LoadSave>();
        game.Add<AnalyticsSend>();

        var container = scene.Create("Level Container");
        container.Add<LevelContainer>();
        var lm = scene.Create("Level Manager").Add<LevelManager>();
        lm.levelContainer = container;
        lm.navMeshBuilder = scene.engine.navigation;
        lm.heroPos = setup.heroPos;
        lm.levelsList = new List<Template>(setup.levels);
        lm.changeSchemeRate = setup.changeSchemeRate;
        lm.loadLevel = setup.loadLevel;
        lm.doNotLoad = setup.doNotLoad;
        lm.selectColorScheme = setup.selectColorScheme;

        scene.Create("Hero").Add<StandInHero>();
        scene.Create("HUD").Add<StandInScreens>();
    }

    /// <summary>
    /// A level template: a "Stage N" marker for every stage above 1 that has enemies, the chest when asked, and
    /// stand-in enemies at their stage and position.
    /// </summary>
    public static Template Level(string name, bool chest, params (int stage, Vector3 position)[] enemies) =>
        new(name, scene =>
        {
            var root = scene.Create(name);
            var stages = new SortedSet<int>();
            foreach (var (stage, _) in enemies) stages.Add(stage);
            foreach (var stage in stages)
            {
                if (stage >= 2) scene.Create("Stage " + stage, root);
            }
            if (chest) scene.Create("TreasureChestPrefab", root);
            var i = 0;
            foreach (var (stage, position) in enemies)
            {
                var enemy = scene.Create($"Enemy {++i}", root);
                enemy.transform.localPosition = position;
                enemy.Add<StandInEnemy>().stage = stage;
            }
            return root;
        });
}
