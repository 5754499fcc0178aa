using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hatchet.Platform.Physics;

/// <summary>
/// Finds what every trigger overlaps after a step and calls the enter and stay hooks. Jitter makes no contacts for
/// kinematic-static and kinematic-kinematic pairs, so the tracker asks the bounds tree itself and tests each
/// candidate exactly, for every motion type, asleep or awake. A trigger that moved during the step also sweeps its
/// path, so a small fast one cannot pass a thin wall between two steps; what it swept through counts as overlapping
/// on that step, reported earliest first. Two triggers never report each other. Hooks go to behaviours that have had
/// their first frame, like the physics ticks; an overlap that began before then reaches them as stay.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld physics;
    private readonly World world;
    private readonly List<ColliderShape> triggerShapes = new();

    /// <summary>The trigger shapes in the world.</summary>
    public List<ColliderShape> shapes => triggerShapes;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Contact> contacts = new();
    private readonly List<(ColliderShape shape, float lambda)> swept = new();
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private readonly IComparer<Contact> byTime = Comparer<Contact>.Create(static (a, b) =>
        a.time != b.time ? a.time.CompareTo(b.time) : a.other.colliderId.CompareTo(b.other.colliderId));
    private HashSet<long> lastStep = new();
    private HashSet<long> thisStep = new();
    // Each pair's overlap test as of the last step, kept for one step: most pairs are a trigger lying still against
    // bodies that lie still (asleep, static), and the same shapes at the same poses give the same answer.
    private Dictionary<long, Tested> lastTests = new();
    private Dictionary<long, Tested> theseTests = new();
    private ColliderShape? sweeping;

    private readonly record struct Contact(ColliderShape trigger, ColliderShape other, float time);

    private readonly record struct Tested(ColliderShape trigger, ColliderShape other, Pose triggerPose, Pose otherPose, bool overlap);

    private readonly record struct Pose(Vector3 position, Quaternion orientation)
    {
        public static Pose Of(in RigidBodyData d) => new(d.Position, d.Orientation);

        public bool Same(Pose other) => Bits.Same(position, other.position) && Bits.Same(orientation, other.orientation);
    }

    public TriggerTracker(PhysicsWorld physics, World world)
    {
        this.physics = physics;
        this.world = world;
        sweepPre = proxy => proxy is ColliderShape s && physics.CanReport(sweeping!, s);
        sweepPost = result =>
        {
            if (result.Entity is ColliderShape s) swept.Add((s, result.Lambda));
            return false;
        };
    }

    /// <summary>Collects the trigger shapes in the world, in collider creation order so that reports come in a fixed order.</summary>
    public void Rebuild(List<Collider> colliders)
    {
        triggerShapes.Clear();
        foreach (var c in colliders)
        {
            if (c.shape != null && c.shape.isTrigger) triggerShapes.Add(c.shape);
        }
    }

    public void NoteStartPoses()
    {
        foreach (var t in triggerShapes)
        {
            var body = t.RigidBody;
            if (body == null) continue;
            t.startPosition = body.Position;
            t.startOrientation = body.Orientation;
        }
    }

    /// <summary>Finds this step's contacts of every trigger: overlaps at the new pose, then what a moving trigger swept through.</summary>
    public void Scan()
    {
        contacts.Clear();
        foreach (var t in triggerShapes)
        {
            var body = t.RigidBody;
            if (body == null || !t.detectCollisions || !t.collider.isLive) continue;
            var first = contacts.Count;

            candidates.Clear();
            var box = t.WorldBoundingBox;
            world.DynamicTree.Query(candidates, in box);
            foreach (var proxy in candidates)
            {
                if (proxy is ColliderShape s && physics.CanReport(t, s) && OverlapAsLastStep(t, s)) contacts.Add(new Contact(t, s, 1f));
            }

            var path = body.Position - t.startPosition;
            if (body.MotionType != MotionType.Static && path.LengthSquared() > 1e-8f) Sweep(t, path, first);

            if (contacts.Count - first > 1) contacts.Sort(first, contacts.Count - first, byTime);
        }
        (lastTests, theseTests) = (theseTests, lastTests);
        theseTests.Clear();
    }

    /// <summary>The exact overlap test, answered from the last step where both shapes stand exactly where they stood.</summary>
    private bool OverlapAsLastStep(ColliderShape t, ColliderShape s)
    {
        var key = PairKey(t.colliderId, s.colliderId);
        var triggerPose = Pose.Of(t.RigidBody!.Data);
        var otherPose = Pose.Of(s.RigidBody!.Data);
        var overlap = lastTests.TryGetValue(key, out var last) && last.trigger == t && last.other == s && last.triggerPose.Same(triggerPose) && last.otherPose.Same(otherPose)
            ? last.overlap
            : Overlap(t, s);
        theseTests[key] = new Tested(t, s, triggerPose, otherPose, overlap);
        return overlap;
    }

    /// <summary>Calls the hooks: enter on the first step of an overlap, stay on every later one.</summary>
    public void Deliver()
    {
        thisStep.Clear();
        foreach (var contact in contacts)
        {
            var a = contact.trigger.collider;
            var b = contact.other.collider;
            // A hook earlier in this step may have removed or disabled one of the pair.
            if (!a.isLive || !b.isLive) continue;
            var key = PairKey(a.id, b.id);
            var enter = !lastStep.Contains(key);
            thisStep.Add(key);
            Notify(a.sceneObject, b, enter, a, b);
            var aBody = contact.trigger.owner?.sceneObject;
            if (aBody != null && aBody != a.sceneObject) Notify(aBody, b, enter, a, b);
            Notify(b.sceneObject, a, enter, a, b);
            var bBody = contact.other.owner?.sceneObject;
            if (bBody != null && bBody != b.sceneObject) Notify(bBody, a, enter, a, b);
        }
        (lastStep, thisStep) = (thisStep, lastStep);
    }

    private void Sweep(ColliderShape t, JVector path, int first)
    {
        swept.Clear();
        sweeping = t;
        var support = t;
        var orientation = t.startOrientation;
        var position = t.startPosition;
        world.DynamicTree.SweepCast(in support, in orientation, in position, in path, 1f, sweepPre, sweepPost, out _, out _, out _, out _, out _);
        sweeping = null;
        foreach (var (s, lambda) in swept)
        {
            // What it already overlapped where it started was reported last step; the test at the new pose decides whether that lasts.
            if (lambda <= 0f) continue;
            var known = false;
            for (var i = first; i < contacts.Count; i++)
            {
                if (contacts[i].other != s) continue;
                if (lambda < contacts[i].time) contacts[i] = contacts[i] with { time = lambda };
                known = true;
                break;
            }
            if (!known) contacts.Add(new Contact(t, s, lambda));
        }
    }

    /// <summary>A trigger and what it meets, in that order.</summary>
    private static long PairKey(int trigger, int other) => ((long)trigger << 32) | (uint)other;

    private static bool Overlap(ColliderShape a, ColliderShape b)
    {
        ref var da = ref a.RigidBody!.Data;
        ref var db = ref b.RigidBody!.Data;
        return NarrowPhase.Overlap(in a, in b, in da.Orientation, in db.Orientation, in da.Position, in db.Position);
    }

    private static void Notify(SceneObject target, Collider argument, bool enter, Collider a, Collider b)
    {
        if (target.destroyed || !target.activeInHierarchy || !a.isLive || !b.isLive) return;
        var components = target.allComponents;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || !behaviour.isLive || behaviour.stage != Behaviour.LifeStage.Started) continue;
            if (enter) behaviour.OnTriggerEnter(argument);
            else behaviour.OnTriggerStay(argument);
            if (!a.isLive || !b.isLive) return;
        }
    }
}
