using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Enemies;
using Hatchet.Game.Heroes;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Enemies;

/// <summary>
/// A headless run of the real flow, the real hero with his axe and real enemies on a flat walkable ground: the hero
/// at the origin looking along +Z, the enemies in front of him facing him, a chest far behind them. The display is
/// the flow's stand-in.
/// </summary>
internal sealed class EnemyScene : IDisposable
{
    /// <summary>Where the coin counter sits on the 540 x 960 screen, in pixels.</summary>
    public static readonly Vector3 CoinAnchor = new(480f, 80f, 0f);

    public sealed record Placed(EnemyEntry entry, int stage, Vector3 position, bool old = false);

    private EnemyScene(IEnumerable<Placed> enemies, bool chest, Action<Scene, SceneObject>? extra, float groundTop = 0f)
    {
        var list = enemies.ToList();
        sim = new Sim(scene => Build(scene, list, chest, extra, groundTop));
        // The level loads over three frames; the enemies register on the second.
        sim.RunUntil(() => GameLinks.hero.heroState == HeroState.shoot, 1f);
        sim.engine.navigation.RebuildNow();
    }

    public Sim sim { get; }

    public Engine engine => sim.engine;

    public float time => sim.time.time;

    public Hero hero => Hero.hero;

    public StandInScreens screens => (StandInScreens)GameLinks.screens;

    public List<Enemy> enemies => sim.FindAll<Enemy>();

    public Enemy enemy => enemies[0];

    public static EnemyScene With(params Placed[] enemies) => new(enemies, chest: true, null);

    /// <summary>Enemies with or without the chest, on ground whose top is at <paramref name="groundTop"/>, plus whatever <paramref name="extra"/> adds to the level.</summary>
    public static EnemyScene With(bool chest, Action<Scene, SceneObject>? extra, float groundTop, params Placed[] enemies) => new(enemies, chest, extra, groundTop);

    /// <summary>One stage-1 enemy of the given type straight ahead of the hero.</summary>
    public static EnemyScene One(EnemyEntry? entry = null, float distance = 8f) =>
        With(new Placed(entry ?? new EnemyEntry(), 1, new Vector3(0f, 0f, distance)));

    public void Frame(int count = 1) => sim.Frame(count);

    public void Seconds(float seconds) => sim.Seconds(seconds);

    public bool RunUntil(Func<bool> predicate, float maxSeconds) => sim.RunUntil(predicate, maxSeconds);

    /// <summary>Sends the axe's hit message from a struck part, as the axe does; returns the record.</summary>
    public HitMessage Hit(SceneObject part, SceneObject? axe = null)
    {
        var message = new HitMessage { hitObject = part, lastBulletPosition = part.transform.position, axe = axe ?? NewAxe() };
        part.SendUpwards(nameof(Enemy.HitByWeapon), message);
        return message;
    }

    public SceneObject NewAxe() => sim.scene.Create("Axe");

    public static Texture Face(Enemy e) => e.face.Get<MeshRenderer>()!.material.mainTexture!;

    public static int FaceIndex(Enemy e) => e.faceTextures.IndexOf(Face(e));

    public void Dispose() => sim.Dispose();

    private static void Build(Scene scene, List<Placed> enemies, bool chest, Action<Scene, SceneObject>? extra, float groundTop)
    {
        var level = new Template("Enemy test level", s =>
        {
            var root = s.Create("Enemy test level");
            var ground = s.Create("Ground", root);
            ground.transform.localPosition = new Vector3(0f, groundTop - 0.5f, 0f);
            ground.Add<BoxCollider>().size = new Vector3(60f, 1f, 60f);
            ground.Add<NavMeshSource>().Box(Vector3.Zero, new Vector3(60f, 1f, 60f));
            foreach (var stage in enemies.Select(e => e.stage).Where(n => n >= 2).Distinct()) s.Create("Stage " + stage, root);
            var waypoints = s.Create(Hero.WaypointsName, root);
            var walk = s.Create("Point", waypoints);
            walk.transform.localPosition = new Vector3(0f, groundTop, 20f);
            walk.Add<LevelPoints>().type = LevelPoints.PoitnType.walk;
            if (chest)
            {
                var box = ChestPrefab.Build(s, new ChestEntry());
                box.transform.SetParent(root.transform, keepWorld: false);
                box.transform.SetPositionAndRotation(new Vector3(0f, groundTop, 25f), EulerMath.FromEuler(0f, 180f, 0f));
            }
            foreach (var placed in enemies)
            {
                var enemy = placed.old ? EnemyPrefab.BuildOld(s, placed.entry, placed.stage) : EnemyPrefab.Build(s, placed.entry, placed.stage);
                enemy.transform.SetParent(root.transform, keepWorld: false);
                enemy.transform.SetPositionAndRotation(placed.position, EulerMath.FromEuler(0f, 180f, 0f));
            }
            extra?.Invoke(s, root);
            return root;
        });
        GameScene.RegisterTemplates(scene.engine.resources);
        GameScene.AddFlow(scene);
        GameScene.AddLevelManager(scene, [level], changeSchemeRate: 99);
        GameScene.AddHero(scene, Vector3.Zero);
        // The coins fly to this point of the screen.
        scene.Create("HUD").Add<StandInScreens>().coinsFlyPosition.transform.position = CoinAnchor;
    }
}
