/*
 * Throws axes at boxes and checks their flight, the single hit each one makes, and what is left
 * behind. WeaponFixture supplies the running game, places targets under the level container and
 * clones an axe with a direction; its Receiver notes each HitByWeapon message. A test waits until
 * a receiver or a named object shows the hit, then inspects the stuck copy named Axe insert, the
 * Hit effect burst and the axe itself. The axe and its stuck copy are separate objects: either can
 * exist without the other.
 */
using System;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Game.Tests.Combat;

public class WeaponTests
{
    /// <summary>
    /// The wall's near face is at z 5.75, so an axe has 3.75 to fly. At 8 units a second that takes
    /// about 0.47 s, well inside the time limits used below.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 1.5f, 2f);
    private static readonly Vector3 WallCentre = new(0f, 1.5f, 6f);
    private static readonly Vector3 WallSize = new(4f, 3f, 0.5f);

    public enum Struck
    {
        Plain,
        /// <summary>
        /// The receiver calls DropAxe itself while handling the message. The outcome must still be
        /// that of a plain wall: a stuck copy, and the axe gone.
        /// </summary>
        PlainDroppedByReceiver,
        /// <summary>
        /// Chosen by the wall's tag: no copy is left and the axe itself falls.
        /// </summary>
        AxeFall,
        /// <summary>
        /// Chosen by a Parts component on the wall: a copy is left and the axe also falls loose.
        /// </summary>
        Prop,
    }

    [Theory]
    [InlineData(Struck.Plain, true, false)]
    [InlineData(Struck.PlainDroppedByReceiver, true, false)]
    [InlineData(Struck.AxeFall, false, true)]
    [InlineData(Struck.Prop, true, true)]
    public void What_is_struck_decides_the_stuck_copy_and_whether_the_axe_falls_loose_or_goes(Struck struck, bool stuck, bool loose)
    {
        using var f = new WeaponFixture();
        var wall = f.Box("Wall", WallCentre, WallSize, struck == Struck.AxeFall ? "AxeFall" : "Untagged");
        var receiver = wall.Add<WeaponFixture.Receiver>();
        receiver.dropAxe = struck == Struck.PlainDroppedByReceiver;
        // Added without a parts node, so the wall ignores the hit and stays in place for the
        // checks.
        if (struck == Struck.Prop) wall.Add<Parts>();
        var axe = f.Throw(Start, Vector3.UnitZ);

        Assert.True(f.sim.RunUntil(() => receiver.received.Count > 0, 2f));
        Assert.Equal(stuck, f.sim.Find("Axe insert") != null);
        Assert.Equal(1, f.sim.haptics.popCount);
        // The axe is removed only as the frame completes, so its existence is tested one frame
        // after the hit.
        f.sim.Frame();
        Assert.Equal(loose, SceneObject.Exists(axe.sceneObject));
        if (!loose) return;
        Assert.True(WeaponFixture.IsLoose(axe));
        // Being loose is not enough: the axe must also come down, by more than 0.1 in 0.3 s.
        var height = axe.transform.position.Y;
        f.sim.Seconds(0.3f);
        Assert.True(axe.transform.position.Y < height - 0.1f, "a loose axe falls");
    }

    [Fact]
    public void A_do_not_hurt_collider_is_flown_through_and_the_axe_strikes_what_lies_behind()
    {
        using var f = new WeaponFixture();
        var glass = f.Box("Glass", new Vector3(0f, 1.5f, 4f), WallSize, "DoNotHurt");
        var seen = glass.Add<WeaponFixture.Receiver>();
        var wall = f.Box("Wall", WallCentre, WallSize);
        var behind = wall.Add<WeaponFixture.Receiver>();
        f.Throw(Start, Vector3.UnitZ);

        Assert.True(f.sim.RunUntil(() => behind.received.Count > 0, 2f));
        Assert.Empty(seen.received);
        // The copy hangs on the wall and not on the glass, so passing the glass left no mark there
        // either.
        Assert.Equal(wall.transform, f.sim.Find("Axe insert")!.transform.parent);
    }

    [Fact]
    public void One_axe_makes_one_hit_even_on_two_colliders_in_the_same_step()
    {
        using var f = new WeaponFixture();
        var a = f.Box("A", WallCentre, WallSize).Add<WeaponFixture.Receiver>();
        // Only 0.01 behind the first box, so the axe reaches both in one physics step.
        var b = f.Box("B", WallCentre + new Vector3(0f, 0f, 0.01f), WallSize).Add<WeaponFixture.Receiver>();
        f.Throw(Start, Vector3.UnitZ);
        f.sim.Seconds(1.5f);
        // The sum is checked because it does not matter which of the two boxes gets the hit.
        Assert.Equal(1, a.received.Count + b.received.Count);
        Assert.Equal(1, f.sim.haptics.popCount);
        var inserts = 0;
        // Children are counted because a search by name returns one object and would hide a second
        // copy.
        foreach (var box in new[] { a, b })
        {
            foreach (var child in box.transform.children) inserts += child.sceneObject.name == "Axe insert" ? 1 : 0;
        }
        Assert.Equal(1, inserts);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, -20f)]
    [InlineData(-50f, 15f)]
    public void The_stuck_copy_sits_at_the_closest_point_upright_in_the_world_tilted_only_about_its_own_x(float yaw, float pitch)
    {
        using var f = new WeaponFixture();
        // Wide enough for the slanted throws: at a yaw of 50 degrees the axe drifts about 4.5
        // sideways before the wall, and this wall reaches 6 each way.
        var wall = f.Box("Wall", new Vector3(0f, 1.5f, 6f), new Vector3(12f, 8f, 0.5f));
        var receiver = wall.Add<WeaponFixture.Receiver>();
        var direction = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(pitch, yaw, 0f));
        var axe = f.Throw(Start, direction);
        Vector3 axeAtHit = default;
        Assert.True(f.sim.RunUntil(() =>
        {
            if (receiver.received.Count > 0) return true;
            axeAtHit = axe.transform.position;
            return false;
        }, 3f));

        var insert = f.sim.Find("Axe insert")!;
        var message = receiver.received[0].message;
        // Recomputed from the position in the message, so the copy must sit on the wall's surface
        // nearest to where the axe was, not at the axe itself.
        var closest = wall.Get<BoxCollider>()!.ClosestPoint(message.lastBulletPosition);
        Assert.True(Vector3.Distance(closest, insert.transform.position) < 1e-3f);
        Assert.Equal(wall.transform, insert.transform.parent);
        // Only a turn about x: right stays world right; the tilt lies in [-40, 10] (positive tips forward down).
        Assert.True(Vector3.Distance(Vector3.UnitX, insert.transform.right) < 1e-3f);
        var forward = insert.transform.forward;
        // The angle of forward in the world's y-z plane, positive when it points down. For
        // example, forward (0, -0.17, 0.98) gives about 10 degrees, the upper limit.
        var tilt = MathF.Atan2(-forward.Y, forward.Z) * EulerMath.Rad2Deg;
        Assert.InRange(tilt, -40.01f, 10.01f);

        // The burst shows where the axe was, and is gone a second later.
        var effect = f.sim.Find("Hit effect")!;
        Assert.True(Vector3.Distance(message.lastBulletPosition, effect.transform.position) < 1e-3f);
        Assert.Equal(Quaternion.Identity, effect.transform.rotation);
        Assert.Null(effect.transform.parent);
        // The burst lives for one second, while the copy in the wall must outlast it.
        f.sim.Seconds(1.05f);
        Assert.True(effect.destroyed);
        Assert.True(SceneObject.Exists(insert));
    }

    [Fact]
    public void Stuck_copies_are_tilted_between_minus_40_and_10_degrees()
    {
        using var f = new WeaponFixture();
        var wall = f.Box("Wall", new Vector3(0f, 1.5f, 6f), new Vector3(30f, 8f, 0.5f));
        // Starts at x -12 to 11, one apart, all within the wall's 15 to either side.
        for (var i = 0; i < 24; i++) f.Throw(Start + new Vector3(i - 12f, 0f, 0f), Vector3.UnitZ);
        f.sim.Seconds(1f);
        var tilts = new System.Collections.Generic.List<float>();
        // The wall has no children of its own, so each child is a stuck copy and the count below
        // equals the number of throws.
        foreach (var child in wall.transform.children)
        {
            var forward = child.forward;
            tilts.Add(MathF.Atan2(-forward.Y, forward.Z) * EulerMath.Rad2Deg);
        }
        Assert.Equal(24, tilts.Count);
        Assert.All(tilts, t => Assert.InRange(t, -40.01f, 10.01f));
        // The limits alone would also accept one fixed tilt. Needing a tilt under -25 and another
        // over -5 shows that the values vary; if spread evenly, each end covers 15 of the 50
        // degrees, so 24 throws are very likely to reach both.
        Assert.True(tilts.Exists(t => t < -25f) && tilts.Exists(t => t > -5f), "drawn across the range");
    }

    [Fact]
    public void The_message_goes_from_the_struck_object_upward_with_one_record_for_all()
    {
        using var f = new WeaponFixture();
        // The limb and the helmet are both children of the enemy. The axe strikes the limb, whose
        // receiver swaps the hit object for the helmet before the message climbs to the enemy.
        var enemy = f.sim.scene.Create("Enemy", f.container);
        var top = enemy.Add<WeaponFixture.Receiver>();
        var limb = f.Box("Limb", WallCentre, WallSize, parent: enemy.transform);
        var first = limb.Add<WeaponFixture.Receiver>();
        var helmet = f.sim.scene.Create("Helmet", enemy);
        first.replaceHitObject = helmet;
        var axe = f.Throw(Start, Vector3.UnitZ);

        Assert.True(f.sim.RunUntil(() => top.received.Count > 0, 2f));
        // The receiver stores the hit object beside the message because the message is shared and
        // changed later; reading it now would show the helmet for both.
        var (message, seenFirst) = Assert.Single(first.received);
        var (sameMessage, seenAbove) = Assert.Single(top.received);
        Assert.Same(message, sameMessage);
        Assert.Equal(limb, seenFirst);
        Assert.Equal(helmet, seenAbove);
        Assert.True(message.explosion);
        Assert.Equal(axe.sceneObject, message.axe);
    }

    [Fact]
    public void A_piece_tagged_parts_with_a_body_is_knocked_along_the_flight_after_the_message()
    {
        using var f = new WeaponFixture();
        var piece = f.Box("Piece", WallCentre, new Vector3(1f, 1f, 0.5f), "Parts");
        var body = piece.Add<Rigidbody>();
        // A push of 3 on a mass of 1.5 gives a speed of 2, the value checked below.
        body.mass = 1.5f;
        // Without gravity the push is the only thing that changes the velocity.
        body.useGravity = false;
        var direction = Vector3.Normalize(new Vector3(0.3f, 0f, 1f));
        // Starting at x -1.2, the axe drifts 0.3 sideways per unit forward and meets the face at z
        // 5.75 near x -0.08, close to the piece's middle.
        f.Throw(new Vector3(-1.2f, 1.5f, 2f), direction);
        Assert.True(f.sim.RunUntil(() => f.sim.Find("Axe insert") != null, 2f));
        f.sim.Frame(2);
        // 3 x direction, mass times units per second.
        Assert.True(Vector3.Distance(direction * 2f, body.velocity) < 0.05f, $"velocity {body.velocity}");
    }

    [Fact]
    public void A_flying_axe_turns_1600_degrees_a_second_about_its_own_x_and_moves_8_units_a_second()
    {
        using var f = new WeaponFixture();
        var direction = Vector3.Normalize(new Vector3(1f, 0.2f, 1f));
        var axe = f.Throw(Start, direction);
        f.sim.Frame(2);
        // On its first frame it faces its direction with its up toward world up, under the level container.
        Assert.Equal(f.container.transform, axe.transform.parent);
        // The starting pose is taken after the first frames, once the axe has turned from its
        // spawn rotation to its direction.
        var start = axe.transform.position;
        var startRotation = axe.transform.rotation;
        var startTime = f.sim.engine.time.fixedTime;
        f.sim.Frame(12);
        // Flight advances with the physics clock, so the elapsed time comes from fixedTime and not
        // from the number of frames.
        var seconds = f.sim.engine.time.fixedTime - startTime;
        Assert.True(Vector3.Distance(start + direction * 8f * seconds, axe.transform.position) < 1e-3f);
        // Multiplying on the right turns the axe about its own x axis. In 0.2 s, for example, that
        // is 320 degrees.
        var expected = startRotation * EulerMath.FromEuler(1600f * seconds, 0f, 0f);
        Assert.True(EulerMath.Angle(expected, axe.transform.rotation) < 0.05f);
        var faced = EulerMath.LookRotation(direction, Vector3.UnitY);
        // Spinning about x leaves the right axis unchanged, so it still shows the heading whatever
        // the angle of the spin.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitX, faced), axe.transform.right) > 0.9999f);
    }

    [Fact]
    public void A_loose_axe_keeps_its_world_size_under_a_scaled_level_container()
    {
        using var f = new WeaponFixture();
        // Doubled before the throw, so the axe is put under a container that is already scaled.
        f.container.transform.localScale = new Vector3(2f);
        f.Box("Slope", WallCentre, WallSize, "AxeFall");
        var axe = f.Throw(Start, Vector3.UnitZ);
        Assert.True(f.sim.RunUntil(() => WeaponFixture.IsLoose(axe), 2f));
        f.sim.Frame(3);
        // A local scale of 0.05 under a parent scaled by 2 gives 0.1 in the world, so the local
        // value has to be halved to keep the size.
        Assert.True(Vector3.Distance(new Vector3(0.05f), axe.transform.localScale) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0.1f), axe.transform.lossyScale) < 1e-5f);
    }
}
