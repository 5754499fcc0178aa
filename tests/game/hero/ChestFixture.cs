/*
 * Builds a chest in a HeroFixture's scene, wiring its look-at point by hand to a child object, and
 * lets tests read that point back.
 */
using System.Numerics;
using Hatchet.Game.Heroes;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Tests.Heroes;

/// <summary>A bare chest: the behaviour and a look-at point, no model.</summary>
internal static class ChestFixture
{
    public static Chest Add(HeroFixture f, Vector3 position, float lookHeight = 0.8f)
    {
        var obj = f.engine.scene.Create(Hero.ChestName);
        obj.transform.position = position;
        var look = f.engine.scene.Create("Look at", obj);
        // Local to the chest, so it sits lookHeight above wherever the chest stands.
        look.transform.localPosition = new Vector3(0, lookHeight, 0);
        var chest = obj.Add<Chest>();
        chest.lookAtPoint = look;
        return chest;
    }

    public static SceneObject LookPoint(Chest chest) => chest.lookAtPoint;
}
