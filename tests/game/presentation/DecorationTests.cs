/*
 * Builds scenery through DecorationPrefab.Build in a bare engine from FixtureEngine and inspects
 * the resulting objects. Some checks look at the built hierarchy alone, while those on motion step
 * the engine and compare transforms before and after. Moving parts must have renderers that are
 * not static, and still scenery must keep static ones. Each test creates its own engine, so no
 * scene is shared between them.
 */
using System;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using Xunit;

namespace Hatchet.Game.Tests.Presentation;

public sealed class DecorationTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added kind is tested without a change here.
    /// </summary>
    public static TheoryData<DecorationKind> Kinds() => new(Enum.GetValues<DecorationKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_builds_an_unparented_root_at_the_origin_that_shows_something(DecorationKind kind)
    {
        var engine = FixtureEngine.Create();
        var root = DecorationPrefab.Build(engine.scene, new DecorationEntry { kind = kind, scale = 1.5f });
        Assert.Null(root.transform.parent);
        Assert.Equal(Vector3.Zero, root.transform.position);
        Assert.NotEmpty(root.GetAllInChildren<MeshRenderer>());
        // Nothing is asserted after these frames; they make the test fail if a component throws
        // while it starts or updates.
        engine.Run(3);
    }

    [Fact]
    public void A_bad_scale_is_refused_with_what_is_wrong()
    {
        var engine = FixtureEngine.Create();
        // Zero is the refused value, and the message must name the field so that whoever wrote the
        // entry can find the mistake.
        var scale = Assert.Throws<ArgumentException>(() => DecorationPrefab.Build(engine.scene, new DecorationEntry { kind = DecorationKind.rock, scale = 0f }));
        Assert.Contains("scale", scale.Message);
    }

    [Fact]
    public void Windmill_sails_spin_and_clouds_drift_to_and_fro_while_still_scenery_stays_put()
    {
        var engine = FixtureEngine.Create();
        var windmill = DecorationPrefab.Build(engine.scene, new DecorationEntry { kind = DecorationKind.windmill });
        var cloud = DecorationPrefab.Build(engine.scene, new DecorationEntry { kind = DecorationKind.cloud });
        var pine = DecorationPrefab.Build(engine.scene, new DecorationEntry { kind = DecorationKind.pine });
        var sails = windmill.FindChild("Look/Sails")!;
        var puffs = cloud.FindChild("Look")!;
        // One frame lets the components start before the reference pose is taken.
        engine.Run(1);
        var start = puffs.transform.position;
        var sailTurn = sails.transform.localRotation;
        var farthest = 0f;
        // 1800 frames of 1/60 s make 30 seconds, long enough for the slow drift to come near its
        // far end.
        for (var i = 0; i < 60 * 30; i++)
        {
            engine.Run(1);
            // The largest distance is kept because a cloud that drifts to and fro may be back near
            // its start when the loop ends.
            farthest = MathF.Max(farthest, Vector3.Distance(start, puffs.transform.position));
        }
        Assert.True(EulerMath.Angle(sailTurn, sails.transform.localRotation) > 1f);
        // The lower bound proves a real drift and the upper one caps it at 4 units, with 0.001 for
        // rounding.
        Assert.InRange(farthest, 3f, 4.001f);
        Assert.All(pine.GetAllInChildren<MeshRenderer>(), r => Assert.True(r.isStatic));
        Assert.All(sails.GetAllInChildren<MeshRenderer>(), r => Assert.False(r.isStatic));
    }

    [Fact]
    public void The_entrys_motion_spins_slides_and_turns_the_decoration_and_keeps_it_out_of_static_geometry()
    {
        var engine = FixtureEngine.Create();
        var crystal = DecorationPrefab.Build(engine.scene, new DecorationEntry
        {
            kind = DecorationKind.crystal,
            motion = new MotionEntry { rotate = new[] { 0f, 1f, 0f }, rotationSpeed = 90f, move = new[] { 0f, 1f, 0f }, moveDistance = 0.3f, movementSpeed = 0.5f, randomRotation = true },
        });
        Assert.NotNull(crystal.Get<RandomRotation>());
        Assert.All(crystal.GetAllInChildren<MeshRenderer>(), r => Assert.False(r.isStatic));
        engine.Run(1);
        var heading = crystal.transform.localEulerAngles.Y;
        var highest = 0f;
        for (var i = 0; i < 240; i++)
        {
            engine.Run(1);
            // Checked in every frame, since the slide must stay within the moveDistance of 0.3
            // from the origin at all times, not just at the end.
            Assert.True(crystal.transform.localPosition.Length() <= 0.3001f);
            highest = MathF.Max(highest, crystal.transform.localPosition.Y);
        }
        Assert.True(highest > 0.2f);
        Assert.NotEqual(heading, crystal.transform.localEulerAngles.Y);

        // A motion entry with nothing but randomRotation set gets the RandomRotation component and
        // no PropsMovement.
        var still = DecorationPrefab.Build(engine.scene, new DecorationEntry { kind = DecorationKind.rock, motion = new MotionEntry { randomRotation = true } });
        Assert.Null(still.Get<PropsMovement>());
        Assert.NotNull(still.Get<RandomRotation>());
    }

    [Fact]
    public void Rocks_differ_by_placement_and_are_the_same_every_time_at_one_place()
    {
        // Each call builds a fresh engine with the same default seed, so x is the one input that
        // differs between calls. The vertices are compared one by one as an array.
        static Vector3[] Shape(float x)
        {
            var engine = FixtureEngine.Create();
            var rock = DecorationPrefab.Build(engine.scene, new DecorationEntry { kind = DecorationKind.rock, position = new[] { x, 0f, 3f } });
            return rock.GetInChildren<MeshRenderer>()!.mesh!.vertices.ToArray();
        }
        Assert.Equal(Shape(1f), Shape(1f));
        Assert.NotEqual(Shape(1f), Shape(7f));
    }
}
