/*
 * Checks how a Parts prop breaks: its pieces come loose and are recorded at once, while the blast
 * and the removal of the root follow when the frame runs. Tests build a real prop or a hand-made
 * one, send a hit through HazardFixture.AxeHit or HitByWeapon, and look both before and after
 * f.Run to tell the two stages apart. Recorded pieces are read from the static
 * LevelManager.partsList. Other tests check that an unbroken prop stays still, alone or when an
 * arm brushes it.
 */
using System;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Flow;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Game.Tests.Combat;

public sealed class PartsTests
{
    // A prop like the level's: a solid box on the root, pieces as light bodies under "parts".
    private static (SceneObject root, SceneObject[] pieces) Prop(HazardFixture f, PropKind kind = PropKind.crate, float x = 0f)
    {
        var root = PropPrefab.Build(f.scene, new PropEntry { kind = kind });
        root.transform.position = new Vector3(x, 0f, 0f);
        // The children are copied to an array here because a hit unparents them, after which they
        // can't be reached through the node.
        var node = root.Get<Parts>()!.parts!;
        return (root, node.transform.children.Select(c => c.sceneObject).ToArray());
    }

    [Fact]
    public void A_prop_without_its_parts_node_ignores_every_hit()
    {
        var f = new HazardFixture();
        var (root, _) = Prop(f);
        // Cleared before the first frame, so the component never runs with a node. Both an axe hit
        // and a direct message without an explosion must then leave the root standing.
        root.Get<Parts>()!.parts = null;
        f.Run(2);
        HazardFixture.AxeHit(root, root.transform.position + new Vector3(0f, 0.5f, -0.5f));
        root.Get<Parts>()!.HitByWeapon(new HitMessage { hitObject = root, explosion = false });
        f.Run(3);
        Assert.True(SceneObject.Exists(root));
        Assert.Empty(LevelManager.partsList);
    }

    [Fact]
    public void An_axe_hit_frees_and_records_the_pieces_at_once_and_the_blast_at_the_end_of_the_frame_throws_those_near_the_impact()
    {
        var f = new HazardFixture();
        // Two pieces three metres apart: only the one by the impact is within the blast's 1 m.
        var root = f.scene.Create("Wall");
        var node = f.scene.Create("parts", root);
        // Each piece is a 0.5 cube centred at y 0.25, so it rests on ground at height 0 and has no
        // drop to make.
        var pieces = new[] { 0f, 3f }.Select(x =>
        {
            var piece = f.scene.Create("Piece", node);
            piece.transform.position = new Vector3(x, 0.25f, 0f);
            piece.Add<Rigidbody>().mass = 0.25f;
            piece.Add<BoxCollider>().size = new Vector3(0.5f);
            return piece;
        }).ToArray();
        root.Add<Parts>().parts = node;
        // Lets the pieces settle, so that any speed measured later comes from the blast.
        f.Run(30);
        // This point is 0.15 in front of the first piece's face at z -0.25, and more than 2.7 from
        // the second piece.
        var impact = new Vector3(0f, 0.3f, -0.4f);

        HazardFixture.AxeHit(root, impact);
        // No frame has run since the hit, so these checks cover what happens inside the message
        // call itself.
        Assert.All(pieces, p => Assert.Null(p.transform.parent));
        Assert.Equal(pieces, LevelManager.partsList.Select(b => b.part));
        // Exact equality holds because the engine clock has not moved since the hit.
        Assert.All(LevelManager.partsList, b => Assert.Equal(f.engine.time.time, b.time));
        Assert.True(SceneObject.Exists(root), "the struck object stays for the blast");

        f.Run(3);
        Assert.False(SceneObject.Exists(root));
        // The impact lies on the negative z side, so being thrown away from it means a positive z
        // speed.
        Assert.True(pieces[0].Get<Rigidbody>()!.velocity.Z > 1f, "the piece by the impact flies away from it");
        Assert.True(pieces[1].Get<Rigidbody>()!.velocity.Length() < 0.1f, "a piece out of the blast's reach stays");
    }

    [Fact]
    public void A_struck_piece_is_freed_and_recorded_with_the_others_and_then_destroyed_with_the_root()
    {
        var f = new HazardFixture();
        var (root, pieces) = Prop(f);
        f.Run(2);
        // Kept apart because the piece is now the hit object: it is recorded like its seven
        // neighbours, yet it is the only piece that goes.
        var struck = pieces[3];
        HazardFixture.AxeHit(struck, struck.transform.position);
        Assert.Equal(8, LevelManager.partsList.Count);
        f.Run(1);
        Assert.False(SceneObject.Exists(struck));
        Assert.False(SceneObject.Exists(root), "nothing solid of the prop stays once its pieces are loose");
        Assert.All(pieces.Where(p => p != struck), p => Assert.True(SceneObject.Exists(p)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_prop_with_no_pieces_still_goes_and_records_nothing(bool explosion)
    {
        var f = new HazardFixture();
        var root = f.scene.Create("Empty prop");
        root.Add<BoxCollider>();
        // The node exists but has no children, unlike the test above where the node itself is
        // null. Here the root must still be removed.
        root.Add<Parts>().parts = f.scene.Create("parts", root);
        f.Run(1);
        // Calls the component directly, so both values of explosion take the same route with no
        // axe involved.
        root.Get<Parts>()!.HitByWeapon(new HitMessage { hitObject = root, lastBulletPosition = Vector3.Zero, explosion = explosion });
        f.Run(1);
        Assert.False(SceneObject.Exists(root));
        Assert.Empty(LevelManager.partsList);
    }

    [Fact]
    public void Every_prop_kind_stands_still_on_the_ground_until_it_is_hit()
    {
        var f = new HazardFixture();
        // Spaced 3 apart so that neighbouring props do not disturb each other.
        var props = Enum.GetValues<PropKind>().Select((kind, i) => Prop(f, kind, i * 3f)).ToArray();
        // A short settling time comes first; the positions after it are the baseline for the long
        // wait. A piece may drift less than 0.02 over the next 180 frames.
        f.Run(10);
        var before = props.SelectMany(p => p.pieces).Select(p => p.transform.position).ToArray();
        f.Run(180);
        var after = props.SelectMany(p => p.pieces).Select(p => p.transform.position).ToArray();
        for (var i = 0; i < before.Length; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 0.02f, $"piece {i} moved from {before[i]} to {after[i]}");
        Assert.All(props.SelectMany(p => p.pieces), p => Assert.Equal(PropPrefab.PARTS_TAG, p.tag));
    }

    /// <summary>
    /// An enemy's animated arm that sweeps through a corner of a whole crate shakes none of its pieces; once an axe
    /// breaks it, the pieces are bodies of their own that the blast throws and that fall.
    /// </summary>
    [Fact]
    public void A_grazing_arm_shakes_no_piece_of_a_whole_prop_and_the_pieces_go_free_when_it_breaks()
    {
        var f = new HazardFixture();
        var (root, pieces) = Prop(f);
        var arm = f.scene.Create("Arm");
        arm.transform.position = new Vector3(-1f, 0.7f, 0.35f);
        // A kinematic body is moved by the test and not by forces, so the crate can't stop or
        // deflect the arm.
        arm.Add<Rigidbody>().isKinematic = true;
        arm.Add<BoxCollider>().size = new Vector3(0.5f, 0.12f, 0.12f);
        f.Run(10);
        var before = pieces.Select(p => p.transform.position).ToArray();
        for (var i = 0; i < 60; i++)
        {
            // Sixty steps of 2/60 carry the arm from x -1 to x 1, right past the crate at x 0.
            // Small steps let physics see the overlap, where a single jump would skip it.
            arm.transform.position += new Vector3(2f / 60f, 0f, 0f);
            f.Run(1);
        }
        // The limit is 1 mm, far tighter than the settling test, because even a slight shake would
        // count.
        for (var i = 0; i < pieces.Length; i++) Assert.True(Vector3.Distance(before[i], pieces[i].transform.position) < 1e-3f, $"piece {i} moved to {pieces[i].transform.position}");

        var top = pieces.MaxBy(p => p.transform.position.Y)!.transform.position;
        // The impact is 0.3 in front of the highest piece, which puts that piece close to the
        // blast.
        HazardFixture.AxeHit(root, top + new Vector3(0f, 0f, -0.3f));
        // Checked before the next frame: the pieces must already be free bodies for the blast to
        // throw them.
        Assert.All(pieces, p => Assert.False(p.Get<Rigidbody>()!.isKinematic));
        f.Run(3);
        Assert.Contains(pieces, p => p.Get<Rigidbody>()!.velocity.Length() > 1f);
    }
}
