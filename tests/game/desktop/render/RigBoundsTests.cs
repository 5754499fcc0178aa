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
    /// <summary>The farthest corner of anything below <paramref name="root"/> draws, from <paramref name="centre"/>, at the world poses worked out in full.</summary>
    private static float Farthest(SceneObject root, Vector3 centre)
    {
        var farthest = 0f;
        void Corners(Mesh mesh, Matrix4x4 world)
        {
            var b = mesh.bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                farthest = MathF.Max(farthest, Vector3.Distance(Vector3.Transform(corner, world), centre));
            }
        }
        void Walk(Transform t)
        {
            foreach (var component in t.sceneObject.allComponents)
            {
                if (component is MeshRenderer { mesh: { } mesh }) Corners(mesh, t.localToWorldMatrix);
                else if (component is SkinnedMeshRenderer skinned)
                {
                    foreach (var part in skinned.parts) Corners(part.mesh, part.offset * part.bone.localToWorldMatrix);
                }
            }
            foreach (var child in t.children) Walk(child);
        }
        Walk(root.transform);
        return farthest;
    }

    [Fact]
    public void An_enemy_lies_inside_its_ball_standing_walking_and_thrown_down_as_a_ragdoll()
    {
        using var scene = EnemyScene.One();
        var enemy = scene.enemy;
        void Holds()
        {
            Assert.True(RigBounds.Reach(enemy.sceneObject, out var centre, out var reach));
            Assert.InRange(Farthest(enemy.sceneObject, centre), 0f, reach);
        }
        for (var i = 0; i < 90; i++)
        {
            scene.Frame();
            Holds();
        }
        scene.Hit(enemy.body);
        for (var i = 0; i < 120; i++)
        {
            scene.Frame();
            Holds();
        }
    }

    private static readonly Gen<Vector3> Offset = Gen.Select(Gen.Float[-2f, 2f], Gen.Float[-2f, 2f], Gen.Float[-2f, 2f], (x, y, z) => new Vector3(x, y, z));
    private static readonly Gen<Vector3> Scale = Gen.Select(Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f], Gen.Bool, (x, y, z, uniform) => uniform ? new Vector3(x) : new Vector3(x, y, z));
    private static readonly Gen<Quaternion> Turn = Gen.Select(Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], Quaternion.CreateFromYawPitchRoll);

    /// <summary>A node: its parent among those before it, its placement, and whether it carries a box or a skinned piece on an earlier node.</summary>
    private static readonly Gen<(int parent, Vector3 at, Quaternion turn, Vector3 scale, int kind, Vector3 size)> Node =
        Gen.Select(Gen.Int[0, 100], Offset, Turn, Scale, Gen.Int[0, 2], Scale, (p, at, turn, scale, kind, size) => (p, at, turn, scale, kind, size));

    [Fact]
    public void Any_hierarchy_of_turned_and_stretched_pieces_lies_inside_its_ball()
    {
        Gen.Select(Node.Array[1, 12], Offset, Turn, Scale).Sample((nodes, rootAt, rootTurn, rootScale) =>
        {
            var engine = FixtureEngine.Create();
            var holder = engine.scene.Create("Holder");
            holder.transform.localScale = rootScale;
            var root = engine.scene.Create("Rig", holder);
            root.transform.localPosition = rootAt;
            root.transform.localRotation = rootTurn;
            var made = new List<SceneObject> { root };
            var skin = root.Add<SkinnedMeshRenderer>();
            foreach (var (parent, at, turn, scale, kind, size) in nodes)
            {
                var obj = engine.scene.Create("Bone", made[parent % made.Count]);
                obj.transform.localPosition = at;
                obj.transform.localRotation = turn;
                obj.transform.localScale = scale;
                if (kind == 1) obj.Add<MeshRenderer>().mesh = Mesh.Box(size);
                else if (kind == 2) skin.AddPart(obj.transform, Mesh.Box(size), at, turn, scale);
                made.Add(obj);
            }
            return RigBounds.Reach(root, out var centre, out var reach) && Farthest(root, centre) <= reach;
        }, iter: 300);
    }

    [Fact]
    public void A_piece_riding_a_bone_outside_the_character_gives_no_ball()
    {
        var engine = FixtureEngine.Create();
        var root = engine.scene.Create("Rig");
        var elsewhere = engine.scene.Create("Elsewhere");
        root.Add<SkinnedMeshRenderer>().AddPart(elsewhere.transform, Mesh.Box(1f, 1f, 1f), Vector3.Zero);
        Assert.False(RigBounds.Reach(root, out _, out _));
    }
}
