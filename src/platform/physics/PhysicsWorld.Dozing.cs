using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Jitter2.LinearMath;

namespace Hatchet.Platform.Physics;

/// <summary>
/// Animated skeletons that nothing can touch doze: a ragdoll whose bodies are all kinematic, with no awake dynamic
/// body and no moving trigger within <see cref="RigReach"/> of its first body, and no bone reaching into a fixed
/// trigger, is neither driven nor moved in Jitter, so a level of idle enemies costs the step almost nothing. It
/// wakes, its bodies placed at once where its bones now stand, as soon as something comes near, a query's ray or
/// sphere passes by, or one of its bodies turns dynamic; so hits, trigger reports and queries always meet every bone
/// where it is.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Metres from a skeleton's first body (the hips) within which anything wakes it: its own size plus more than a
    /// flying axe covers in a few steps.
    /// </summary>
    private const float RigReach = 2.2f;

    /// <summary>Off, every skeleton stays awake; tests compare what a dozing skeleton meets with what an awake one does.</summary>
    internal bool allowDozing = true;

    private readonly List<Rig> rigs = new();
    private readonly List<(JBoundingBox box, int group)> movers = new();
    private readonly List<JBoundingBox> fixedTriggers = new();
    private readonly Dictionary<int, Rig> rigsByGroup = new();
    private readonly Stack<Rig> spareRigs = new();
    private float widestMover;

    /// <summary>Orders the movers west to east, so that a skeleton looks only at those within reach along x.</summary>
    private sealed class WestFirst : IComparer<(JBoundingBox box, int group)>
    {
        public static readonly WestFirst Instance = new();

        public int Compare((JBoundingBox box, int group) a, (JBoundingBox box, int group) b) => a.box.Min.X.CompareTo(b.box.Min.X);
    }

    /// <summary>The bodies of one ragdoll group, first body first, and the joints that hold them.</summary>
    private sealed class Rig
    {
        public readonly List<Rigidbody> bodies = new();
        public readonly List<CharacterJoint> joints = new();
        public bool dozing;

        /// <summary>
        /// Metres from the first body's centre within which the skeleton's shapes lie at any pose (see
        /// <see cref="Reach"/>); negative until worked out, infinite when no bound holds.
        /// </summary>
        public float reach = -1f;
    }

    // The bodies and joints of no skeleton, stepped always; a skeleton's own are stepped while it is awake.
    private readonly List<Rigidbody> looseBodies = new();
    private readonly List<CharacterJoint> looseJoints = new();
    private bool stepListsDirty = true;

    // What each step walks: the loose bodies and joints and those of the awake skeletons.
    private readonly List<Rigidbody> steppedBodies = new();
    private readonly List<CharacterJoint> steppedJoints = new();
    private bool steppedDirty = true;

    /// <summary>
    /// Makes the lists of what the step walks after bodies or joints came or went, the skeletons were regrouped, or
    /// one dozed off or woke: a crowd's dozing skeletons, whose bodies and joints the step would only look at and
    /// pass by, are then not touched at all.
    /// </summary>
    private void EnsureStepLists()
    {
        if (stepListsDirty) SortIntoRigs();
        if (!steppedDirty) return;
        steppedDirty = false;
        steppedBodies.Clear();
        steppedJoints.Clear();
        steppedBodies.AddRange(looseBodies);
        steppedJoints.AddRange(looseJoints);
        foreach (var rig in rigs)
        {
            if (rig.dozing) continue;
            steppedBodies.AddRange(rig.bodies);
            steppedJoints.AddRange(rig.joints);
        }
    }

    /// <summary>Sorts bodies and joints into the skeletons' lists and the loose ones.</summary>
    private void SortIntoRigs()
    {
        stepListsDirty = false;
        steppedDirty = true;
        looseBodies.Clear();
        looseJoints.Clear();
        foreach (var rig in rigs) rig.joints.Clear();
        var rigged = 0;
        foreach (var rb in rigidbodies)
        {
            if (rb.inRig) rigged++;
            else looseBodies.Add(rb);
        }
        foreach (var j in joints)
        {
            if (j.builtOwn is { inRig: true } own && rigsByGroup.TryGetValue(own.group, out var rig)) rig.joints.Add(j);
            else looseJoints.Add(j);
        }
#if DEBUG
        var inRigs = 0;
        foreach (var rig in rigs) inRigs += rig.bodies.Count;
        if (inRigs != rigged) throw new System.InvalidOperationException($"{rigged} bodies are marked as a skeleton's, {inRigs} stand in the skeletons' lists.");
#endif
    }

    /// <summary>Regroups the skeletons after the ragdoll groups changed; bodies keep their dozing state.</summary>
    private void RebuildRigs()
    {
        foreach (var old in rigs)
        {
            old.bodies.Clear();
            old.joints.Clear();
            spareRigs.Push(old);
        }
        rigs.Clear();
        rigsByGroup.Clear();
        stepListsDirty = true;
        foreach (var rb in rigidbodies)
        {
            rb.inRig = rb.body != null && jointedGroups.Contains(rb.group);
            if (!rb.inRig)
            {
                if (rb.dozing) WakeBody(rb);
                else if (rb.body != null) Unshelve(rb);
                continue;
            }
            if (!rigsByGroup.TryGetValue(rb.group, out var rig))
            {
                rig = spareRigs.Count != 0 ? spareRigs.Pop() : new Rig();
                rigsByGroup[rb.group] = rig;
                rigs.Add(rig);
            }
            rig.bodies.Add(rb);
            rig.reach = -1f;
        }
        AlignRigStates();
    }

    /// <summary>A skeleton dozes on only while every one of its bodies does; one woken alone wakes the rest.</summary>
    private void AlignRigStates()
    {
        foreach (var rig in rigs)
        {
            var dozing = true;
            foreach (var rb in rig.bodies) dozing &= rb.dozing;
            if (dozing) SetDozing(rig, true);
            else WakeRig(rig);
        }
    }

    /// <summary>Before the bodies are driven: skeletons with something near wake, the others doze.</summary>
    private void UpdateDozing()
    {
        if (rigs.Count == 0) return;
        movers.Clear();
        fixedTriggers.Clear();
        // A dozing skeleton's bodies are all kinematic: they move nothing.
        EnsureStepLists();
        foreach (var rb in steppedBodies) AddMover(rb);
        foreach (var trigger in triggers.shapes)
        {
            if (trigger.RigidBody == null) continue;
            if (trigger.owner == null) fixedTriggers.Add(trigger.WorldBoundingBox);
            else movers.Add((trigger.WorldBoundingBox, trigger.group));
        }
        movers.Sort(WestFirst.Instance);
        widestMover = 0f;
        foreach (var (box, _) in movers) widestMover = System.MathF.Max(widestMover, box.Max.X - box.Min.X);
        foreach (var rig in rigs)
        {
            var still = true;
            foreach (var rb in rig.bodies) still &= rb.isKinematic && rb.isLive;
            if (still && allowDozing && !Near(rig) && !ReachesFixedTrigger(rig))
            {
                if (!rig.dozing) DozeRig(rig);
                else ShelveIfAsleep(rig);
            }
            else if (rig.dozing)
            {
                WakeRig(rig);
            }
        }
    }

    private void AddMover(Rigidbody rb)
    {
        var body = rb.body;
        // The component's own switch first: it matches the body's motion type and spares a read of Jitter's memory.
        if (body == null || rb.isKinematic || !body.IsActive) return;
        foreach (var shape in body.Shapes) movers.Add((shape.WorldBoundingBox, rb.group));
    }

    private bool Near(Rig rig)
    {
        var first = rig.bodies[0];
        var centre = first.transform.position;
        var group = first.group;
        // A box within reach starts no farther west than reach plus the widest box.
        var west = centre.X - RigReach - widestMover;
        var east = centre.X + RigReach;
        for (var i = FirstFrom(movers, west); i < movers.Count; i++)
        {
            var (box, moverGroup) = movers[i];
            if (box.Min.X > east) break;
            if (moverGroup == group) continue;
            if (DistanceSquared(box, centre) <= RigReach * RigReach) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a bone's shapes overlap a fixed trigger where the bone's body stands or where its object now stands (the
    /// pose the step drives it to); a fixed trigger reports only what overlaps it when the step ends, so it needs no
    /// reach beyond the shapes. A skeleton whose bodies still overlap one is driven out before it dozes.
    /// </summary>
    private bool ReachesFixedTrigger(Rig rig)
    {
        if (fixedTriggers.Count == 0) return false;
        var first = rig.bodies[0];
        if (first.body == null) return true;
        var reach = Reach(rig) + ShelfClearance;
        // Not measured until first driven: no ball to go by yet.
        if (float.IsNaN(reach)) return true;
        // The first body's centre where it is driven to, and where it stands.
        var centre = first.CentreAt(first.transform.position, first.transform.rotation);
        var near = false;
        foreach (var box in fixedTriggers)
        {
            near |= DistanceSquared(box, centre) <= reach * reach || DistanceSquared(box, first.body.Position) <= reach * reach;
        }
        if (!near) return false;
        // Close enough for a bone to reach in: each bone where it is, which means working out the bones' poses.
        foreach (var rb in rig.bodies)
        {
            var body = rb.body;
            if (body == null) continue;
            var t = rb.transform;
            var driven = rb.CentreAt(t.position, t.rotation);
            var ball = rb.reachRadius + ShelfClearance;
            foreach (var box in fixedTriggers)
            {
                if (DistanceSquared(box, driven) <= ball * ball || DistanceSquared(box, body.Position) <= ball * ball) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Metres from the first body's centre within which every shape of the skeleton lies whatever its joints' turns:
    /// the offsets from the first body down to each bone, each scaled by the largest scales above it, plus the bone's
    /// own ball. Animation only turns the bones below the hips, so it holds until the skeleton is regrouped or a body
    /// is rebuilt; infinite for a body not below the first, NaN while a ball is not yet measured.
    /// </summary>
    private static float Reach(Rig rig)
    {
        if (rig.reach >= 0f) return rig.reach;
        var first = rig.bodies[0];
        var reach = 0f;
        foreach (var rb in rig.bodies)
        {
            if (rb.body == null) continue;
            if (rb.reachRadius == 0f) return float.NaN;
            var offsets = first.centerOfMassLocal.Length() + rb.centerOfMassLocal.Length();
            var t = rb.transform;
            while (t != first.transform)
            {
                var parent = t.parent;
                if (parent == null) return rig.reach = float.PositiveInfinity;
                offsets += t.localPosition.Length() * LargestScaleFrom(parent);
                t = parent;
            }
            reach = System.MathF.Max(reach, offsets + rb.reachRadius);
        }
        return rig.reach = reach;
    }

    /// <summary>The product of the largest local scale of the transform and of each one above it: no offset below it stretches further.</summary>
    private static float LargestScaleFrom(Transform? t)
    {
        var scale = 1f;
        for (; t != null; t = t.parent) scale *= VectorMath.LargestAbs(t.localScale);
        return scale;
    }

    private static float DistanceSquared(in JBoundingBox box, Vector3 point) =>
        Vector3.DistanceSquared(Vector3.Clamp(point, box.Min, box.Max), point);

    /// <summary>The first of boxes sorted west to east whose west edge lies at or east of <paramref name="west"/>.</summary>
    private static int FirstFrom(List<(JBoundingBox box, int group)> sorted, float west)
    {
        int low = 0, high = sorted.Count;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (sorted[middle].box.Min.X < west) low = middle + 1;
            else high = middle;
        }
        return low;
    }

    /// <summary>Wakes every dozing skeleton within reach of a query's ray (from origin along unit for length) or sphere.</summary>
    private void WakeRigsNear(Vector3 origin, Vector3 unit, float length, float radius)
    {
        foreach (var rig in rigs)
        {
            if (!rig.dozing) continue;
            var centre = rig.bodies[0].transform.position;
            var along = System.Math.Clamp(Vector3.Dot(centre - origin, unit), 0f, length);
            var reach = RigReach + radius;
            if (Vector3.DistanceSquared(origin + unit * along, centre) <= reach * reach) WakeRig(rig);
        }
    }

    private void SetDozing(Rig rig, bool dozing)
    {
        if (rig.dozing == dozing) return;
        rig.dozing = dozing;
        steppedDirty = true;
    }

    private void DozeRig(Rig rig)
    {
        SetDozing(rig, true);
        foreach (var rb in rig.bodies)
        {
            var body = rb.body;
            if (body == null) continue;
            rb.dozing = true;
            // At exactly zero velocity a kinematic body stays put.
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
        }
        SleepRig(rig);
    }

    /// <summary>
    /// Puts a dozing skeleton to sleep in Jitter at once: it stands still, and Jitter's own timer would keep it in the
    /// active lists for a second. Only islands that hold nothing but dozing bodies are put to sleep.
    /// </summary>
    private void SleepRig(Rig rig)
    {
        if (!world.AllowDeactivation) return;
        foreach (var rb in rig.bodies)
        {
            var body = rb.body;
            if (body == null || !body.IsActive) continue;
            var island = body.Island;
            var dozingOnly = true;
            foreach (var other in island.Bodies) dozingOnly &= other.Tag is Rigidbody { dozing: true };
            if (!dozingOnly) continue;
            // Jitter takes sleeping shapes out of the tree's active set, so they must be in the tree.
            foreach (var other in island.Bodies)
            {
                var sleeper = (Rigidbody)other.Tag!;
                Unshelve(sleeper);
                sleeper.wakeRequested = false;
            }
            world.ForceSleepIsland(island);
        }
    }

    private void WakeRig(Rig rig)
    {
        SetDozing(rig, false);
        foreach (var rb in rig.bodies) WakeBody(rb);
    }

    /// <summary>Places a dozing body where its object now stands; the next step drives it from there.</summary>
    private void WakeBody(Rigidbody rb)
    {
        if (rb.dozing) Teleport(rb);
    }
}
