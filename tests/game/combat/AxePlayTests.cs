/*
 * Plays short levels in the full simulated game, with taps as the only way to throw. Each test
 * describes a level as data, has Play add the ground and a chest, and calls Throw, which waits for
 * the arm, taps a world point and hands back the new axe. The tests then step frames until a
 * condition holds and check positions, physics bodies and scene objects. Time limits are in
 * simulated seconds, and z grows in the direction of the throws.
 */
using System.Linq;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Xunit;
using static Hatchet.Game.Tests.Simulation.LevelPlay;

namespace Hatchet.Game.Tests.Combat;

/// <summary>Axes thrown by taps in the real game: what a broken crate leaves, a throw that starts touching something, a dropped axe, the view after a win.</summary>
public sealed class AxePlayTests
{
    private static Sim Play(LevelData level)
    {
        level.ground.Add(Ground(0f, 10f, 16f, 34f));
        // Only fills in a missing chest, so a test that needs a nearer one, as the win test does
        // at z 14, keeps its own.
        level.chest ??= new ChestEntry { position = new[] { 0f, 0f, 24f } };
        return LevelPlay.Play(level);
    }

    /// <summary>
    /// The enemy stands 5 to the side at z 20, away from the line x = 0 that the axes of these
    /// tests fly along.
    /// </summary>
    private static StageEntry FarStage() => new() { enemies = { new EnemyEntry { position = new[] { 5f, 0f, 20f }, numberOfCoins = 0 } } };

    /// <summary>Taps at a world point and returns the axe it throws, as it leaves the hand.</summary>
    private static Weapon Throw(Sim sim, Vector3 at)
    {
        Assert.True(sim.RunUntil(() => Hero.hero.CanShoot, 3f), "the arm is ready");
        // Taken before the tap, so that axes still lying about or in flight are not mistaken for
        // the new one.
        var before = sim.FindAll<Weapon>();
        sim.TapWorld(at);
        Weapon? thrown = null;
        Assert.True(sim.RunUntil(() => (thrown = sim.FindAll<Weapon>().FirstOrDefault(w => !before.Contains(w))) != null, 2f), "an axe leaves the hand");
        return thrown!;
    }

    [Fact]
    public void An_axe_that_breaks_a_crate_leaves_nothing_there_for_the_next_axe_to_hit()
    {
        using var sim = Play(new LevelData
        {
            stages = { FarStage() },
            props = { new PropEntry { kind = PropKind.crate, position = new[] { 0f, 0f, 7f } } },
        });
        var spot = new Vector3(0f, 0.45f, 7f);
        Throw(sim, spot);
        // Eight is the number of pieces a crate breaks into; this has to change with the crate's
        // template.
        Assert.True(sim.RunUntil(() => LevelManager.partsList.Count == 8, 2f), "the crate breaks");
        sim.Seconds(0.5f);
        Assert.Null(sim.Find("Crate"));
        // The ray runs from z 5 to z 6.6, towards the crate's centre at z 7. Hitting nothing
        // passes, and so does hitting a loose piece; hit is read only when the ray struck
        // something.
        Assert.False(sim.engine.physics.Raycast(new Vector3(0f, 0.45f, 5f), Vector3.UnitZ, out var hit, 1.6f) && hit.collider.sceneObject.tag != Weapon.PartsTag,
            "nothing solid but loose pieces stands where the crate was");

        // Once the loose pieces have shrunk away, the next axe at the same spot flies on past the place.
        Assert.True(sim.RunUntil(() => LevelManager.partsList.Count == 0, 15f), "the pieces shrink away");
        var second = Throw(sim, spot);
        var last = second.transform.position;
        // The result is ignored on purpose: the axe may vanish or still be flying after 2 seconds.
        // The position is noted on each frame because it can't be read once the object is gone.
        sim.RunUntil(() =>
        {
            if (!SceneObject.Exists(second.sceneObject)) return true;
            last = second.transform.position;
            return false;
        }, 2f);
        Assert.True(last.Z > 8f, $"the second axe flew on past the crate's place, to z {last.Z:0.00}");
    }

    [Fact]
    public void An_axe_released_touching_a_box_strikes_it()
    {
        using var sim = Play(new LevelData { stages = { FarStage() } });
        var ahead = new Vector3(0f, 1f, 12f);

        // Where the hand lets go, found by a first throw.
        var hand = Throw(sim, ahead).transform.position;
        // Lets the first axe get clear of the hand before a box is put there.
        sim.Seconds(1.5f);

        var box = sim.scene.Create("Box at the hand", LevelManager.lm.levelContainer.transform);
        box.transform.position = hand;
        box.Add<BoxCollider>().size = new Vector3(0.3f);
        // Gives the physics time to take in the new box before an axe starts inside it.
        sim.Frame(2);
        var axe = Throw(sim, ahead);
        sim.Seconds(0.5f);
        Assert.True(box.transform.children.Any(t => t.sceneObject.name == "Axe insert"), "the axe sticks in the box it started in");
        // The axe may be gone or still exist, but it must not be more than 1 past the hand.
        Assert.False(SceneObject.Exists(axe.sceneObject) && axe.transform.position.Z > hand.Z + 1f, "instead of flying through");
    }

    [Fact]
    public void An_axe_a_helmet_throws_off_drops_with_little_of_its_speed()
    {
        using var sim = Play(new LevelData
        {
            stages = { new StageEntry { enemies = { new EnemyEntry { position = new[] { 0f, 0f, 7f }, helmet = true, numberOfCoins = 0 } } } },
        });
        var enemy = sim.FindAll<Enemy>().Single();
        var axe = Throw(sim, enemy.head.transform.position);
        var body = axe.sceneObject.Get<Rigidbody>()!;
        // The body is kinematic while the axe flies, so its turning dynamic marks the moment the
        // helmet throws it off, and the speeds below are read right then.
        Assert.True(sim.RunUntil(() => !body.isKinematic, 2f), "the helmet throws the axe off");
        Assert.True(body.velocity.Length() < 1.5f, $"it keeps {body.velocity.Length():0.00} m/s of its 8");
        Assert.True(body.angularVelocity.Length() < 5f, $"and spins at {body.angularVelocity.Length():0.0} rad/s");
        var dropped = axe.transform.position;
        sim.Seconds(1f);
        // Height is left out because the axe is meant to fall; at its full speed of 8 it would
        // have travelled about 8 in this second.
        Assert.True(new Vector2(axe.transform.position.X - dropped.X, axe.transform.position.Z - dropped.Z).Length() < 1f, "it falls where it struck");
    }

    [Fact]
    public void The_view_is_level_at_the_start_of_the_level_after_a_win()
    {
        using var sim = Play(new LevelData
        {
            stages = { new StageEntry { enemies = { new EnemyEntry { position = new[] { 1.5f, 0f, 8f }, health = 1, numberOfCoins = 0 } } } },
            chest = new ChestEntry { position = new[] { 0f, 0f, 14f } },
        });
        var enemy = sim.FindAll<Enemy>().Single();
        Throw(sim, enemy.head.transform.position);
        Assert.True(sim.RunUntil(() => UIManager.ui.win.activeInHierarchy, 20f), "the level is won");
        sim.Seconds(1f);
        sim.Press(UIManager.ui.winButton);
        // Both conditions are needed: the level number alone could change before the hero is back
        // at the origin.
        Assert.True(sim.RunUntil(() => MainValues.mv.globalLevel == 2 && Hero.hero.transform.position.Length() < 0.01f, 5f), "the next level starts");

        var camera = sim.engine.mainCamera!.transform;
        for (var i = 0; i < 30; i++)
        {
            sim.Frame();
            var roll = camera.localEulerAngles.Z;
            // Angles wrap at 360, so a roll of 359.8 is only 0.2 off level: the smaller of 359.8
            // and 0.2 is compared. Checking each of the 30 frames also catches a tilt that soon
            // rights itself.
            Assert.True(System.MathF.Min(roll, 360f - roll) < 0.5f, $"the view rolls {roll:0.0} degrees at frame {i}");
        }
    }
}
