/*
 * Checks which way the hero turns and how fast, using a bare HeroFixture with enemies or a chest
 * placed around him. In each physics step the rotation moves part of the way toward a blend of the
 * current view direction and the directions of whatever attracts him. Enemies count through the
 * static GameManager.gm list, and only those of the current stage do. Some tests run for many
 * steps to see where the view settles, others for a few to measure the rate.
 */
using System;
using System.Numerics;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Platform.Core;
using Xunit;
using static Hatchet.Game.Heroes.Hero;
using static Hatchet.Game.Heroes.LevelPoints.PoitnType;

namespace Hatchet.Game.Tests.Heroes;

public class TurningTests
{
    /// <summary>
    /// Registers an enemy whose root is inactive: the turn reads only its stage and body, and none of its own
    /// hooks run in this bare scene.
    /// </summary>
    private static void AddEnemy(HeroFixture f, int stage, Vector3 bodyPosition)
    {
        var root = f.engine.scene.Create("Enemy");
        // Deactivated before the Enemy component is added, so that adding it does not start its
        // hooks.
        root.SetActive(false);
        var body = f.engine.scene.Create("Body", root);
        body.transform.position = bodyPosition;
        var enemy = root.Add<Enemy>();
        enemy.stage = stage;
        enemy.body = body;
        GameManager.gm.enemys.Add(root);
    }

    private static float Yaw(HeroFixture f)
    {
        // Yaw is 0 along +Z and grows toward +X. Height is left out, so looking up or down does
        // not change it.
        var forward = f.hero.transform.forward;
        return MathF.Atan2(forward.X, forward.Z) * EulerMath.Rad2Deg;
    }

    [Fact]
    public void Between_two_enemies_of_the_stage_the_hero_leans_toward_the_later_one_and_ignores_other_stages()
    {
        // The enemies stand 45 degrees to the left and right, the right one added last, so a lean
        // toward the later one gives a positive yaw. The stage 2 enemy goes in between them to
        // show that it does not disturb their order either.
        float Settle(bool withOtherStage)
        {
            var f = new HeroFixture().Ready();
            AddEnemy(f, 1, new Vector3(-5, 0, 5));
            if (withOtherStage) AddEnemy(f, 2, new Vector3(-8, 0, -1));
            AddEnemy(f, 1, new Vector3(5, 3, 5));
            // 1500 steps are 30 s, long enough for the view to settle.
            f.Frames(1500);
            return Yaw(f);
        }

        var yaw = Settle(false);
        Assert.InRange(yaw, 5f, 40f);
        Assert.Equal(yaw, Settle(true), 3);
    }

    [Fact]
    public void Each_physics_step_moves_the_rotation_by_the_step_times_the_turning_rate()
    {
        var f = new HeroFixture().Ready();
        f.hero.cameraRotationSpeed = 5f;
        AddEnemy(f, 1, new Vector3(5, 0, 0));
        f.Frames(1);
        // D = bisector of the camera's forward and the enemy's direction: 45 degrees; factor 0.02 x 5.
        var goal = EulerMath.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        // A tenth of the way from straight ahead to 45 degrees, about 4.4 degrees of yaw.
        var expected = Quaternion.Lerp(Quaternion.Identity, goal, 0.1f);
        Assert.True(EulerMath.Angle(expected, f.hero.transform.rotation) < 0.01f);
    }

    [Fact]
    public void A_zero_blend_direction_keeps_the_current_rotation()
    {
        var f = new HeroFixture().Ready();
        // Starting at 30 degrees tells keeping the rotation apart from falling back to identity.
        f.hero.transform.rotation = EulerMath.FromEuler(0, 30, 0);
        var start = f.hero.transform.rotation;
        // Straight behind the view: the camera's forward and the enemy's direction cancel out.
        AddEnemy(f, 1, -5f * f.hero.transform.forward);
        f.Frames(20);
        Assert.True(EulerMath.Angle(start, f.hero.transform.rotation) < 1e-3f);
    }

    [Fact]
    public void With_no_enemies_the_hero_turns_toward_the_chest_look_point_including_its_height()
    {
        var f = new HeroFixture().Ready();
        // The look point lies below the hero, so he has to pitch down as well as turn to pass the
        // check.
        var chest = ChestFixture.Add(f, new Vector3(4, 0, 4), lookHeight: -2f);
        f.Frames(2000);
        var toLook = Vector3.Normalize(chest.lookAtPoint.transform.position - f.position);
        Assert.True(Vector3.Dot(toLook, f.hero.transform.forward) > 0.999f);
    }

    [Fact]
    public void Walking_to_the_chest_turns_twice_per_step_toward_it()
    {
        float AngleAfter(HeroState state)
        {
            var f = new HeroFixture().Ready();
            var chest = ChestFixture.Add(f, new Vector3(20, 0, 0));
            f.Frames(1);
            f.hero.MoveToChest();
            // Both runs call MoveToChest and so have the chest as target. Overwriting the state
            // afterwards leaves it as the only difference between them.
            f.hero.heroState = state;
            var look = chest.lookAtPoint.transform.position;
            // Ten steps catch both turns while still under way. After a long run both would face
            // the chest and the difference would vanish.
            f.Frames(10);
            // The clamp keeps a dot product that rounds to just over 1 from turning Acos into NaN.
            return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(look - f.position), f.hero.transform.forward), -1f, 1f));
        }

        // In shoot only the registered chest pulls; walking to it, the target pulls as well.
        Assert.True(AngleAfter(HeroState.movingToChest) < AngleAfter(HeroState.shoot) - 0.01f);
    }

    [Fact]
    public void A_destroyed_chest_counts_as_absent()
    {
        var f = new HeroFixture((0, 0, 3, walk)).Ready();
        var chest = ChestFixture.Add(f, new Vector3(5, 0, 0));
        f.Frames(1);
        f.engine.scene.Destroy(chest.sceneObject);
        // One frame passes after the destruction before the reference rotation is taken, so a last
        // turn in that frame would not count.
        f.Frames(1);
        var afterDestruction = f.hero.transform.rotation;
        f.Frames(30);
        Assert.Equal(afterDestruction, f.hero.transform.rotation);
    }
}
