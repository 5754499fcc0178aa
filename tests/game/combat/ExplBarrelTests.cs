/*
 * Checks what an explosive barrel does to itself and to what stands around it, in a small physics
 * scene from HazardFixture. A test places a barrel at the origin and targets along x, runs a few
 * frames so that the physics knows them, and calls Shoot, which sends the hit message directly
 * instead of flying an axe. Some effects must be there as soon as Shoot returns, such as enemies
 * told and props broken; others, such as the barrel's removal and the explosion effect, come only
 * with the next frame. Where a test calls Run therefore matters.
 */
using System.Linq;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Flow;
using Hatchet.Game.Tests.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Services;
using Xunit;

namespace Hatchet.Game.Tests.Combat;

public sealed class ExplBarrelTests
{
    /// <summary>
    /// A power of 0 keeps the blast but takes away its push, which lets a test tell the barrel's
    /// push from other forces.
    /// </summary>
    private static SceneObject Barrel(HazardFixture f, float x, float z, float power = 600f)
    {
        var barrel = BarrelPrefab.Build(f.scene, new BarrelEntry { power = power });
        barrel.transform.position = new Vector3(x, 0f, z);
        return barrel;
    }

    // An enemy stand-in: a body tagged "Enemy" under a root that counts the messages.
    private static (HitCounter counter, SceneObject body) Enemy(HazardFixture f, float x, float z)
    {
        // The counter sits on the untagged root and the tag and collider on the child, so a
        // message counts only if it travels up from the collider that was found.
        var root = f.scene.Create("Enemy");
        root.transform.position = new Vector3(x, 0f, z);
        var counter = root.Add<HitCounter>();
        var body = f.scene.Create("Body", root);
        body.tag = ExplBarrel.ENEMY_TAG;
        body.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        body.Add<BoxCollider>().size = new Vector3(0.4f, 1.6f, 0.3f);
        return (counter, body);
    }

    private static void Shoot(SceneObject barrel) => HazardFixture.AxeHit(barrel, barrel.transform.position + new Vector3(0f, 0.5f, -0.3f));

    [Fact]
    public void A_hit_takes_the_barrel_out_of_view_and_physics_at_once_and_the_blast_goes_at_the_end_of_the_frame()
    {
        var f = new HazardFixture();
        var barrel = Barrel(f, 0f, 0f);
        f.Run(2);
        Shoot(barrel);
        // No frame has run since the hit: the components are already gone, yet the object itself
        // lives on until the end of the frame.
        Assert.Null(barrel.Get<Rigidbody>());
        Assert.Null(barrel.Get<CapsuleCollider>());
        Assert.Null(barrel.Get<MeshRenderer>());
        Assert.True(SceneObject.Exists(barrel));
        Assert.Null(f.scene.Find("Explosion"));

        f.Run(1);
        Assert.False(SceneObject.Exists(barrel));
        var effect = f.scene.Find("Explosion");
        Assert.NotNull(effect);
        Assert.Equal(Vector3.Zero, effect!.transform.position);
        // Without a parent, the effect is not destroyed together with the barrel.
        Assert.Null(effect.transform.parent);
        var shake = Assert.Single(((RecordingCameraShake)f.engine.services.cameraShake).shakes);
        Assert.Same(f.camera, shake.camera);

        // The effect must still be there after 1.4 seconds and gone 0.2 later, which brackets its
        // lifetime at roughly one and a half seconds.
        f.engine.RunSeconds(1.4f);
        Assert.True(SceneObject.Exists(effect));
        f.engine.RunSeconds(0.2f);
        Assert.False(SceneObject.Exists(effect));
    }

    [Fact]
    public void Enemies_within_reach_are_told_once_per_collider_and_those_beyond_are_not()
    {
        var f = new HazardFixture();
        var barrel = Barrel(f, 0f, 0f);
        // The body is 0.4 wide, so its near side is at x 1.7; the far enemy's is at 2.8, out of
        // reach.
        var (near, nearBody) = Enemy(f, 1.9f, 0f);
        var (far, _) = Enemy(f, 3f, 0f);
        // A second collider of the near enemy, also tagged, also in reach.
        var arm = f.scene.Create("Arm", nearBody);
        arm.tag = ExplBarrel.ENEMY_TAG;
        // Relative to the body at x 1.9 and height 0.9, this puts the arm at x 1.6 and height 1.1,
        // nearer the barrel than the body is.
        arm.transform.localPosition = new Vector3(-0.3f, 0.2f, 0f);
        arm.Add<BoxCollider>().size = new Vector3(0.1f, 0.5f, 0.1f);
        f.Run(2);
        Shoot(barrel);
        // Two, for the body and the arm: the root is told per collider, not per enemy. Both
        // messages arrive inside Shoot, before another frame.
        Assert.Equal(2, near.explosions);
        Assert.Equal(0, far.explosions);
    }

    [Fact]
    public void A_prop_in_reach_breaks_without_a_blast_of_its_own_and_only_the_barrel_pushes_its_pieces()
    {
        var f = new HazardFixture();
        var barrel = Barrel(f, 0f, 0f, power: 0f);
        var prop = PropPrefab.Build(f.scene, new PropEntry { kind = PropKind.crate });
        prop.transform.position = new Vector3(1.2f, 0f, 0f);
        // Collected before the hit, because the prop is destroyed afterwards and could no longer
        // be asked for its pieces.
        var pieces = prop.Get<Parts>()!.parts!.transform.children.Select(c => c.sceneObject).ToArray();
        f.Run(10);
        Shoot(barrel);
        // The pieces must be listed as soon as Shoot returns, in the order of the children.
        Assert.Equal(pieces, LevelManager.partsList.Select(b => b.part));
        f.Run(1);
        Assert.False(SceneObject.Exists(prop));
        f.Run(3);
        // A barrel of power 0 and no prop blast: nothing throws the pieces.
        Assert.All(pieces, p => Assert.True(p.Get<Rigidbody>()!.velocity.Length() < 0.3f));

        // The new fixture clears the static pieces list and replaces LevelManager.lm, so f must
        // not be used from here on.
        var g = new HazardFixture();
        var strong = Barrel(g, 0f, 0f);
        var crate = PropPrefab.Build(g.scene, new PropEntry { kind = PropKind.crate });
        crate.transform.position = new Vector3(1.2f, 0f, 0f);
        var thrown = crate.Get<Parts>()!.parts!.transform.children.Select(c => c.sceneObject).ToArray();
        g.Run(10);
        Shoot(strong);
        g.Run(3);
        // The crate stands on the +x side of the barrel, so a push away from the blast shows as
        // positive x speed. One fast piece is enough, as they need not all fly alike.
        Assert.Contains(thrown, p => p.Get<Rigidbody>()!.velocity.X > 1f);
    }

    [Fact]
    public void A_prop_whose_Parts_sits_above_the_collider_in_reach_is_not_broken()
    {
        var f = new HazardFixture();
        var barrel = Barrel(f, 0f, 0f);
        var prop = f.scene.Create("Prop");
        prop.transform.position = new Vector3(1f, 0f, 0f);
        var node = f.scene.Create("parts", prop);
        f.scene.Create("Piece", node);
        // Parts sits on the root while the only collider is on the child Shell. The blast looks
        // for Parts on the collider's own object, not on its parents, so this prop stays whole.
        prop.Add<Parts>().parts = node;
        var shell = f.scene.Create("Shell", prop);
        shell.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        shell.Add<BoxCollider>();
        f.Run(2);
        Shoot(barrel);
        f.Run(2);
        Assert.True(SceneObject.Exists(prop));
        Assert.Empty(LevelManager.partsList);
    }

    [Fact]
    public void A_second_barrel_in_reach_is_pushed_but_does_not_go_off()
    {
        var f = new HazardFixture();
        var first = Barrel(f, 0f, 0f);
        var second = Barrel(f, 1.2f, 0f);
        f.Run(10);
        Shoot(first);
        f.Run(3);
        Assert.True(SceneObject.Exists(second));
        Assert.NotNull(second.Get<MeshRenderer>());
        // The speed shows that the second barrel was in reach, so its staying whole is not just a
        // matter of distance.
        Assert.True(second.Get<Rigidbody>()!.velocity.X > 0.5f);
        Assert.Single(f.scene.rootObjects, o => o.name == "Explosion");
    }

    [Fact]
    public void An_enemy_collider_that_is_also_a_prop_is_broken_and_told()
    {
        var f = new HazardFixture();
        var barrel = Barrel(f, 0f, 0f);
        var (counter, body) = Enemy(f, 1f, 0f);
        var node = f.scene.Create("parts", body);
        var piece = f.scene.Create("Piece", node);
        // Here Parts shares an object with the tagged collider, so both effects apply: neither the
        // breaking nor the message may rule out the other.
        body.Add<Parts>().parts = node;
        f.Run(2);
        Shoot(barrel);
        Assert.Equal(1, counter.explosions);
        Assert.Same(piece, Assert.Single(LevelManager.partsList).part);
        f.Run(1);
        Assert.False(SceneObject.Exists(body));
    }

    [Fact]
    public void A_barrel_hit_again_before_its_blast_explodes_once()
    {
        var f = new HazardFixture();
        var barrel = Barrel(f, 0f, 0f);
        var (counter, _) = Enemy(f, 1f, 0f);
        f.Run(2);
        Shoot(barrel);
        // The barrel object still exists at this point, so the second message does reach it and
        // has to be ignored there.
        Shoot(barrel);
        f.Run(2);
        Assert.Equal(1, counter.explosions);
        Assert.Single(f.scene.rootObjects, o => o.name == "Explosion");
        Assert.Single(((RecordingCameraShake)f.engine.services.cameraShake).shakes);
    }
}
