using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Platform.Tests.Physics;

public sealed class RagdollTests
{
    /// <summary>A rig's bones: name, parent, origin from the parent's origin, collider centre, capsule direction (-1 for a box), size, twist axis.</summary>
    private static readonly (string name, int parent, Vector3 offset, Vector3 center, int direction, Vector3 size, Vector3 axis)[] Rig =
    {
        ("Hips", -1, Vector3.Zero, Vector3.Zero, -1, new(0.34f, 0.2f, 0.2f), Vector3.UnitY),
        ("Spine", 0, new(0f, 0.1f, 0f), new(0f, 0.17f, 0f), -1, new(0.32f, 0.34f, 0.2f), Vector3.UnitY),
        ("Head", 1, new(0f, 0.34f, 0f), new(0f, 0.14f, 0f), 1, new(0.11f, 0.28f, 0f), Vector3.UnitY),
        ("LeftArm", 1, new(-0.17f, 0.3f, 0f), new(-0.15f, 0f, 0f), 0, new(0.06f, 0.3f, 0f), -Vector3.UnitX),
        ("LeftFore", 3, new(-0.3f, 0f, 0f), new(-0.15f, 0f, 0f), 0, new(0.05f, 0.3f, 0f), -Vector3.UnitX),
        ("RightArm", 1, new(0.17f, 0.3f, 0f), new(0.15f, 0f, 0f), 0, new(0.06f, 0.3f, 0f), Vector3.UnitX),
        ("RightFore", 5, new(0.3f, 0f, 0f), new(0.15f, 0f, 0f), 0, new(0.05f, 0.3f, 0f), Vector3.UnitX),
        ("LeftThigh", 0, new(-0.1f, -0.1f, 0f), new(0f, -0.22f, 0f), 1, new(0.08f, 0.44f, 0f), -Vector3.UnitY),
        ("LeftCalf", 7, new(0f, -0.44f, 0f), new(0f, -0.22f, 0f), 1, new(0.07f, 0.44f, 0f), -Vector3.UnitY),
        ("RightThigh", 0, new(0.1f, -0.1f, 0f), new(0f, -0.22f, 0f), 1, new(0.08f, 0.44f, 0f), -Vector3.UnitY),
        ("RightCalf", 9, new(0f, -0.44f, 0f), new(0f, -0.22f, 0f), 1, new(0.07f, 0.44f, 0f), -Vector3.UnitY),
    };

    /// <summary>A skeleton standing 3 m above the ground, every bone kinematic as while animated; nothing else near.</summary>
    private static (PhysicsFixture f, List<SceneObject> bones) AnimatedSkeleton()
    {
        var f = new PhysicsFixture();
        f.Ground(-2f);
        var bones = BuildRagdoll(f, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        foreach (var bone in bones) bone.Get<Rigidbody>()!.isKinematic = true;
        return (f, bones);
    }

    private static List<SceneObject> BuildRagdoll(PhysicsFixture f, Vector3 at, Quaternion turn)
    {
        var bones = new List<SceneObject>();
        foreach (var (name, parent, offset, center, direction, size, axis) in Rig)
        {
            var bone = f.scene.Create(name, parent < 0 ? null : bones[parent].transform);
            if (parent < 0) bone.transform.SetPositionAndRotation(at, turn);
            else bone.transform.localPosition = offset;
            if (direction < 0)
            {
                var box = bone.Add<BoxCollider>();
                box.size = size;
                box.center = center;
            }
            else
            {
                var capsule = bone.Add<CapsuleCollider>();
                capsule.direction = direction;
                capsule.radius = size.X;
                capsule.height = size.Y;
                capsule.center = center;
            }
            bone.Add<Rigidbody>().mass = 3f;
            if (parent >= 0)
            {
                var joint = bone.Add<CharacterJoint>();
                joint.connectedBody = bones[parent].Get<Rigidbody>();
                joint.axis = axis;
                joint.swingAxis = MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                joint.lowTwistLimit = new SoftJointLimit(-20f);
                joint.highTwistLimit = new SoftJointLimit(20f);
                joint.swing1Limit = new SoftJointLimit(60f);
                joint.swing2Limit = new SoftJointLimit(30f);
            }
            bones.Add(bone);
        }
        return bones;
    }

    [Fact]
    public void A_dropped_ragdoll_lands_holds_together_and_falls_asleep()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var bones = BuildRagdoll(f, new Vector3(0f, 1.5f, 0f), Quaternion.CreateFromYawPitchRoll(0.5f, 0.4f, 0.2f));
        var sockets = bones.Skip(1).Select(b => (bone: b, parent: b.transform.parent!, offset: b.transform.localPosition)).ToList();
        // Each bone's origin is its socket, which the parent holds where the rig put it.
        float WorstGap() => sockets.Max(s => Vector3.Distance(s.parent.TransformPoint(s.offset), s.bone.transform.position));
        var worstGap = 0f;
        for (var i = 0; i < 1500; i++)
        {
            f.Steps(1);
            worstGap = MathF.Max(worstGap, WorstGap());
        }

        // The landing stretches the sockets a little; at rest they close.
        Assert.True(worstGap < 0.08f, $"sockets held within {worstGap} m");
        Assert.True(WorstGap() < 0.005f, $"sockets closed to {WorstGap()} m at rest");
        Assert.All(bones, b => Assert.InRange(b.transform.position.Y, 0f, 0.6f));
        Assert.All(bones, b => Assert.True(b.Get<Rigidbody>()!.IsSleeping(), $"{b.name} asleep"));
    }

    /// <summary>
    /// An animated skeleton with nothing near it is left out of the step; whatever then asks for it must still meet
    /// every bone where the animation has put it, not where the last step left it: in the step after it dozed off,
    /// before Jitter has put it to sleep, and later, when it sleeps and its shapes have left the bounds tree.
    /// </summary>
    [Theory]
    [InlineData("ray", 1)]
    [InlineData("sphere", 1)]
    [InlineData("trigger", 1)]
    [InlineData("ragdoll", 1)]
    [InlineData("ray", 30)]
    [InlineData("sphere", 30)]
    [InlineData("trigger", 30)]
    [InlineData("ragdoll", 30)]
    [InlineData("ray", 150)]
    [InlineData("sphere", 150)]
    [InlineData("trigger", 150)]
    [InlineData("ragdoll", 150)]
    [InlineData("destroy", 150)]
    public void An_animated_skeleton_left_alone_is_met_where_its_bones_now_stand(string probe, int idleSteps)
    {
        var (f, bones) = AnimatedSkeleton();
        f.Steps(idleSteps);
        // The animation moves the whole skeleton 3 m aside between two steps.
        bones[0].transform.position = new Vector3(3f, 1f, 0f);
        var head = bones[2].transform.TransformPoint(new Vector3(0f, 0.14f, 0f));
        switch (probe)
        {
            case "ray":
                Assert.True(f.physics.Raycast(head + new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));
                Assert.Equal("Head", hit.collider.sceneObject.name);
                Assert.False(f.physics.Raycast(new Vector3(0f, 1.4f, -5f), Vector3.UnitZ, out _, 10f), "nothing is left at the old place");
                break;
            case "sphere":
                Assert.Contains(f.physics.OverlapSphere(head, 0.05f), c => c.sceneObject.name == "Head");
                break;
            case "trigger":
                var axe = f.Box("Axe", head + new Vector3(0f, 0f, -6f), new Vector3(0.1f, 0.1f, 0.1f), Motion.Kinematic, trigger: true, gravity: false);
                axe.Add<Mover>().velocity = new Vector3(0f, 0f, 8f);
                var log = axe.Add<TriggerLog>();
                f.Steps(60);
                Assert.Equal("Head", log.calls.First(c => c.kind == "enter").other);
                break;
            case "ragdoll":
                foreach (var bone in bones) bone.Get<Rigidbody>()!.isKinematic = false;
                f.Steps(1);
                PhysicsFixture.AssertNear(new Vector3(3f, 1f, 0f), bones[0].transform.position, 0.05f, "hips after the first free step");
                f.Steps(40);
                Assert.True(bones[0].transform.position.Y < 0f, $"the freed skeleton falls, its hips at {bones[0].transform.position.Y} m");
                break;
            case "destroy":
                var before = f.physics.bodyCount;
                f.scene.Destroy(bones[0]);
                f.Steps(2);
                Assert.Equal(before - bones.Count, f.physics.bodyCount);
                break;
        }
    }

    /// <summary>
    /// A dozing skeleton stands still, so it sleeps in Jitter within a few steps instead of after Jitter's second of
    /// rest; and so it does again when a query passing by has woken it and it dozes off once more.
    /// </summary>
    [Fact]
    public void A_dozing_skeleton_sleeps_at_once_and_again_after_a_query_woke_it()
    {
        var (f, bones) = AnimatedSkeleton();
        f.Steps(5);
        Assert.All(bones, b => Assert.True(b.Get<Rigidbody>()!.IsSleeping(), $"{b.name} asleep after five steps"));

        // The ray passes by, so the skeleton wakes to be met where it stands; nothing else comes near.
        Assert.False(f.physics.Raycast(new Vector3(1.5f, 1.4f, -5f), Vector3.UnitZ, out _, 10f));
        Assert.All(bones, b => Assert.False(b.Get<Rigidbody>()!.dozing, $"{b.name} woken by the query"));
        f.Steps(4);
        Assert.All(bones, b => Assert.True(b.Get<Rigidbody>()!.dozing && b.Get<Rigidbody>()!.IsSleeping(), $"{b.name} dozing and asleep again"));
    }

    /// <summary>
    /// Game code placing one bone of a dozing skeleton wakes all of it: a skeleton's bodies are stepped all or none,
    /// and a bone left awake in a dozing skeleton would stay where it was placed while its object moved on.
    /// </summary>
    [Fact]
    public void A_bone_of_a_dozing_skeleton_placed_by_hand_is_found_where_the_animation_takes_it()
    {
        var (f, bones) = AnimatedSkeleton();
        f.Steps(5);
        var head = bones[2].Get<Rigidbody>()!;
        Assert.True(head.dozing);

        head.position = head.transform.position + new Vector3(0f, 0.05f, 0f);
        Assert.All(bones, b => Assert.False(b.Get<Rigidbody>()!.dozing, $"{b.name} woken with the placed head"));
        for (var step = 1; step <= 3; step++)
        {
            bones[0].transform.position = new Vector3(0.5f * step, 1f, 0f);
            f.Steps(1);
            PhysicsFixture.AssertNear(head.transform.position, head.position, 1e-3f, $"head after step {step}");
        }
    }

    /// <summary>
    /// An awake, walking skeleton whose bones leave the broad phase while nothing can reach them must meet a falling
    /// box, a flying trigger and a ray exactly as if every bone had stayed: same poses, same reports, same hits.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("trigger")]
    [InlineData("ray")]
    public void Shelving_the_bones_of_an_awake_skeleton_changes_nothing_it_meets(string probe)
    {
        var (kept, _) = WalkIntoThings(probe, shelving: false);
        var (shelved, anyShelved) = WalkIntoThings(probe, shelving: true);
        Assert.True(anyShelved, "some bone left the broad phase");
        Assert.Equal(kept, shelved);
    }

    /// <summary>
    /// A skeleton near fixed triggers (traps) dozes while no bone can reach one, yet the triggers report exactly the
    /// bones, steps and hooks they report of a skeleton that never dozes: walking over a trap on the floor while its
    /// arm swings in and out of one at shoulder height, and standing in a trap until the animation puts it 3 m aside
    /// at once, which must not leave its bodies behind in the trap; and standing still while a trap is moved under it.
    /// </summary>
    [Theory]
    [InlineData("walk")]
    [InlineData("jump")]
    [InlineData("trap")]
    public void A_skeleton_dozing_near_fixed_triggers_is_reported_as_an_awake_one_would_be(string move)
    {
        var (awake, _) = NearTraps(move, allowDozing: false);
        var (dozing, dozedSteps) = NearTraps(move, allowDozing: true);
        Assert.Contains(move switch { "walk" => "enter:RightFore", "jump" => ":LeftCalf", _ => "enter:LeftCalf" }, awake);
        Assert.True(dozedSteps > 50, $"dozed for {dozedSteps} steps");
        Assert.Equal(awake, dozing);
    }

    private static (string reports, int dozedSteps) NearTraps(string move, bool allowDozing)
    {
        var f = new PhysicsFixture();
        f.physics.allowDozing = allowDozing;
        f.Ground();
        var bones = BuildRagdoll(f, new Vector3(move switch { "walk" => 0f, "jump" => 3.5f, _ => 0.5f }, 1.05f, 0f), Quaternion.Identity);
        foreach (var bone in bones) bone.Get<Rigidbody>()!.isKinematic = true;
        if (move == "walk")
        {
            bones[0].Add<Mover>().velocity = new Vector3(0.6f, 0f, 0f);
            bones[5].Add<Swing>();
        }
        var floor = f.Box("Floor trap", new Vector3(3.5f, 0.15f, 0f), new Vector3(0.6f, 0.2f, 1f), Motion.Static, trigger: true).Add<TriggerLog>();
        var side = f.Box("Side trap", new Vector3(1.5f, 1.45f, 0.38f), new Vector3(0.4f, 0.4f, 0.3f), Motion.Static, trigger: true).Add<TriggerLog>();
        var dozed = 0;
        for (var i = 0; i < 500; i++)
        {
            if (move == "jump" && i == 60) bones[0].transform.position += new Vector3(3f, 0f, 0f);
            if (move == "trap" && i == 100) floor.transform.position = new Vector3(0.5f, 0.15f, 0f);
            f.Steps(1);
            if (bones[0].Get<Rigidbody>()!.dozing) dozed++;
        }
        string Reports(TriggerLog log) => string.Join(",", log.calls.Select(c => $"{c.frame}:{c.kind}:{c.other}"));
        return ($"{Reports(floor)} | {Reports(side)}", dozed);
    }

    /// <summary>Swings its bone forward and back about the vertical, as an arm swings in a walk.</summary>
    private sealed class Swing : Behaviour
    {
        protected internal override void OnFrame() =>
            transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.4f * MathF.Sin(Time.time * 2.5f));
    }

    private static (string outcome, bool anyShelved) WalkIntoThings(string probe, bool shelving)
    {
        var f = new PhysicsFixture();
        f.physics.awakeShelvingStart = shelving ? 0 : int.MaxValue;
        f.Ground();
        var bones = BuildRagdoll(f, new Vector3(0f, 1.05f, 0f), Quaternion.Identity);
        foreach (var bone in bones) bone.Get<Rigidbody>()!.isKinematic = true;
        bones[0].Add<Mover>().velocity = new Vector3(0.5f, 0f, 0f);
        // A box falls past the right arm and stays awake long enough to keep the skeleton awake.
        var box = f.Box("Box", new Vector3(0.75f, 3.5f, 0.02f), new Vector3(0.25f, 0.25f, 0.25f), Motion.Dynamic);
        TriggerLog? log = null;
        if (probe == "trigger")
        {
            var axe = f.Box("Axe", new Vector3(0.2f, 1.55f, -3f), new Vector3(0.1f, 0.1f, 0.1f), Motion.Kinematic, trigger: true, gravity: false);
            axe.Add<Mover>().velocity = new Vector3(0f, 0f, 6f);
            log = axe.Add<TriggerLog>();
        }
        var outcome = new System.Text.StringBuilder();
        var anyShelved = false;
        for (var i = 0; i < 90; i++)
        {
            f.Steps(1);
            anyShelved |= bones.Any(b => b.Get<Rigidbody>()!.shelved);
            if (probe == "ray" && i % 10 == 5)
            {
                var head = bones[2].transform.TransformPoint(new Vector3(0f, 0.14f, 0f));
                var found = f.physics.Raycast(head + new Vector3(0f, 0f, -4f), Vector3.UnitZ, out var hit);
                outcome.Append(found ? $"{hit.collider.sceneObject.name}@{hit.point.X:R},{hit.point.Y:R},{hit.point.Z:R};" : "miss;");
            }
        }
        var p = box.transform.position;
        var q = box.transform.rotation;
        outcome.Append($"box {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R};");
        if (log != null) outcome.Append(string.Join(",", log.calls.Select(c => $"{c.frame}:{c.kind}:{c.other}")));
        return (outcome.ToString(), anyShelved);
    }
}
