/*
 * Times one physics step of the same scene built twice, once from platform components and once
 * directly on Jitter2, and reports the platform's time and its ratio to the bare one. Both
 * builders read the Skeleton table and the position and rotation functions, so a change there
 * reaches both sides. Anything set inside one builder, such as friction, prop sizes or joint
 * limits, has to be matched in the other, or the ratio compares different scenes. Run builds,
 * warms up, times the two in alternation, and yields figures only after CheckSettled has passed
 * both.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Services;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hatchet.Desktop.Bench;

/// <summary>
/// Step cost of the physics: 20 ragdolls of 11 bodies and 10 character joints each plus 80 props on a ground, every
/// body kept awake, stepped at 0.02 s through the platform (components, transforms written back) and the same scene
/// built on bare Jitter2 by hand, in one run. The bare scene is the one place outside the platform that names Jitter2,
/// as it is the yardstick of the platform's own overhead.
/// </summary>
public static class PhysicsBench
{
    private const int RagdollCount = 20;
    private const int PropCount = 80;
    private const float Step = 0.02f;
    /// <summary>
    /// 300 steps of 0.02 s are 6 simulated seconds; the measured part covers another 20.
    /// </summary>
    private const int WarmUpSteps = 300;
    private const int MeasuredSteps = 1000;

    /// <summary>
    /// For a box the bone's size holds the full side lengths. For a capsule X is the radius, Y the
    /// whole length with its caps, and Z is unused.
    /// </summary>
    private enum Shape
    {
        Box,
        CapsuleX,
        CapsuleY,
    }

    /// <summary>
    /// One bone, as a rig has it: its origin is the joint to its parent (-1 for the hips), <c>offset</c> from the
    /// parent's origin; the collider sits at <c>center</c> in the bone's frame. Twist axis and limits in degrees.
    /// </summary>
    private readonly record struct Bone(string name, int parent, Vector3 offset, Vector3 center, Shape shape, Vector3 size, float mass, Vector3 twistAxis, float lowTwist, float highTwist, float swing1, float swing2);

    /// <summary>
    /// A parent must stand before its children, because both builders look it up by index in an
    /// array they are still filling. The arms mirror each other: the right one has the opposite
    /// twist axis, and its limits are the left one's negated and swapped, -70 to 10 against -10 to
    /// 70.
    /// </summary>
    private static readonly Bone[] Skeleton =
    {
        new("Hips", -1, Vector3.Zero, Vector3.Zero, Shape.Box, new(0.34f, 0.2f, 0.2f), 10f, Vector3.UnitY, 0f, 0f, 0f, 0f),
        new("Spine", 0, new(0f, 0.1f, 0f), new(0f, 0.17f, 0f), Shape.Box, new(0.32f, 0.34f, 0.2f), 10f, Vector3.UnitY, -20f, 20f, 30f, 20f),
        new("Head", 1, new(0f, 0.34f, 0f), new(0f, 0.14f, 0f), Shape.CapsuleY, new(0.11f, 0.28f, 0f), 4f, Vector3.UnitY, -40f, 25f, 25f, 25f),
        new("LeftArm", 1, new(-0.17f, 0.3f, 0f), new(-0.15f, 0f, 0f), Shape.CapsuleX, new(0.06f, 0.3f, 0f), 2f, -Vector3.UnitX, -70f, 10f, 70f, 40f),
        new("LeftFore", 3, new(-0.3f, 0f, 0f), new(-0.15f, 0f, 0f), Shape.CapsuleX, new(0.05f, 0.3f, 0f), 1.5f, -Vector3.UnitX, -90f, 0f, 10f, 10f),
        new("RightArm", 1, new(0.17f, 0.3f, 0f), new(0.15f, 0f, 0f), Shape.CapsuleX, new(0.06f, 0.3f, 0f), 2f, Vector3.UnitX, -10f, 70f, 70f, 40f),
        new("RightFore", 5, new(0.3f, 0f, 0f), new(0.15f, 0f, 0f), Shape.CapsuleX, new(0.05f, 0.3f, 0f), 1.5f, Vector3.UnitX, 0f, 90f, 10f, 10f),
        new("LeftThigh", 0, new(-0.1f, -0.1f, 0f), new(0f, -0.22f, 0f), Shape.CapsuleY, new(0.08f, 0.44f, 0f), 6f, -Vector3.UnitY, -20f, 70f, 30f, 20f),
        new("LeftCalf", 7, new(0f, -0.44f, 0f), new(0f, -0.22f, 0f), Shape.CapsuleY, new(0.07f, 0.44f, 0f), 4f, -Vector3.UnitY, -80f, 0f, 10f, 10f),
        new("RightThigh", 0, new(0.1f, -0.1f, 0f), new(0f, -0.22f, 0f), Shape.CapsuleY, new(0.08f, 0.44f, 0f), 6f, -Vector3.UnitY, -20f, 70f, 30f, 20f),
        new("RightCalf", 9, new(0f, -0.44f, 0f), new(0f, -0.22f, 0f), Shape.CapsuleY, new(0.07f, 0.44f, 0f), 4f, -Vector3.UnitY, -80f, 0f, 10f, 10f),
    };

    /// <summary>Builds both scenes, warms them up, then steps them in alternating rounds and returns the medians.</summary>
    public static IEnumerable<(string name, double value, string unit)> Run()
    {
        // The same scene twice: through the platform and on bare Jitter2.
        var engine = BuildPlatformScene();
        var bare = BuildBareScene();

        // Warm-up: JIT, and the ragdolls land on the ground.
        for (var i = 0; i < WarmUpSteps; i++)
        {
            engine.Frame(Step);
            bare.Step(Step, multiThread: false);
        }

        // The two step by turns, so that a busy moment of the machine falls on both alike.
        var platformTimes = new List<double>(MeasuredSteps);
        var bareTimes = new List<double>(MeasuredSteps);
        // Clears what building and warm-up left behind, so that a collection of that garbage is
        // less likely to land in a timed step.
        GC.Collect();
        for (var i = 0; i < MeasuredSteps; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Frame(Step);
            platformTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            start = Stopwatch.GetTimestamp();
            // Single-threaded, so the yardstick does not vary with the number of cores.
            bare.Step(Step, multiThread: false);
            bareTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        // A figure is only worth something if the scene held together.
        CheckSettled(engine.scene.FindAll<Rigidbody>().ConvertAll(rb => (Vector3)rb.position));
        // Only dynamic bodies, because the static ground at y -0.5 would fail the height check.
        // The platform's ground has no Rigidbody and so is not in its list.
        CheckSettled(bare.RigidBodies.Where(body => body.MotionType == MotionType.Dynamic).Select(body => (Vector3)body.Position).ToList());

        var platform = Median(platformTimes);
        yield return ("physics_step_ms", platform, "ms");
        // A ratio of 1.2 would mean that a platform step takes 20% longer than a bare one.
        yield return ("physics_overhead_ratio", platform / Median(bareTimes), "");
    }

    private static Engine BuildPlatformScene()
    {
        var engine = new Engine(EngineServices.Recording(BenchSamples.FreshDataDir()), seed: 11);
        // Counterpart of AllowDeactivation = false in the bare world. Resting bodies that fell
        // asleep would make the steps cheaper as the run goes on.
        engine.physics.allowSleeping = false;
        var scene = engine.scene;
        var ground = scene.Create("Ground");
        // The box is 1 m thick, so its upper face lies at y 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().size = new Vector3(80f, 1f, 80f);

        for (var r = 0; r < RagdollCount; r++)
        {
            var bones = new SceneObject[Skeleton.Length];
            for (var b = 0; b < Skeleton.Length; b++)
            {
                var bone = Skeleton[b];
                // Each bone hangs under its parent's transform, so the local offset is enough to
                // place it and the hips' rotation carries through the whole ragdoll.
                var obj = scene.Create(bone.name, bone.parent < 0 ? null : bones[bone.parent].transform);
                if (bone.parent < 0)
                {
                    obj.transform.position = RagdollPosition(r);
                    obj.transform.rotation = RagdollRotation(r);
                }
                else
                {
                    obj.transform.localPosition = bone.offset;
                }
                AddCollider(obj, bone);
                var rb = obj.Add<Rigidbody>();
                rb.mass = bone.mass;
                if (bone.parent >= 0)
                {
                    var joint = obj.Add<CharacterJoint>();
                    joint.connectedBody = bones[bone.parent].Get<Rigidbody>();
                    joint.axis = bone.twistAxis;
                    // The swing axis has to be perpendicular to the twist axis: bones that twist
                    // about Y take X, and the arms, which twist about X, take Y. The bare scene
                    // makes the same choice.
                    joint.swingAxis = MathF.Abs(bone.twistAxis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                    joint.lowTwistLimit = new SoftJointLimit(bone.lowTwist);
                    joint.highTwistLimit = new SoftJointLimit(bone.highTwist);
                    joint.swing1Limit = new SoftJointLimit(bone.swing1);
                    joint.swing2Limit = new SoftJointLimit(bone.swing2);
                }
                bones[b] = obj;
            }
        }

        for (var p = 0; p < PropCount; p++)
        {
            var prop = scene.Create("Prop");
            prop.transform.position = PropPosition(p);
            if (p % 2 == 0) prop.Add<BoxCollider>().size = new Vector3(0.5f);
            else
            {
                var capsule = prop.Add<CapsuleCollider>();
                capsule.radius = 0.2f;
                capsule.height = 0.8f;
            }
            prop.Add<Rigidbody>().mass = 3f;
        }
        return engine;
    }

    private static void AddCollider(SceneObject obj, Bone bone)
    {
        if (bone.shape == Shape.Box)
        {
            var box = obj.Add<BoxCollider>();
            box.size = bone.size;
            box.center = bone.center;
            return;
        }
        var capsule = obj.Add<CapsuleCollider>();
        capsule.center = bone.center;
        capsule.radius = bone.size.X;
        capsule.height = bone.size.Y;
        // Direction 0 lays the capsule along x, 1 along y.
        capsule.direction = bone.shape == Shape.CapsuleX ? 0 : 1;
    }

    /// <summary>The same bodies, shapes, masses, damping, friction, joints and ragdoll filter, written directly against Jitter2.</summary>
    private static World BuildBareScene()
    {
        // The same solver settings as the platform world, so the ratio measures our layer and nothing else.
        var world = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false, BroadPhaseFilter = new RagdollFilter(), SolverIterations = (4, 2) };
        // Turns a damping rate of 0.05 per second into the share lost in one step: 1 - 1 / 1.001,
        // about 0.000999. It depends on Step, so it follows a change of the step length.
        var angularDamping = 1f - 1f / (1f + 0.05f * Step);
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(80f, 1f, 80f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.Friction = 0.6f;
        ground.MotionType = MotionType.Static;

        for (var r = 0; r < RagdollCount; r++)
        {
            var turn = RagdollRotation(r);
            var bodies = new RigidBody[Skeleton.Length];
            var positions = new Vector3[Skeleton.Length];
            for (var b = 0; b < Skeleton.Length; b++)
            {
                var bone = Skeleton[b];
                // Without transform parents the joint positions are added up by hand, each offset
                // turned by the ragdoll's single rotation. Unturned, the head's joint would be 0.1
                // + 0.34 = 0.44 m above the hips.
                positions[b] = bone.parent < 0 ? RagdollPosition(r) : positions[bone.parent] + Vector3.Transform(bone.offset, turn);
                var body = world.CreateRigidBody();
                // Preserve skips the mass calculation here, since the next call sets it. That call
                // derives the inertia from the attached shapes, so the shape has to come first.
                body.AddShape(BareShape(bone.shape, bone.size), MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(bone.mass);
                body.Orientation = turn;
                // The body's origin is its centre of mass, so it goes to the collider's centre and
                // the shape needs no offset. The joint's own point stays in positions, for the
                // children and for the socket.
                body.Position = positions[b] + Vector3.Transform(bone.center, turn);
                body.Friction = 0.6f;
                body.Damping = (0f, angularDamping);
                // Counted from 1, because 0 means "no ragdoll" to the filter.
                body.Tag = r + 1;
                bodies[b] = body;
                if (bone.parent < 0) continue;
                var axis = Vector3.Transform(bone.twistAxis, turn);
                var swing = Vector3.Transform(MathF.Abs(bone.twistAxis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY, turn);
                // Three constraints together stand in for one character joint: the socket holds
                // the bones at the joint point, the twist limit bounds turning about the bone's
                // axis, and the cone bounds the swing. They are given in world space, so the body
                // must already have its position and orientation.
                var socket = world.CreateConstraint<BallSocket>(bodies[bone.parent], body);
                socket.Initialize(positions[b]);
                var twist = world.CreateConstraint<TwistAngle>(bodies[bone.parent], body);
                twist.Initialize(axis, axis, AngularLimit.FromDegree(bone.lowTwist, bone.highTwist));
                var cone = world.CreateConstraint<EllipticalConeLimit>(bodies[bone.parent], body);
                // The cross product gives the direction perpendicular to both axes. The floor of
                // 0.1 degrees keeps the cone from closing to nothing; the joints in the table have
                // at least 10.
                cone.Initialize(axis, Vector3.Cross(swing, axis), AngularLimit.FromDegree(0f, MathF.Max(bone.swing1, 0.1f)), AngularLimit.FromDegree(0f, MathF.Max(bone.swing2, 0.1f)));
            }
        }

        for (var p = 0; p < PropCount; p++)
        {
            var body = world.CreateRigidBody();
            // Jitter2 takes a capsule's length without its caps: 0.8 - 2 x 0.2 = 0.4 matches the
            // platform's height of 0.8.
            body.AddShape(p % 2 == 0 ? new BoxShape(0.5f) : new CapsuleShape(0.2f, 0.4f), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(3f);
            body.Position = PropPosition(p);
            body.Friction = 0.6f;
            body.Damping = (0f, angularDamping);
            body.Tag = 0;
        }
        return world;
    }

    /// <summary>
    /// The caps are taken off the length, so a thigh of 0.44 with radius 0.08 has a straight part
    /// of 0.28. Jitter2 capsules stand along y, so the remaining case, CapsuleX, is turned a
    /// quarter about z.
    /// </summary>
    private static RigidBodyShape BareShape(Shape shape, Vector3 size) => shape switch
    {
        Shape.Box => new BoxShape(size.X, size.Y, size.Z),
        Shape.CapsuleY => new CapsuleShape(size.X, size.Y - 2f * size.X),
        _ => new TransformedShape(new CapsuleShape(size.X, size.Y - 2f * size.X), JVector.Zero, JMatrix.CreateRotationZ(-MathF.PI / 2f)),
    };

    /// <summary>
    /// Five to a row, four rows, each row starting 0.4 m higher: r = 7 is column 2, row 1, at (0,
    /// 1.8, -1.5).
    /// </summary>
    private static Vector3 RagdollPosition(int r) => new((r % 5) * 2.5f - 5f, 1.4f + (r / 5) * 0.4f, (r / 5) * 2.5f - 4f);

    /// <summary>
    /// Angles in radians. Pitch cycles through -0.3, 0 and 0.3 and roll alternates between 0 and
    /// 0.2, so the ragdolls do not all land alike.
    /// </summary>
    private static Quaternion RagdollRotation(int r) => Quaternion.CreateFromYawPitchRoll(r * 0.7f, 0.3f * (r % 3 - 1), 0.2f * (r % 2));

    /// <summary>Props stand on the ground in a 10 x 8 grid beside the ragdolls.</summary>
    private static Vector3 PropPosition(int p) => new((p % 10) * 1.2f - 6f, 0.45f, (p / 10) * 1.2f + 7f);

    private static void CheckSettled(List<Vector3> positions)
    {
        foreach (var p in positions)
        {
            // Tests where bodies ended, not whether they are at rest: below -0.2 one has sunk
            // through the ground, above 3 or beyond 30 m sideways it was flung away.
            if (p.Y < -0.2f || p.Y > 3f || MathF.Abs(p.X) > 30f || MathF.Abs(p.Z) > 30f)
            {
                throw new InvalidOperationException($"the physics benchmark scene came apart: a body ended at {p}.");
            }
        }
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the steps is lost. For the 1000 samples it
    /// averages indices 499 and 500. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        var middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2.0;
    }

    /// <summary>Keeps bones of one ragdoll apart, as the platform's ragdoll rule does.</summary>
    private sealed class RagdollFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// True lets a pair go on to collision. Tags 3 and 3 are refused, 3 and 4 pass, and 0 with
        /// 0 passes, so props meet each other. The ground has no tag and counts as 0, as does a tag
        /// that is not an int.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var ragdollA = a.RigidBody.Tag is int ia ? ia : 0;
            var ragdollB = b.RigidBody.Tag is int ib ? ib : 0;
            return ragdollA == 0 || ragdollA != ragdollB;
        }
    }
}
