using System.Collections.Generic;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Hatchet.Platform.Physics;

/// <summary>
/// A bare Jitter world with copies of a physics world's bodies as they stand (shapes, masses, poses, velocities,
/// motion types, sleep), the constraints of its joints, its solver settings and nothing of the platform but a ragdoll
/// filter: what the same scene costs Jitter alone. Each step drives its kinematic bodies with the velocities the
/// source gave its own in its last step. Made by the benchmarks, side by side with the game.
/// </summary>
public sealed class PhysicsMirror
{
    private readonly World world;
    private readonly List<(RigidBody source, RigidBody copy)> driven = new();

    /// <summary>Copies the source as it stands now.</summary>
    public PhysicsMirror(PhysicsWorld source)
    {
        source.EnsureReady();
        var from = source.jitter;
        world = new World
        {
            SolveMode = from.SolveMode,
            SolverIterations = from.SolverIterations,
            SubstepCount = from.SubstepCount,
            Gravity = from.Gravity,
            AllowDeactivation = from.AllowDeactivation,
        };
        world.BroadPhaseFilter = new GroupFilter();
        var copies = new Dictionary<RigidBody, RigidBody> { [from.NullBody] = world.NullBody };
        foreach (var body in from.RigidBodies)
        {
            if (body == from.NullBody) continue;
            var copy = world.CreateRigidBody();
            var group = 0;
            foreach (var shape in body.Shapes)
            {
                if (shape is ColliderShape { isTrigger: true }) continue;
                if (shape is ColliderShape own) group = own.group;
                copy.AddShape(Copy(shape), MassInertiaUpdateMode.Preserve);
            }
            copy.Tag = group;
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            copy.Friction = body.Friction;
            copy.Damping = body.Damping;
            copy.AffectedByGravity = body.AffectedByGravity;
            if (body.MotionType == MotionType.Dynamic) copy.SetMassInertia(body.InverseInertia, 1f / body.Mass, true);
            copy.MotionType = body.MotionType;
            if (body.MotionType != MotionType.Static)
            {
                copy.Velocity = body.Velocity;
                copy.AngularVelocity = body.AngularVelocity;
                copy.SetActivationState(body.IsActive);
            }
            if (body.MotionType == MotionType.Kinematic) driven.Add((body, copy));
            copies[body] = copy;
        }
        foreach (var joint in source.jointList)
        {
            if (joint.builtOwn?.body is not { } child || !copies.TryGetValue(child, out var childCopy)) continue;
            var parent = joint.builtConnected?.body ?? from.NullBody;
            if (copies.TryGetValue(parent, out var parentCopy)) joint.CopyInto(world, parentCopy, childCopy);
        }
    }

    /// <summary>Bodies copied, static ones included.</summary>
    public int bodyCount => world.RigidBodies.Count - 1;

    /// <summary>One step on this thread, the kinematic bodies driven as the source drove its own.</summary>
    public void Step(float dt)
    {
        foreach (var (source, copy) in driven)
        {
            if (!source.IsValid) continue;
            copy.Velocity = source.Velocity;
            copy.AngularVelocity = source.AngularVelocity;
        }
        world.Step(dt, multiThread: false);
    }

    private static RigidBodyShape Copy(RigidBodyShape shape) => shape switch
    {
        TransformedShape placed => new TransformedShape(Copy(placed.OriginalShape), placed.Translation, placed.Transformation),
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        _ => new SphereShape(0.1f),
    };

    /// <summary>Shapes of one ragdoll never touch; everything else does.</summary>
    private sealed class GroupFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || a.RigidBody.Tag is not int ga || b.RigidBody.Tag is not int gb || ga == 0 || ga != gb;
    }
}
