using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Flow;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Tests.Simulation;

/// <summary>
/// A first scene with the real flow (game manager, level manager, save, analytics) and stand-ins for the hero, the
/// display and the enemies, with small level templates made by <see cref="Level"/>.
/// </summary>
public static class FlowScene
{
    public sealed record Setup
    {
        public List<Template> levels { get; init; } = new() { Level("Level 1", stages: 1, chest: true, (1, new Vector3(0, 0, 10))) };

        public int changeSchemeRate { get; init; } = 3;

        public int loadLevel { get; init; }

        public bool doNotLoad { get; init; }

        public int selectColorScheme { get; init; } = LevelManager.FollowSavedScheme;

        public Vector3 heroPos { get; init; }

        /// <summary>The game's own hero in place of the stand-in.</summary>
        public bool realHero { get; init; }

        /// <summary>Schemes told apart by their mountain colour's red channel: scheme i has red i / 10.</summary>
        public int schemeCount { get; init; } = 3;
    }

    /// <summary>The index of the scheme the world shows now, read from the mountain material.</summary>
    public static int ShownScheme() => (int)System.MathF.Round(LevelManager.lm.mountainMat.color.r * 10f);

    public static void Build(Scene scene, Setup setup)
    {

        GameScene.AddFlow(scene);
        var lm = GameScene.AddLevelManager(scene, setup.levels, setup.changeSchemeRate);
        lm.heroPos = setup.heroPos;
        lm.loadLevel = setup.loadLevel;
        lm.doNotLoad = setup.doNotLoad;
        lm.selectColorScheme = setup.selectColorScheme;
        lm.mountainMat = new Material("Mountains");
        lm.sky = scene.engine.renderSettings.skybox;
        for (var i = 0; i < setup.schemeCount; i++)
        {
            var c = new Color(i / 10f, 0.5f, 0.5f);
            lm.colorSchemeList.Add(new LevelManager.ColorScheme
            {
                name = "Scheme " + i,
                mountainColor = c,
                fogColor = c,
                skyGradientTop = c,
                skyGradientCenter = c,
                skyGradientBottom = c,
            });
        }

        if (setup.realHero) GameScene.AddHero(scene, setup.heroPos);
        else scene.Create("Hero").Add<StandInHero>();
        scene.Create("HUD").Add<StandInScreens>();
    }

    /// <summary>
    /// A level template: a "Stage N" marker for every stage from 2 to <paramref name="stages"/>, the chest when
    /// asked, and stand-in enemies at their stage and position.
    /// </summary>
    public static Template Level(string name, int stages, bool chest, params (int stage, Vector3 position)[] enemies) =>
        new(name, scene =>
        {
            var root = scene.Create(name);
            for (var stage = 2; stage <= stages; stage++) scene.Create("Stage " + stage, root);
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
