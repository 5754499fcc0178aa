/*
 * Checks that RigBounds.Box gives a world box around all that a character draws, both its own
 * meshes and the skinned pieces riding its bones. Holds is the yardstick: it walks the whole
 * hierarchy and tests each mesh's corners at their full world poses. One test follows a live enemy
 * frame by frame, another builds random hierarchies, and the last has a piece on a bone outside
 * the character, where no box may be given.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using CsCheck;
using Hatchet.Desktop.Render;
using Hatchet.Game.Tests.Enemies;
using Hatchet.Game.Tests.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.Render;

public class RigBoundsTests
{
    /// <summary>Whether every corner of what <paramref name="root"/> draws, at the world poses worked out in full, lies in the box; and how far the box overreaches those corners on any side.</summary>
    private static bool Holds(SceneObject root, Vector3 min, Vector3 max) => Holds(root, min, max, out _);

    private static bool Holds(SceneObject root, Vector3 min, Vector3 max, out float overreach)
    {
        var inside = true;
        // Starts inside out, so the first corner sets both ends.
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        void Corners(Mesh mesh, Matrix4x4 world)
        {
            var b = mesh.bounds;
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i choose the side on each axis: i = 5 gives +X, -Y, +Z.
                var corner = Vector3.Transform(b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1), world);
                // Clamping leaves a corner unchanged only if it is already in the box. There is no
                // tolerance, so the box has to make room for its own rounding errors.
                inside &= corner == Vector3.Clamp(corner, min, max);
                low = Vector3.Min(low, corner);
                high = Vector3.Max(high, corner);
            }
        }
        void Walk(Transform t)
        {
            foreach (var component in t.sceneObject.allComponents)
            {
                if (component is MeshRenderer { mesh: { } mesh }) Corners(mesh, t.localToWorldMatrix);
                else if (component is SkinnedMeshRenderer skinned)
                {
                    // A skinned piece follows its own bone, not the object that carries the
                    // renderer: first the offset on the bone, then the bone's world pose.
                    foreach (var part in skinned.parts) Corners(part.mesh, part.offset * part.bone.localToWorldMatrix);
                }
            }
            foreach (var child in t.children) Walk(child);
        }
        Walk(root.transform);
        // How far each side of the box lies beyond the outermost corner. A min.X of -1 with the
        // lowest corner at -0.6 gives 0.4, and the largest of the six sides is reported.
        var over = Vector3.Max(low - min, max - high);
        overreach = MathF.Max(over.X, MathF.Max(over.Y, over.Z));
        return inside;
    }

    [Fact]
    public void An_enemy_lies_inside_its_box_standing_walking_and_thrown_down_as_a_ragdoll()
    {
        using var scene = EnemyScene.One();
        var enemy = scene.enemy;
        var overreach = 0f;
        // Run after each frame, because the box has to hold at every pose on the way and not just
        // at the end. The worst overreach is kept for the final check.
        void Check()
        {
            Assert.True(RigBounds.Box(enemy.sceneObject, out var min, out var max));
            Assert.True(Holds(enemy.sceneObject, min, max, out var over));
            overreach = MathF.Max(overreach, over);
        }
        for (var i = 0; i < 90; i++)
        {
            scene.Frame();
            Check();
        }
        // From here on the enemy is moved by the throw instead of its animation.
        scene.Hit(enemy.body);
        for (var i = 0; i < 120; i++)
        {
            scene.Frame();
            Check();
        }
        // Tight enough to be hidden behind a wall a little taller than the enemy: too wide by at most a forearm and what it holds.
        Assert.InRange(overreach, 0f, 1.25f);
    }

    private static readonly Gen<Vector3> Offset = Gen.Select(Gen.Float[-2f, 2f], Gen.Float[-2f, 2f], Gen.Float[-2f, 2f], (x, y, z) => new Vector3(x, y, z));
    /// <summary>
    /// Unequal scales matter: under a turned child they skew the world matrix, which can no longer
    /// be split into a plain turn and scale.
    /// </summary>
    private static readonly Gen<Vector3> Scale = Gen.Select(Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f], Gen.Bool, (x, y, z, uniform) => uniform ? new Vector3(x) : new Vector3(x, y, z));
    private static readonly Gen<Quaternion> Turn = Gen.Select(Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], Quaternion.CreateFromYawPitchRoll);

    /// <summary>A node: its parent among those before it, its placement, and whether it carries a box or a skinned piece on an earlier node.</summary>
    private static readonly Gen<(int parent, Vector3 at, Quaternion turn, Vector3 scale, int kind, Vector3 size)> Node =
        Gen.Select(Gen.Int[0, 100], Offset, Turn, Scale, Gen.Int[0, 2], Scale, (p, at, turn, scale, kind, size) => (p, at, turn, scale, kind, size));

    [Fact]
    public void Any_hierarchy_of_turned_and_stretched_pieces_lies_inside_its_box()
    {
        Gen.Select(Node.Array[1, 16], Offset, Turn, Scale).Sample((nodes, rootAt, rootTurn, rootScale) =>
        {
            // Each case gets an engine of its own, since CsCheck runs cases on several threads.
            var engine = FixtureEngine.Create();
            var holder = engine.scene.Create("Holder");
            // The scale sits above the rig's root, so a box that started from the root's local
            // placement alone would come out wrong.
            holder.transform.localScale = rootScale;
            var root = engine.scene.Create("Rig", holder);
            root.transform.localPosition = rootAt;
            root.transform.localRotation = rootTurn;
            var made = new List<SceneObject> { root };
            var skin = root.Add<SkinnedMeshRenderer>();
            foreach (var (parent, at, turn, scale, kind, size) in nodes)
            {
                // The remainder picks a node that already exists, so no cycle can arise: 17 with
                // five nodes made gives node 2.
                var obj = engine.scene.Create("Bone", made[parent % made.Count]);
                obj.transform.localPosition = at;
                obj.transform.localRotation = turn;
                obj.transform.localScale = scale;
                // Kind 0 adds a bare node that draws nothing but still passes its placement on to
                // its children.
                if (kind == 1) obj.Add<MeshRenderer>().mesh = Mesh.Box(size);
                else if (kind == 2) skin.AddPart(obj.transform, Mesh.Box(size), at, turn, scale);
                made.Add(obj);
            }
            // Box must succeed even when all nodes are of kind 0 and nothing is drawn.
            return RigBounds.Box(root, out var min, out var max) && Holds(root, min, max);
        }, iter: 300);
    }

    [Fact]
    public void A_piece_riding_a_bone_outside_the_character_gives_no_box()
    {
        var engine = FixtureEngine.Create();
        var root = engine.scene.Create("Rig");
        // Created beside the root, not under it, so walking the root's children never reaches this
        // bone.
        var elsewhere = engine.scene.Create("Elsewhere");
        root.Add<SkinnedMeshRenderer>().AddPart(elsewhere.transform, Mesh.Box(1f, 1f, 1f), Vector3.Zero);
        Assert.False(RigBounds.Box(root, out _, out _));
    }
}
