using System.IO;
using System.Numerics;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Services;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Heroes;

/// <summary>A hero with a camera and a route of waypoints on a bare scene, stepped one physics step per frame.</summary>
internal sealed class HeroFixture
{
    public const float Step = 0.02f;

    public HeroFixture(params (float x, float y, float z, LevelPoints.PoitnType type)[] route)
    {
        services = EngineServices.Recording(Path.Combine(Path.GetTempPath(), "hatchet-tests", Path.GetRandomFileName()));
        engine = new Engine(services);
        MainValues.mv = new MainValues();
        GameManager.gm = new GameManager();
        var scene = engine.scene;

        var heroObject = scene.Create("Hero");
        camera = scene.Create("Camera", heroObject);
        camera.tag = "MainCamera";
        camera.Add<Camera>();
        camera.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        wobble = camera.Add<Wobble>();
        hero = heroObject.Add<Hero>();

        waypoints = scene.Create(Hero.WaypointsName);
        for (var i = 0; i < route.Length; i++)
        {
            var point = scene.Create($"Point {i}", waypoints);
            point.transform.position = new Vector3(route[i].x, route[i].y, route[i].z);
            point.Add<LevelPoints>().type = route[i].type;
        }
        engine.Frame(Step);
    }

    public Engine engine { get; }

    public EngineServices services { get; }

    public Hero hero { get; }

    public SceneObject camera { get; }

    public Wobble wobble { get; }

    public SceneObject waypoints { get; }

    public Vector3 position => hero.transform.position;

    public HeroState state => hero.heroState;

    public SceneObject Point(int index) => waypoints.transform.GetChild(index).sceneObject;

    /// <summary>Puts the hero in place at the start of a level, as the loader does.</summary>
    public HeroFixture Ready(Vector3 start = default)
    {
        hero.SetReady();
        hero.transform.SetPositionAndRotation(start, Quaternion.Identity);
        return this;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) engine.Frame(Step);
    }

    /// <summary>Steps until the state differs from <paramref name="from"/>; returns the number of steps, or -1.</summary>
    public int StepsWhile(HeroState from, int limit = 2000)
    {
        for (var i = 1; i <= limit; i++)
        {
            engine.Frame(Step);
            if (hero.heroState != from) return i;
        }
        return -1;
    }
}
