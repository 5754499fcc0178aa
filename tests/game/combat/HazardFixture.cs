using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content;
using Hatchet.Game.Flow;
using Hatchet.Game.Tests.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Tests.Combat;

/// <summary>A flat ground, the hazard templates, a camera, and the level manager's pieces list and navigation link.</summary>
internal sealed class HazardFixture
{
    public HazardFixture(int seed = 1)
    {
        engine = FixtureEngine.Create(seed);
        HazardContent.Register(engine.resources);
        LevelManager.partsList.Clear();
        // Only the navigation link of the level manager is used by the hazards.
        LevelManager.lm = new LevelManager { navMeshBuilder = engine.navigation };

        var ground = scene.Create("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().size = new Vector3(40f, 1f, 40f);

        camera = scene.Create("Camera");
        camera.tag = Camera.MainCameraTag;
        camera.Add<Camera>();
        camera.transform.position = new Vector3(0f, 2f, -8f);
    }

    public Engine engine { get; }

    public Scene scene => engine.scene;

    public SceneObject camera { get; }

    public void Run(int frames) => engine.Run(frames);

    public static T At<T>(T obj, float x, float y, float z) where T : class
    {
        if (obj is SceneObject so) so.transform.position = new Vector3(x, y, z);
        return obj;
    }

    /// <summary>What the axe sends from the collider it strikes.</summary>
    public static HitMessage AxeHit(SceneObject struck, Vector3 axePosition, SceneObject? axe = null)
    {
        var message = new HitMessage { hitObject = struck, lastBulletPosition = axePosition, explosion = true, axe = axe };
        struck.SendUpwards(nameof(Parts.HitByWeapon), message);
        return message;
    }
}

/// <summary>Stands in for an enemy's root: counts the explosion and weapon messages that reach it.</summary>
internal sealed class HitCounter : Behaviour
{
    public int explosions;
    public int weaponHits;
    public HitMessage? lastHit;

    public void HitByExplosion(bool value)
    {
        if (value) explosions++;
    }

    public void HitByWeapon(HitMessage hitMessage)
    {
        weaponHits++;
        lastHit = hitMessage;
    }
}
