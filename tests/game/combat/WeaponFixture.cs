using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Flow;
using Hatchet.Game.Tests.Heroes;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Tests.Combat;

/// <summary>The game's flow and axe content with targets placed by the test and axes thrown at them by hand.</summary>
internal sealed class WeaponFixture : System.IDisposable
{
    public WeaponFixture() => sim = HeroScene.Start(new HeroScene.Level());

    public Sim sim { get; }

    public SceneObject container => LevelManager.lm.levelContainer;

    /// <summary>Notes every HitByWeapon it receives; may drop the axe or hand the hit to another object.</summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<(HitMessage message, SceneObject hitObject)> received = new();
        public bool dropAxe;
        public SceneObject? replaceHitObject;

        public void HitByWeapon(HitMessage hitMessage)
        {
            received.Add((hitMessage, hitMessage.hitObject));
            if (dropAxe) hitMessage.axe!.Get<Weapon>()!.DropAxe();
            if (replaceHitObject != null) hitMessage.hitObject = replaceHitObject;
        }
    }

    /// <summary>A static box under the level container, optionally tagged.</summary>
    public SceneObject Box(string name, Vector3 centre, Vector3 size, string tag = "Untagged", Transform? parent = null)
    {
        var box = sim.scene.Create(name, parent ?? container.transform);
        box.tag = tag;
        box.transform.position = centre;
        box.Add<BoxCollider>().size = size;
        return box;
    }

    /// <summary>Spawns an axe as the hero does: at a point with the spawn turn, then its direction.</summary>
    public Weapon Throw(Vector3 from, Vector3 direction)
    {
        var axe = sim.scene.Clone(WeaponContent.AxePath, from, EulerMath.FromEuler(0f, 90f, 180f));
        var weapon = axe.Get<Weapon>()!;
        weapon.direction = Vector3.Normalize(direction);
        return weapon;
    }

    /// <summary>Runs frames until an object of the name exists, or the time is up.</summary>
    public SceneObject? RunUntilFound(string name, float seconds)
    {
        sim.RunUntil(() => sim.Find(name) != null, seconds);
        return sim.Find(name);
    }

    public static bool IsLoose(Weapon weapon) =>
        !weapon.sceneObject.Get<Rigidbody>()!.isKinematic
        && !weapon.transform.GetChild(0).sceneObject.Get<BoxCollider>()!.isTrigger
        && weapon.transform.parent == LevelManager.lm.levelContainer.transform;

    public void Dispose() => sim.Dispose();
}
