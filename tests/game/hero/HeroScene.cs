using System.Numerics;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Heroes;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Ui;

namespace Hatchet.Game.Tests.Heroes;

/// <summary>
/// The real flow, the real hero and the axe content, with stand-ins for the display and the enemies, and small
/// levels: a route of waypoints, stage markers, stand-in enemies, the chest and a few solid boxes.
/// </summary>
internal static class HeroScene
{
    /// <summary>Screen point of the UI button in the top-left corner (540 x 960 window).</summary>
    public static readonly Vector2 ButtonPoint = new(40f, 40f);

    public sealed record Level
    {
        public (float x, float y, float z, LevelPoints.PoitnType type)[] route { get; init; } = System.Array.Empty<(float, float, float, LevelPoints.PoitnType)>();

        /// <summary>Number of stages; stages 2 and up get their "Stage N" marker.</summary>
        public int stages { get; init; } = 1;

        public (int stage, Vector3 position)[] enemies { get; init; } = System.Array.Empty<(int, Vector3)>();

        public Vector3? chest { get; init; }

        /// <summary>Solid boxes: centre and size.</summary>
        public (Vector3 centre, Vector3 size)[] boxes { get; init; } = System.Array.Empty<(Vector3, Vector3)>();
    }

    public static Sim Start(Level level, int seed = 1)
    {
        var sim = new Sim(scene => Build(scene, level), seed);
        // Three frames of loading; the hero then stands at the start in shoot.
        sim.Frame(4);
        return sim;
    }

    public static Hero hero => Hero.hero;

    public static StandInScreens screens => (StandInScreens)GameLinks.screens;

    private static void Build(Scene scene, Level level)
    {
        GameScene.RegisterTemplates(scene.engine.resources);
        GameScene.AddFlow(scene);
        GameScene.AddLevelManager(scene, [LevelTemplate(level)], changeSchemeRate: 99);
        GameScene.AddHero(scene, Vector3.Zero);
        var hud = scene.Create("HUD");
        hud.Add<StandInScreens>();
        hud.Add<Canvas>();
        var button = scene.Create("Button", hud);
        button.Add<UiRect>().Anchor(Vector2.Zero, Vector2.Zero, new Vector2(160f, 160f));
        button.Add<Image>();
    }

    private static Template LevelTemplate(Level level) =>
        new("Fixture level", scene =>
        {
            var root = scene.Create("Fixture level");
            var waypoints = scene.Create(Hero.WaypointsName, root);
            for (var i = 0; i < level.route.Length; i++)
            {
                var (x, y, z, type) = level.route[i];
                var point = scene.Create($"Point {i}", waypoints);
                point.transform.localPosition = new Vector3(x, y, z);
                point.Add<LevelPoints>().type = type;
            }
            for (var stage = 2; stage <= level.stages; stage++) scene.Create("Stage " + stage, root);
            var n = 0;
            foreach (var (stage, position) in level.enemies)
            {
                var enemy = scene.Create($"Enemy {++n}", root);
                enemy.transform.localPosition = position;
                enemy.Add<StandInEnemy>().stage = stage;
            }
            if (level.chest is { } chestAt)
            {
                var chest = ChestPrefab.Build(scene, new ChestEntry());
                chest.transform.SetParent(root.transform, keepWorld: false);
                chest.transform.localPosition = chestAt;
                chest.transform.localRotation = EulerMath.FromEuler(0f, 180f, 0f);
            }
            var b = 0;
            foreach (var (centre, size) in level.boxes)
            {
                var box = scene.Create($"Box {++b}", root);
                box.transform.localPosition = centre;
                box.Add<BoxCollider>().size = size;
            }
            return root;
        });

    /// <summary>Kills every stand-in enemy of a stage.</summary>
    public static void KillStage(Sim sim, int stage)
    {
        foreach (var enemy in sim.FindAll<StandInEnemy>())
        {
            if (enemy.stage == stage) enemy.Kill();
        }
    }
}
