using System.Linq;
using System.Numerics;
using Hatchet.Game.Analytics;
using Hatchet.Game.Flow;
using Hatchet.Platform.Core;
using Hatchet.Game.Content.Prefabs;

namespace Hatchet.Game;

/// <summary>Builds the first scene of the game: what a start and a restart load.</summary>
public static class GameScene
{
    /// <summary>Level loads from one colour scheme to the next.</summary>
    public const int ChangeSchemeRate = 3;

    /// <summary>The first scene from the built-in levels and schemes.</summary>
    public static void Build(Scene scene) => Build(scene, GameSetup.BuiltIn());

    public static void Build(Scene scene, GameSetup setup)
    {
        // Templates first: the builders below and the level clones reach for them.
        var resources = scene.engine.resources;
        WeaponContent.Register(resources);
        EnemyContent.Register(resources);
        HazardContent.Register(resources);

        scene.Create("GameManager").Add<GameManager>();
        scene.Create("LoadSave").Add<LoadSave>();
        scene.Create("Analytics").Add<AnalyticsSend>();

        Landscape.Build(scene, out var mountainMat);
        var container = scene.Create("Level");
        container.Add<LevelContainer>();
        var lm = scene.Create("LevelManager").Add<LevelManager>();
        lm.levelContainer = container;
        lm.navMeshBuilder = scene.engine.navigation;
        lm.mountainMat = mountainMat;
        lm.sky = scene.engine.renderSettings.skybox;
        lm.heroPos = Vector3.Zero;
        lm.levelsList = setup.levels.Select(LevelBuilder.Template).ToList();
        lm.changeSchemeRate = ChangeSchemeRate;
        lm.colorSchemeList = setup.schemes.ToList();
        lm.loadLevel = setup.loadLevel;
        lm.selectColorScheme = setup.selectColorScheme;
        lm.doNotLoad = setup.doNotLoad;

        var hero = HeroPrefab.Build(scene);
        hero.transform.SetPositionAndRotation(lm.heroPos, Quaternion.Identity);
        HudMenus.Build(scene, HudPrefab.Build(scene), setup.showDevButton);
    }
}
