/*
 * Checks where BlobShadow.Collect puts its ground patches, how dark they are and when it gives
 * none. Each test builds a PhysicsFixture scene of boxes and casters, runs Steps so that bodies
 * and transforms take effect, then reads the patches through Spots. In these scenes a patch lies
 * 0.02 above the surface it found, so expected heights are a box's top plus 0.02. The last two
 * tests rely on what a caster remembers between collections, so the order of moves, steps and
 * Spots calls is part of what they check.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Tests.Physics;
using Xunit;

namespace Hatchet.Platform.Tests.Rendering;

public sealed class BlobShadowTests
{
    /// <summary>
    /// Collects into a new list on each call, so a test sees one collection's patches alone. The
    /// call also lets casters look for ground again, so the tests pair it with Steps.
    /// </summary>
    private static List<BlobShadow.Spot> Spots(PhysicsFixture f)
    {
        var spots = new List<BlobShadow.Spot>();
        BlobShadow.Collect(f.engine, spots);
        return spots;
    }

    private static BlobShadow Caster(PhysicsFixture f, Vector3 at, string name = "Caster")
    {
        var obj = f.scene.Create(name);
        obj.transform.position = at;
        return obj.Add<BlobShadow>();
    }

    [Fact]
    public void A_shadow_lies_on_the_fixed_ground_under_its_caster_through_its_own_body_and_a_moving_one_in_between()
    {
        var f = new PhysicsFixture();
        f.Ground(topY: 1f);
        // A crate standing on the ground with its own shadow: the ray starts inside its own static box.
        var crate = f.Box("Crate", new Vector3(2f, 1.5f, 0f), Vector3.One, Motion.Static);
        // Moves the crate's origin to its base and the collider half a unit up, so the solid box
        // still spans y 1 to 2 while the caster's own position sits on the ground at 1.
        crate.transform.position = new Vector3(2f, 1f, 0f);
        crate.Get<Platform.Physics.BoxCollider>()!.center = new Vector3(0f, 0.5f, 0f);
        crate.Add<BlobShadow>();
        // A caster a little above the ground, with a dynamic body hovering under it, which is not ground.
        f.Box("Ball", new Vector3(-2f, 1.6f, 0f), new Vector3(0.4f), Motion.Dynamic, gravity: false);
        // The ball spans y 1.4 to 1.8, between this caster at 2 and the ground at 1, so a ray
        // stopping at it would give a patch near 1.82.
        Caster(f, new Vector3(-2f, 2f, 0f));
        f.Steps(1);

        // Sorting by X makes index 0 the caster above the ball and index 1 the crate, whatever
        // order the collection has.
        var spots = Spots(f).OrderBy(s => s.centre.X).ToList();
        Assert.Equal(2, spots.Count);
        foreach (var spot in spots)
        {
            Assert.Equal(1.02f, spot.centre.Y, 3);
            Assert.True(Vector3.Distance(Vector3.UnitY, spot.normal) < 1e-4f);
        }
        Assert.Equal(-2f, spots[0].centre.X, 3);
        Assert.Equal(2f, spots[1].centre.X, 3);
        Assert.True(spots[1].darkness > spots[0].darkness, "the higher caster's shadow is lighter");
    }

    /// <summary>
    /// The share falls in a straight line over 2.5 units of rise: 1.25 gives 1 - 1.25 / 2.5 = 0.5.
    /// At 2.5 and beyond it is zero, and then no patch is listed at all.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1.25f, 0.5f)]
    [InlineData(2.5f, 0f)]
    [InlineData(20f, 0f)]
    public void A_shadow_fades_as_its_caster_rises_above_its_resting_height(float rise, float share)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var hips = f.scene.Create("Hips");
        var caster = Caster(f, Vector3.Zero);
        // The caster itself stays at the origin while the followed hips rise, so the height must
        // come from follow, less the restHeight of 0.9.
        hips.transform.position = new Vector3(0f, 0.9f + rise, 0f);
        caster.follow = hips.transform;
        caster.restHeight = 0.9f;
        f.Steps(1);

        var spots = Spots(f);
        if (share == 0f)
        {
            Assert.Empty(spots);
            return;
        }
        var spot = Assert.Single(spots);
        Assert.Equal(caster.darkness * share, spot.darkness, 3);
        Assert.Equal(0.02f, spot.centre.Y, 3);
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_casters_cast_nothing_and_a_turned_caster_turns_its_patch()
    {
        var f = new PhysicsFixture();
        f.Ground();
        Caster(f, new Vector3(0f, 0f, 3f), "Off").enabled = false;
        Caster(f, new Vector3(0f, 0f, 6f), "Hidden").sceneObject.SetActive(false);
        f.scene.Destroy(Caster(f, new Vector3(0f, 0f, 9f), "Gone").sceneObject);
        var fence = Caster(f, Vector3.Zero, "Fence");
        fence.size = new Vector2(1f, 0.2f);
        fence.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, System.MathF.PI / 2f);
        f.Steps(1);

        // Single proves two things at once: the fence has its patch, and the disabled, inactive
        // and destroyed casters have none.
        var spot = Assert.Single(Spots(f));
        // The long side follows the caster's right, which the turn points along -z.
        Assert.Equal(1f, System.MathF.Abs(spot.axisA.Z), 3);
        // Each axis is as long as the matching side of size, 1 and 0.2. Only lengths are compared,
        // through Abs, so either sign of an axis passes.
        Assert.Equal(0.2f, System.MathF.Abs(spot.axisB.X), 3);
    }

    [Fact]
    public void A_patch_follows_its_caster_across_the_ground_and_drops_to_the_floor_the_frame_its_ledge_goes()
    {
        var f = new PhysicsFixture();
        // The ledge's top is at 0 and it reaches x = 1; the floor's top is at -1.5. Patches
        // therefore lie at 0.02 on the ledge and at -1.48 on the floor.
        var ledge = f.Box("Ledge", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f), Motion.Static);
        f.Box("Floor", new Vector3(0f, -2f, 0f), new Vector3(40f, 1f, 40f), Motion.Static);
        Caster(f, Vector3.Zero, "Still");
        var walker = Caster(f, new Vector3(0.5f, 0f, 0f), "Walker");
        f.Steps(1);
        Assert.All(Spots(f), s => Assert.Equal(0.02f, s.centre.Y, 3));

        // A small step keeps the ground it found, and the patch stays right under it; off the ledge it finds the floor.
        walker.transform.position = new Vector3(0.6f, 0f, 0f);
        f.Steps(1);
        Assert.Contains(Spots(f), s => System.MathF.Abs(s.centre.X - 0.6f) < 1e-3f && System.MathF.Abs(s.centre.Y - 0.02f) < 1e-3f);
        // At x = 1.5 the walker is past the ledge's edge at 1, so the ground it remembered no
        // longer lies under it.
        walker.transform.position = new Vector3(1.5f, 0f, 0f);
        f.Steps(1);
        Assert.Contains(Spots(f), s => System.MathF.Abs(s.centre.X - 1.5f) < 1e-3f && System.MathF.Abs(s.centre.Y + 1.48f) < 1e-3f);

        f.scene.Destroy(ledge);
        f.Steps(2);
        var spots = Spots(f);
        Assert.Equal(2, spots.Count);
        Assert.All(spots, s => Assert.Equal(-1.48f, s.centre.Y, 3));
    }

    [Fact]
    public void A_crowd_that_steps_off_a_ledge_together_finds_the_floor_over_a_few_frames_but_a_ground_that_goes_is_left_at_once()
    {
        var f = new PhysicsFixture();
        f.Box("Ledge", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), Motion.Static);
        var plinth = f.Box("Plinth", new Vector3(0f, -0.5f, 10f), new Vector3(1f, 1f, 1f), Motion.Static);
        f.Box("Floor", new Vector3(0f, -2f, 0f), new Vector3(60f, 1f, 60f), Motion.Static);
        var crowd = new List<BlobShadow>();
        // Eight columns and five rows span x -1.5 to 1.3 and z -1.5 to 0.9, all on the ledge,
        // which reaches 2 each way. Moving everyone by 6 later clears it but stays over the floor.
        for (var i = 0; i < 40; i++) crowd.Add(Caster(f, new Vector3(-1.5f + i % 8 * 0.4f, 0f, -1.5f + i / 8 * 0.6f), $"Runner {i}"));
        Caster(f, new Vector3(0f, 0f, 10f), "On the plinth");
        f.Steps(1);
        Assert.All(Spots(f), s => Assert.Equal(0.02f, s.centre.Y, 3));

        // Everyone steps off at once: the looks are shared out over frames, the oldest first, and meanwhile a patch
        // stays on the plane of the ground its caster last found.
        foreach (var caster in crowd) caster.transform.position += new Vector3(6f, 0f, 0f);
        f.scene.Destroy(plinth);
        f.Steps(1);
        var spots = Spots(f);
        Assert.Equal(41, spots.Count);
        var onFloor = spots.Count(s => System.MathF.Abs(s.centre.Y + 1.48f) < 1e-3f);
        // The extra one is the caster on the destroyed plinth, which finds the floor without using
        // up the crowd's share of looks.
        Assert.Equal(1 + BlobShadow.MaxRecastsPerFrame, onFloor);
        Assert.Equal(41 - onFloor, spots.Count(s => System.MathF.Abs(s.centre.Y - 0.02f) < 1e-3f));
        Assert.Contains(spots, s => System.MathF.Abs(s.centre.Z - 10f) < 1e-3f && System.MathF.Abs(s.centre.Y + 1.48f) < 1e-3f);

        // The renderer collects once a frame; everyone is on the floor once each has had a turn.
        var frames = 1;
        // The collection above already counts as the first frame. The limit of 10 ends the loop if
        // a patch never comes down, and the count below then fails.
        while (spots.Any(s => System.MathF.Abs(s.centre.Y + 1.48f) > 1e-3f) && frames < 10)
        {
            f.Steps(1);
            spots = Spots(f);
            frames++;
        }
        // This is 40 divided by the budget, rounded up: a budget of 16 would give 55 / 16 = 3
        // frames.
        Assert.Equal((40 + BlobShadow.MaxRecastsPerFrame - 1) / BlobShadow.MaxRecastsPerFrame, frames);
    }
}
