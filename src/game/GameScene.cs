using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Analytics;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Flow;
using Hatchet.Platform.Core;

namespace Hatchet.Game;

/// <summary>Builds the first scene of the game: what a start and a restart load.</summary>
public static class GameScene
{
    /// <summary>Level loads from one colour scheme to the next.</summary>
    public const int ChangeSchemeRate = 3;

    /// <summary>The first scene from the built-in levels and schemes.</summary>
    public static void Build(Scene scene) => Build(scene, GameSetup.BuiltIn());

    /// <summary>The pieces below in order, with the landscape, the built-in or given levels and schemes, and the HUD.</summary>
    public static void Build(Scene scene, GameSetup setup)
    {
        // Templates first: the builders below and the level clones reach for them.
        RegisterTemplates(scene.engine.resources);
        AddFlow(scene);

        Landscape.Build(scene, out var mountainMat, out var floorMat);
        var lm = AddLevelManager(scene, setup.levels.Select(LevelBuilder.Template));
        lm.mountainMat = mountainMat;
        lm.terrainMat = floorMat;
        lm.terrainColors = setup.levels.Select(l => Landscape.FloorColor(l.terrain)).ToList();
        lm.sky = scene.engine.renderSettings.skybox;
        lm.colorSchemeList = setup.schemes.ToList();
        lm.loadLevel = setup.loadLevel;
        lm.selectColorScheme = setup.selectColorScheme;
        lm.doNotLoad = setup.doNotLoad;

        AddHero(scene, lm.heroPos);
        HudMenus.Build(scene, HudPrefab.Build(scene), setup.showDevButton);
    }

    /// <summary>The templates that the prefabs and the levels clone at run time: axes, enemy effects and coins, blasts.</summary>
    public static void RegisterTemplates(Resources resources)
    {
        WeaponContent.Register(resources);
        EnemyContent.Register(resources);
        HazardContent.Register(resources);
    }

    /// <summary>The flow's single instances, in the order their first frames need: the game manager, the save, analytics.</summary>
    public static void AddFlow(Scene scene)
    {
        scene.Create("GameManager").Add<GameManager>();
        scene.Create("LoadSave").Add<LoadSave>();
        scene.Create("Analytics").Add<AnalyticsSend>();
    }

    /// <summary>The level container and the level manager that loads <paramref name="levels"/> into it, the hero starting at the origin.</summary>
    public static LevelManager AddLevelManager(Scene scene, IEnumerable<Template> levels, int changeSchemeRate = ChangeSchemeRate)
    {
        var container = scene.Create("Level");
        container.Add<LevelContainer>();
        var lm = scene.Create("LevelManager").Add<LevelManager>();
        lm.levelContainer = container;
        lm.navMeshBuilder = scene.engine.navigation;
        lm.heroPos = Vector3.Zero;
        lm.levelsList = levels.ToList();
        lm.changeSchemeRate = changeSchemeRate;
        return lm;
    }

    /// <summary>The hero with his camera and axe arm, standing at <paramref name="position"/>.</summary>
    public static SceneObject AddHero(Scene scene, Vector3 position)
    {
        var hero = HeroPrefab.Build(scene);
        hero.transform.SetPositionAndRotation(position, Quaternion.Identity);
        return hero;
    }
}
