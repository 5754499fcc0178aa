using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Flow;
using Hatchet.Game.Tests.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Tests.Combat;

/// <summary>A flat ground, the hazard templates, a camera, and the level manager's pieces list and navigation link.</summary>
internal sealed class HazardFixture
{
    public HazardFixture(int seed = 1, bool withGround = true)
    {
        engine = FixtureEngine.Create(seed);
        HazardContent.Register(engine.resources);
        LevelManager.partsList.Clear();
        // The hazards and the axe use only the level manager's navigation link and level container.
        LevelManager.lm = new LevelManager { navMeshBuilder = engine.navigation, levelContainer = engine.scene.Create("Level") };

        if (withGround)
        {
            var ground = scene.Create("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.Add<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        }

        camera = scene.Create("Camera");
        camera.tag = Camera.MainCameraTag;
        camera.Add<Camera>();
        camera.transform.position = new Vector3(0f, 2f, -8f);
    }

    public Engine engine { get; }

    public Scene scene => engine.scene;

    public SceneObject camera { get; }

    private int axes;

    public void Run(int frames) => engine.Run(frames);

    /// <summary>
    /// A still axe as the "Weapon/Axe" template is made (a kinematic body, a trigger box as its first child), high
    /// above everything so that it meets nothing; messages carry it as the striking axe.
    /// </summary>
    public SceneObject Axe()
    {
        var axe = scene.Create("Axe");
        axe.transform.position = new Vector3(0f, 60f + axes++ * 2f, 0f);
        axe.Add<Rigidbody>().isKinematic = true;
        axe.Add<Weapon>();
        var blade = scene.Create("Blade", axe);
        var box = blade.Add<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.3f, 0.3f, 0.05f);
        return axe;
    }

    /// <summary>An enemy stand-in: a kinematic body under a root that counts what reaches it.</summary>
    public HitCounter Victim(Vector3 position)
    {
        var root = scene.Create("Enemy");
        root.transform.position = position;
        var counter = root.Add<HitCounter>();
        var body = scene.Create("Body", root);
        body.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        body.Add<Rigidbody>().isKinematic = true;
        body.Add<BoxCollider>().size = new Vector3(0.4f, 1.6f, 0.3f);
        return counter;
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
