using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hatchet.Platform.Physics;

/// <summary>
/// A rigid body. The colliders on its object and below it (down to the next rigid body) are its shapes, placed so
/// that the body's origin is their centre of mass. A dynamic body moves under gravity, forces and contacts and writes
/// its object's transform after every physics step; a kinematic body follows its transform, driven there by velocity
/// each step so that it pushes dynamic bodies on its way. Switching to kinematic stops the body; switching back keeps
/// the velocity the drive gave it.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool isKinematicValue;
    private float massValue = 1f;
    private bool useGravityValue = true;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool detectCollisionsValue = true;

    // Jitter's own resting thresholds, linear m/s and angular rad/s.
    private float sleepThresholdValue = DefaultSleepThreshold;
    private float sleepAngularThresholdValue = DefaultSleepThreshold;

    // Velocities set while the body is not in the world, handed over when it joins.
    private Vector3 restingVelocity;
    private Vector3 restingAngularVelocity;

    internal PhysicsWorld? world;
    internal RigidBody? body;
    internal int id;
    internal int depth;
    internal int group;

    // Grouping: the top-most body at or above this one, the union link of a top-most body, and the passes that last set them.
    internal Rigidbody? groupTop;
    internal Rigidbody? groupUp;
    internal int topPass;
    internal int jointedPass;

    /// <summary>Added since the last grouping; see the structural refresh.</summary>
    internal bool awaitingGroup;
    internal bool layoutDirty = true;

    /// <summary>Whether every built collider sits on the body's own transform: then only a world scale can move their layout.</summary>
    internal bool layoutOnOwnTransform;

    /// <summary>The scene's scale and hierarchy versions when the layout was last found unmoved; -1 until then.</summary>
    internal int layoutScaleVersion = -1, layoutHierarchyVersion = -1;
    internal bool wakeRequested;

    /// <summary>Set by <see cref="Sleep"/> until the next step has run with resting speeds that nothing exceeds.</summary>
    internal bool sleepForced;

    /// <summary>Whether the body dozes with its skeleton: Jitter holds an old pose, the object the true one.</summary>
    internal bool dozing;

    /// <summary>Whether the dozing body sleeps with its shapes out of the bounds tree; see <see cref="PhysicsWorld"/>'s dozing.</summary>
    internal bool shelved;

    /// <summary>Whether the last regrouping put the body in a skeleton's list, which steps it while the skeleton is awake.</summary>
    internal bool inRig;

    /// <summary>Metres from the body's centre within which all its shapes lie at any turn; 0 until measured, again after its shapes are rebuilt.</summary>
    internal float reachRadius;

    /// <summary>Whether one of the body's shapes is a trigger; such a body is never shelved, as the trigger scan reads its bounds.</summary>
    internal bool hasTrigger;

    // For shelving: the last step in which the drive gave the body a velocity, the first of the steps in a row that
    // it did, and how far its shapes may move in this step.
    internal long movingStep = -2;
    internal long steadyFrom;
    internal float stepTravel;

    /// <summary>Where the body's origin (the centre of mass) sits in the object's frame, unscaled.</summary>
    internal Vector3 centerOfMassLocal;

    /// <summary>Colliders this body owns, from the last structural refresh, in creation order.</summary>
    internal readonly List<Collider> members = new();

    /// <summary>The colliders built into the body's shapes, in shape order.</summary>
    internal readonly List<Collider> built = new();

    // The transform pose last written or read, to notice when game code has moved a dynamic body's object.
    internal Vector3 writtenPosition;
    internal Quaternion writtenRotation = Quaternion.Identity;

    // Continuous forces gathered until the next step, in world space.
    internal Vector3 queuedForce;
    internal Vector3 queuedTorque;
    internal Vector3 queuedAcceleration;
    internal Vector3 queuedAngularAcceleration;
    internal bool hasQueued;

    /// <summary>Kinematic bodies follow their transforms and ignore forces; see the class summary for the switch.</summary>
    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value) return;
            isKinematicValue = value;
            ClearQueued();
            if (body == null) return;
            world!.Unshelve(this);
            if (value)
            {
                // A kinematic body sleeps only at exactly zero velocity, and it must not drift on leftovers.
                body.MotionType = MotionType.Kinematic;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else
            {
                body.MotionType = MotionType.Dynamic;
                writtenPosition = position;
                writtenRotation = rotation;
            }
        }
    }

    /// <summary>Total mass in kilograms, spread over the solid shapes in proportion to their volumes.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number of kilograms.");
            if (massValue == value) return;
            massValue = value;
            MarkLayoutDirty();
        }
    }

    public bool useGravity
    {
        get => useGravityValue;
        set
        {
            useGravityValue = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second: each step the velocity is divided by 1 + drag × step.</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>The resting speeds a body starts with: below both for a second, it and what it touches may sleep.</summary>
    public const float DefaultSleepThreshold = 0.316f;

    /// <summary>
    /// Below this speed (m/s) and <see cref="sleepAngularThreshold"/> for a second, the body counts as resting, and
    /// once everything joined to it or touching it rests they all sleep until something wakes them.
    /// </summary>
    public float sleepThreshold
    {
        get => sleepThresholdValue;
        set
        {
            sleepThresholdValue = MathF.Max(0f, value);
            ApplySleepThresholds();
        }
    }

    /// <summary>The turning speed (rad/s) below which the body counts as resting; see <see cref="sleepThreshold"/>.</summary>
    public float sleepAngularThreshold
    {
        get => sleepAngularThresholdValue;
        set
        {
            sleepAngularThresholdValue = MathF.Max(0f, value);
            ApplySleepThresholds();
        }
    }

    /// <summary>Angular drag per second, as <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>False takes the body's shapes out of contacts and trigger reports; queries still see them.</summary>
    public bool detectCollisions
    {
        get => detectCollisionsValue;
        set
        {
            if (detectCollisionsValue == value) return;
            detectCollisionsValue = value;
            foreach (var c in built)
            {
                if (c.shape != null) c.shape.detectCollisions = value;
            }
            if (value) WakeUp();
        }
    }

    /// <summary>Velocity of the centre of mass in metres per second, world space.</summary>
    public Vector3 velocity
    {
        get => body?.Velocity ?? restingVelocity;
        set
        {
            EnsureReady();
            if (!Finite(value, nameof(velocity))) return;
            if (body == null) restingVelocity = value;
            else if (!isKinematicValue) body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body?.AngularVelocity ?? restingAngularVelocity;
        set
        {
            EnsureReady();
            if (!Finite(value, nameof(angularVelocity))) return;
            if (body == null) restingAngularVelocity = value;
            else if (!isKinematicValue) body.AngularVelocity = value;
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => body == null || dozing ? transform.TransformPoint(centerOfMassLocal) : body.Position;

    /// <summary>The body's pose: its object's world position. Setting it places body and object there at once.</summary>
    public Vector3 position
    {
        get => body == null || dozing ? transform.position : (Vector3)body.Position - Vector3.Transform(centerOfMassLocal, body.Orientation);
        set
        {
            transform.position = value;
            world?.PlaceBody(this);
        }
    }

    /// <summary>The body's world rotation. Setting it turns body and object at once.</summary>
    public Quaternion rotation
    {
        get => body == null || dozing ? transform.rotation : body.Orientation;
        set
        {
            transform.rotation = value;
            world?.PlaceBody(this);
        }
    }

    /// <summary>Adds a force through the centre of mass; see <see cref="ForceMode"/>. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsForces() || !Finite(force, nameof(AddForce))) return;
        switch (mode)
        {
            case ForceMode.Force:
                queuedForce += force;
                hasQueued = true;
                break;
            case ForceMode.Acceleration:
                queuedAcceleration += force;
                hasQueued = true;
                break;
            case ForceMode.Impulse:
                var impulse = (JVector)force;
                body!.ApplyImpulse(in impulse);
                break;
            case ForceMode.VelocityChange:
                body!.Velocity = body.Velocity + (JVector)force;
                Wake();
                break;
        }
    }

    /// <summary>Adds a force at a world point, so that it also turns the body; see <see cref="ForceMode"/>.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsForces() || !Finite(force, nameof(AddForceAtPosition)) || !Finite(position, nameof(AddForceAtPosition))) return;
        switch (mode)
        {
            case ForceMode.Force:
                AddForce(force);
                AddTorque(Vector3.Cross(position - (Vector3)body!.Position, force));
                break;
            case ForceMode.Impulse:
                var impulse = (JVector)force;
                var at = (JVector)position;
                body!.ApplyImpulse(in impulse, in at);
                break;
            case ForceMode.Acceleration:
                AddForceAtPosition(force * massValue, position, ForceMode.Force);
                break;
            case ForceMode.VelocityChange:
                AddForceAtPosition(force * massValue, position, ForceMode.Impulse);
                break;
        }
    }

    /// <summary>Adds a torque about world axes: newton-metres over the next step, an angular impulse, or (the mass-free modes) radians per second squared or per second.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsForces() || !Finite(torque, nameof(AddTorque))) return;
        switch (mode)
        {
            case ForceMode.Force:
                queuedTorque += torque;
                hasQueued = true;
                break;
            case ForceMode.Acceleration:
                queuedAngularAcceleration += torque;
                hasQueued = true;
                break;
            case ForceMode.Impulse:
                body!.AngularVelocity = body.AngularVelocity + (JVector)ApplyInverseInertia(torque);
                Wake();
                break;
            case ForceMode.VelocityChange:
                body!.AngularVelocity = body.AngularVelocity + (JVector)torque;
                Wake();
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from a blast at <paramref name="centre"/>. The push acts at the body's point
    /// nearest the centre and falls off linearly from full at the centre to nothing at <paramref name="radius"/>;
    /// beyond it the body is untouched (a radius of 0 pushes fully at any distance). A positive
    /// <paramref name="upwardsModifier"/> moves the apparent centre down by that much, so bodies are thrown upward.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsForces() || !Finite(new Vector3(force, radius, upwardsModifier), nameof(AddExplosionForce)) || !Finite(centre, nameof(AddExplosionForce))) return;
        var centreOfMass = (Vector3)body!.Position;
        var point = centreOfMass;
        var nearest = float.PositiveInfinity;
        foreach (var c in built)
        {
            if (c.shape == null || c.isTrigger) continue;
            var p = c.ClosestPoint(centre);
            var d = Vector3.DistanceSquared(p, centre);
            if (d < nearest)
            {
                nearest = d;
                point = p;
            }
        }
        var distance = float.IsPositiveInfinity(nearest) ? Vector3.Distance(centreOfMass, centre) : MathF.Sqrt(nearest);
        var falloff = 1f;
        if (radius > 0f)
        {
            if (distance > radius) return;
            falloff = 1f - distance / radius;
        }
        var origin = centre - Vector3.UnitY * upwardsModifier;
        var direction = point - origin;
        if (direction.LengthSquared() < VectorMath.TinyLengthSquared)
        {
            // The centre lies inside the body: push the centre of mass away from it instead.
            point = centreOfMass;
            direction = centreOfMass - origin;
        }
        direction = VectorMath.NormalizedOr(direction, Vector3.UnitY);
        AddForceAtPosition(direction * (force * falloff), point, mode);
    }

    /// <summary>Wakes a sleeping body; it takes part again from the next step.</summary>
    public void WakeUp()
    {
        EnsureReady();
        if (body != null) Wake();
    }

    /// <summary>Puts the body to sleep until something touches or pushes it.</summary>
    public void Sleep()
    {
        EnsureReady();
        if (body == null) return;
        world!.Unshelve(this);
        wakeRequested = false;
        // Jitter lets a body sleep only after a step it ends below its resting speeds, which a limb trembling on its
        // joint limits never does: for the coming step nothing counts as moving, and the body is at rest now.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.DeactivationThreshold = (float.MaxValue, float.MaxValue);
        sleepForced = true;
        body.SetActivationState(false);
    }

    /// <summary>True while the body rests asleep, taking no part in the steps until woken.</summary>
    public bool IsSleeping() => body != null && !body.IsActive && !wakeRequested;

    internal void Wake()
    {
        EndForcedSleep();
        world!.Unshelve(this);
        wakeRequested = true;
        body!.SetActivationState(true);
    }

    /// <summary>Where the body's centre of mass stands when its object stands at this pose.</summary>
    internal Vector3 CentreAt(Vector3 position, Quaternion rotation) => position + Vector3.Transform(centerOfMassLocal, rotation);

    /// <summary>After the step that follows <see cref="Sleep"/>, or a wake, the body's own resting speeds hold again.</summary>
    internal void EndForcedSleep()
    {
        if (!sleepForced) return;
        sleepForced = false;
        ApplySleepThresholds();
    }

    internal void ApplySleepThresholds()
    {
        if (body != null) body.DeactivationThreshold = (sleepAngularThresholdValue, sleepThresholdValue);
    }

    internal void ApplyDamping()
    {
        if (body == null || world == null) return;
        var dt = engine.time.fixedDeltaTime;
        body.Damping = (1f - 1f / (1f + dragValue * dt), 1f - 1f / (1f + angularDragValue * dt));
    }

    internal void ClearQueued()
    {
        queuedForce = queuedTorque = queuedAcceleration = queuedAngularAcceleration = Vector3.Zero;
        hasQueued = false;
    }

    /// <summary>Turns the forces gathered since the last step into velocity changes over a step of <paramref name="dt"/> seconds.</summary>
    internal void ApplyQueued(float dt)
    {
        var dv = (queuedForce / massValue + queuedAcceleration) * dt;
        var dw = (ApplyInverseInertia(queuedTorque) + queuedAngularAcceleration) * dt;
        ClearQueued();
        // Finite forces can still add up past the float range; the solver must never see the result.
        if (!Finite(dv, "the forces gathered for a step") || !Finite(dw, "the torques gathered for a step")) return;
        // Awake first: a sleeping body's velocities are not its to keep.
        Wake();
        body!.Velocity = body.Velocity + (JVector)dv;
        body.AngularVelocity = body.AngularVelocity + (JVector)dw;
    }

    /// <summary>The angular velocity change that an angular impulse about world axes gives the body.</summary>
    private Vector3 ApplyInverseInertia(Vector3 angularImpulse)
    {
        Quaternion q = body!.Orientation;
        var local = (JVector)Vector3.Transform(angularImpulse, Quaternion.Conjugate(q));
        var inverse = body.InverseInertia;
        var changed = JVector.Transform(local, inverse);
        return Vector3.Transform(changed, q);
    }

    /// <summary>
    /// The door that keeps NaN and infinity out of the solver, where they would poison the whole world. A development
    /// build throws and names the caller; a release build drops the value.
    /// </summary>
    private bool Finite(Vector3 value, string what)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) return true;
#if DEBUG
        var caller = new System.Diagnostics.StackFrame(2).GetMethod();
        var by = caller == null ? "" : $" (called by {caller.DeclaringType?.FullName}.{caller.Name})";
        throw new ArgumentException($"{what} of '{sceneObject.name}' is not finite: {value}{by}.");
#else
        return false;
#endif
    }

    private bool AcceptsForces()
    {
        EnsureReady();
        return body != null && !isKinematicValue;
    }

    private void EnsureReady() => world?.EnsureReady();

    private void MarkLayoutDirty()
    {
        layoutDirty = true;
        world?.BodyLayoutChanged();
    }

    internal void TakeRestingVelocities()
    {
        if (body == null || isKinematicValue) return;
        body.Velocity = restingVelocity;
        body.AngularVelocity = restingAngularVelocity;
        restingVelocity = restingAngularVelocity = Vector3.Zero;
    }

    internal void KeepVelocitiesWhileAway()
    {
        if (body == null || isKinematicValue) return;
        restingVelocity = body.Velocity;
        restingAngularVelocity = body.AngularVelocity;
    }

    internal override void Attached()
    {
        world = engine.physics;
        world.RigidbodyAttached(this);
    }

    internal override void Detached() => world?.StructureChanged();

    internal override void LiveChanged() => world?.GroupingChanged();
}
