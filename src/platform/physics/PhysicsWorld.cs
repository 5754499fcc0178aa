using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hatchet.Platform.Physics;

/// <summary>
/// The rigid-body world of one engine, on Jitter2; behaviours reach it as <c>Physics</c>. The frame loop steps it at
/// the fixed step, after the behaviours' physics ticks. Each step, in order: component changes land; bodies catch up
/// with game code (kinematic bodies are driven by velocity toward their transforms, objects moved by hand place their
/// bodies, gathered forces apply, joint limits ease); the world steps on one thread in deterministic mode; dynamic
/// bodies write their transforms, parents first; the trigger hooks run.
/// Ragdoll rule: bones of one ragdoll never touch each other, neither by contact nor by trigger report. A ragdoll is
/// the set of rigid bodies that character joints link, directly or through other bodies, together with every rigid
/// body below the same top-most rigid body as one of them (a sword in a hand). Bodies that no joint holds collide as
/// usual, even under one parent body; anything else is kept apart with <see cref="IgnoreCollision"/>.
/// Queries (<see cref="Raycast"/>, <see cref="RaycastAll"/>, <see cref="OverlapSphere"/>) see solid colliders only,
/// never triggers, and see bodies where the last step left them.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Friction of every body, as content expects of an unnamed material.</summary>
    private const float DefaultFriction = 0.6f;

    private readonly Engine engine;
    private readonly World world;
    private readonly List<Rigidbody> rigidbodies = new();
    private readonly List<Collider> colliders = new();
    // The colliders with a static body of their own, in the order of colliders; remade when one comes or goes.
    private readonly List<Collider> staticColliders = new();
    private bool staticsDirty;
    private readonly List<CharacterJoint> joints = new();
    // Joints whose solver limits are still on their way to new limits.
    private readonly List<CharacterJoint> easingJoints = new();
    private readonly List<Rigidbody> writeOrder = new();
    private readonly TriggerTracker triggers;
    private readonly HashSet<long> ignoredPairs = new();
    private int nextId = 1;
    private float dampingStep;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World { SolveMode = SolveMode.Deterministic };
        // Four solver and two relaxation iterations (Jitter's default is more): ragdolls, coins and loose pieces
        // settle just as well at this scale, and the solver was the second largest cost of a frame.
        world.SolverIterations = (4, 2);
        world.BroadPhaseFilter = new ContactFilter(this);
        triggers = new TriggerTracker(this, world);
        InitialiseQueries();
    }

    /// <summary>Acceleration of every body that uses gravity, in metres per second squared; (0, -9.81, 0) to begin with.</summary>
    public Vector3 gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Whether bodies at rest may fall asleep (the default). False wakes every body and keeps it awake.</summary>
    public bool allowSleeping
    {
        get => world.AllowDeactivation;
        set
        {
            world.AllowDeactivation = value;
            if (value) return;
            foreach (var rb in rigidbodies)
            {
                if (rb.body != null) rb.Wake();
            }
        }
    }

    /// <summary>The Jitter world itself, for a copy to be made of it.</summary>
    internal World jitter => world;

    internal List<CharacterJoint> jointList => joints;

    /// <summary>How long the last fixed step took, in stopwatch ticks, for the benchmarks.</summary>
    public long lastStepTicks { get; private set; }

    /// <summary>Fixed steps taken since the world was made.</summary>
    public long stepCount { get; private set; }

    /// <summary>Rigid bodies and static colliders now in the world.</summary>
    public int bodyCount => world.RigidBodies.Count - 1;

    /// <summary>Keeps two colliders from touching (contacts and trigger reports), or lets them touch again.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = PairKey(a.id, b.id);
        if (ignore)
        {
            ignoredPairs.Add(key);
            return;
        }
        if (!ignoredPairs.Remove(key)) return;
        // Bodies resting against each other must wake to notice that they touch again.
        a.attachedRigidbody?.WakeUp();
        b.attachedRigidbody?.WakeUp();
    }

    /// <summary>Appends the outline segments of every live collider at its transform's pose, for the debug view.</summary>
    public void CollectOutlines(List<ColliderOutline> outlines)
    {
        foreach (var c in colliders)
        {
            if (!c.isLive) continue;
            c.GetWorldPose(out var wc, out var r, out var s);
            c.AppendOutline(outlines, wc, r, s);
        }
    }

    /// <summary>One fixed step; called by the frame loop after the physics ticks. See the class summary for the order.</summary>
    internal void Step(float fixedDelta)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // Component changes since the last step land here, outside the world's own step.
        Refresh();
        if (fixedDelta != dampingStep) ApplyDamping(fixedDelta);

        // Bodies catch up with game code (skeletons that nothing can touch doze, judged by where fixed triggers now
        // stand); triggers note where they start, for the sweep.
        if (staticsDirty) CollectStatics();
        for (var i = 0; i < staticColliders.Count; i++) FollowStaticTransform(staticColliders[i]);
        UpdateDozing();
        drivenBodies = 0;
        // Dozing skeletons are left out: their bodies hold still.
        EnsureStepLists();
        for (var i = 0; i < steppedBodies.Count; i++) PrepareBody(steppedBodies[i], fixedDelta);
        // A body rescaled just now has a new centre of mass, and its joints must be remade around it.
        if (jointsDirty) Refresh();
        EaseJointLimits();
        if (triggersDirty) RebuildTriggerList();
        triggers.NoteStartPoses();
        ShelveUnreachedBones(fixedDelta);

        // The world steps on this thread only, so that runs repeat exactly.
        world.Step(fixedDelta, multiThread: false);

        // Dynamic bodies write their poses to their objects, parents before children.
        for (var i = 0; i < writeOrder.Count; i++) WriteBack(writeOrder[i]);
        // A dozing skeleton's joints hold kinematic bodies only, which projection leaves alone.
        EnsureStepLists();
        for (var i = 0; i < steppedJoints.Count; i++) steppedJoints[i].Project();

        // Trigger overlaps at the new poses, plus what moving triggers swept through; the hooks run last, as they may change anything.
        triggers.Scan();
        triggers.Deliver();
        lastStepTicks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        stepCount++;
    }

    /// <summary>Lets go of bodies and shapes whose components left the scene; called at the end of each frame.</summary>
    internal void FlushRemovals() => Refresh();

    internal bool IsIgnored(int colliderA, int colliderB) => ignoredPairs.Count != 0 && ignoredPairs.Contains(PairKey(colliderA, colliderB));

    /// <summary>Whether a trigger shape reports another shape: solid, of another body, live, and allowed to touch it.</summary>
    internal bool CanReport(ColliderShape trigger, ColliderShape other) =>
        other != trigger
        && !other.isTrigger
        && other.detectCollisions
        && other.RigidBody != trigger.RigidBody
        && (trigger.group == 0 || trigger.group != other.group)
        && other.collider.isLive
        && !IsIgnored(trigger.colliderId, other.colliderId);

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // Registration, called by the components' hooks.

    internal void ColliderAttached(Collider c)
    {
        c.id = nextId++;
        colliders.Add(c);
        structureDirty = true;
    }

    internal void RigidbodyAttached(Rigidbody rb)
    {
        rb.id = nextId++;
        rigidbodies.Add(rb);
        stepListsDirty = true;
        rb.awaitingGroup = true;
        addedBodies.Add(rb);
        structureDirty = true;
    }

    internal void JointAttached(CharacterJoint j)
    {
        j.id = nextId++;
        joints.Add(j);
        stepListsDirty = true;
        GroupingChanged();
    }

    internal void StructureChanged() => structureDirty = true;

    /// <summary>A rigid body or joint came, went, or was switched on or off: the ragdoll groups must be worked out again.</summary>
    internal void GroupingChanged()
    {
        structureDirty = true;
        groupingTouched = true;
    }

    internal void ColliderShapeChanged(Collider c)
    {
        c.shapeDirty = true;
        structureDirty = true;
    }

    internal void BodyLayoutChanged() => layoutsDirty = true;

    internal void JointsChanged() => jointsDirty = true;

    /// <summary>Has the step ease a joint's solver limits toward the limits just set, starting with the next step.</summary>
    internal void StartEasing(CharacterJoint j)
    {
        if (j.easing) return;
        j.easing = true;
        easingJoints.Add(j);
    }

    private void EaseJointLimits()
    {
        var kept = 0;
        for (var i = 0; i < easingJoints.Count; i++)
        {
            var j = easingJoints[i];
            if (j.EaseLimits()) easingJoints[kept++] = j;
            else j.easing = false;
        }
        easingJoints.RemoveRange(kept, easingJoints.Count - kept);
    }

    /// <summary>Brings pending component changes into the world before a query or a force reads it.</summary>
    internal void EnsureReady()
    {
        if (structureDirty || layoutsDirty || jointsDirty || groupsDirty || engine.scene.hierarchyVersion != seenHierarchyVersion) Refresh();
    }

    /// <summary>Places a body where its object now stands, at once (a teleport); a dozing skeleton wakes whole, as its steps walk all its bodies or none.</summary>
    internal void PlaceBody(Rigidbody rb)
    {
        EnsureReady();
        if (rb.dozing && rigsByGroup.TryGetValue(rb.group, out var rig) && rig.dozing) WakeRig(rig);
        else Teleport(rb);
    }

    /// <summary>Sets a body's pose to its object's at once, leaving its velocities alone; a dozing body is awake after it.</summary>
    private void Teleport(Rigidbody rb)
    {
        rb.dozing = false;
        var body = rb.body;
        if (body == null) return;
        Unshelve(rb);
        var t = rb.transform;
        var position = t.position;
        var rotation = t.rotation;
        body.Orientation = rotation;
        body.Position = rb.CentreAt(position, rotation);
        rb.writtenPosition = position;
        rb.writtenRotation = rotation;
    }

    /// <summary>Drag is given per second and Jitter damps per step, so a new step length re-derives every body's damping.</summary>
    private void ApplyDamping(float fixedDelta)
    {
        dampingStep = fixedDelta;
        foreach (var rb in rigidbodies) rb.ApplyDamping();
    }

    private void PrepareBody(Rigidbody rb, float dt)
    {
        var body = rb.body;
        if (body == null) return;
        if (rb.dozing)
        {
            if (rb.isKinematic) return;
            WakeBody(rb);
        }
        if (LayoutMoved(rb)) BuildShapes(rb);
        var t = rb.transform;
        var position = t.position;
        var rotation = t.rotation;
        if (rb.isKinematic)
        {
            if (rb.reachRadius == 0f) MeasureReach(rb);
            var travel = Drive(body, rb.CentreAt(position, rotation), rotation, dt);
            NoteDriven(rb, travel);
            return;
        }
        if (Moved(position, rotation, rb.writtenPosition, rb.writtenRotation))
        {
            // Game code moved the object (or an ancestor): the body goes along, keeping its velocity.
            body.Orientation = rotation;
            body.Position = rb.CentreAt(position, rotation);
            rb.writtenPosition = position;
            rb.writtenRotation = rotation;
        }
        if (rb.hasQueued) rb.ApplyQueued(dt);
    }

    /// <summary>Sets a kinematic body's velocities so that the next step lands it exactly on the target pose.</summary>
    /// <returns>How far the body's centre moves in the step, or a negative number when it is driven to rest.</returns>
    private static float Drive(RigidBody body, Vector3 targetPosition, Quaternion targetRotation, float dt)
    {
        var move = targetPosition - (Vector3)body.Position;
        var turn = targetRotation * Quaternion.Conjugate(body.Orientation);
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sine = axis.Length();
        var angle = 2f * System.MathF.Atan2(sine, turn.W);
        if (move.LengthSquared() < VectorMath.TinyLengthSquared && angle < 1e-6f)
        {
            // At rest exactly, so that the body can fall asleep.
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return -1f;
        }
        body.Velocity = move / dt;
        body.AngularVelocity = sine > 0f ? axis * (angle / (sine * dt)) : Vector3.Zero;
        return move.Length();
    }

    private void WriteBack(Rigidbody rb)
    {
        rb.EndForcedSleep();
        var body = rb.body;
        // The step has applied any wake-up asked for before it, but one: Jitter puts an island to sleep by what its
        // bodies did in the step before, so a wake asked for in the step after a body was told to sleep is lost.
        // Asked again now that the body sleeps, it takes in the next step.
        if (rb.wakeRequested && body is { IsActive: false }) body.SetActivationState(true);
        else rb.wakeRequested = false;
        if (body == null || rb.isKinematic || !body.IsActive) return;
        Quaternion rotation = body.Orientation;
        var position = (Vector3)body.Position - Vector3.Transform(rb.centerOfMassLocal, rotation);
        rb.transform.SetPositionAndRotation(position, rotation);
        rb.writtenPosition = position;
        rb.writtenRotation = rotation;
    }

    private void FollowStaticTransform(Collider c)
    {
        var body = c.staticBody;
        if (body == null) return;
        // Most static colliders never move: their pose is read again only after their transform changed.
        var version = c.transform.worldVersion;
        var center = c.center;
        if (version == c.followedVersion && center == c.followedCenter) return;
        c.followedVersion = version;
        c.followedCenter = center;
        c.GetWorldPose(out var position, out var rotation, out var scale);
        if (!SameScale(scale, c.builtScale))
        {
            RemoveStatic(c);
            CreateStatic(c);
            return;
        }
        if (!Moved(position, rotation, c.builtPosition, c.builtRotation)) return;
        // Moving a static body wakes whatever rests on it.
        body.Position = position;
        body.Orientation = rotation;
        c.builtPosition = position;
        c.builtRotation = rotation;
    }

    /// <summary>
    /// Whether the colliders of a body have moved or rescaled relative to it since its shapes were built. Colliders on
    /// the body's own transform can only rescale, which needs a scale set or a reparenting somewhere in the scene; a
    /// bone driven every step is then not looked at again until one comes.
    /// </summary>
    private static bool LayoutMoved(Rigidbody rb)
    {
        var t = rb.transform;
        var scene = t.sceneObject.scene;
        if (rb.layoutOnOwnTransform && rb.layoutScaleVersion == scene.scaleVersion && rb.layoutHierarchyVersion == scene.hierarchyVersion) return false;
        for (var i = 0; i < rb.built.Count; i++)
        {
            var c = rb.built[i];
            var ct = c.transform;
            if (!SameScale(Vector3.Abs(ct.lossyScale), c.builtScale)) return true;
            if (ct == t) continue;
            var unturn = Quaternion.Conjugate(t.rotation);
            var at = Vector3.Transform(ct.TransformPoint(c.center) - t.position, unturn);
            if (Moved(at, unturn * ct.rotation, c.builtPosition, c.builtRotation)) return true;
        }
        rb.layoutScaleVersion = scene.scaleVersion;
        rb.layoutHierarchyVersion = scene.hierarchyVersion;
        return false;
    }

    /// <summary>True when two poses differ by more than a tenth of a millimetre or about a tenth of a degree.</summary>
    private static bool Moved(Vector3 a, Quaternion qa, Vector3 b, Quaternion qb) =>
        Vector3.DistanceSquared(a, b) > 1e-8f || System.MathF.Abs(Quaternion.Dot(qa, qb)) < 1f - 1e-6f;

    private static bool SameScale(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private void RebuildTriggerList()
    {
        triggersDirty = false;
        triggers.Rebuild(colliders);
    }

    private void CreateStatic(Collider c)
    {
        c.GetWorldPose(out var position, out var rotation, out var scale);
        var inner = c.CreateShape(scale, out var shapeTurn);
        var shape = new ColliderShape(inner, JVector.Zero, JMatrix.CreateFromQuaternion(shapeTurn), c, null);
        var body = world.CreateRigidBody();
        body.Tag = c;
        body.Orientation = rotation;
        body.Position = position;
        body.Friction = DefaultFriction;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        c.staticBody = body;
        c.shape = shape;
        c.builtPosition = position;
        c.builtRotation = rotation;
        c.builtScale = scale;
        triggersDirty = true;
        staticsDirty = true;
    }

    private void RemoveStatic(Collider c)
    {
        if (c.staticBody == null) return;
        world.Remove(c.staticBody);
        c.staticBody = null;
        c.shape = null;
        triggersDirty = true;
        staticsDirty = true;
    }

    private void CollectStatics()
    {
        staticsDirty = false;
        staticColliders.Clear();
        foreach (var c in colliders)
        {
            if (c.staticBody != null) staticColliders.Add(c);
        }
    }
}
