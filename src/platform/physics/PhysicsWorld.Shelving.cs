using System.Collections.Generic;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hatchet.Platform.Physics;

/// <summary>
/// Shelving: bones of animated skeletons leave the bounds tree while nothing can meet them, because a crowd of enemies
/// standing close together otherwise fills the broad phase with bone pairs that the step walks every time and that
/// can never make a contact (Jitter makes none between kinematic bodies). A shelved body is still stepped, driven and
/// integrated exactly as before; only the tree does not hold its shapes. Two kinds:
/// a dozing skeleton that Jitter has put to sleep is shelved whole; a bone of an awake, wholly kinematic skeleton is
/// shelved while its bounds keep clear of every dynamic body (awake or asleep) and of where every trigger and the
/// bone itself can get to in the coming step. A dynamic body's contacts start from the bounds both have when the
/// step begins, so they are found exactly as if the bone had stayed in the tree; queries bring back the bones their
/// ray or sphere reaches first. Everything that touches a body through Jitter (a move, a switch, a wake, new shapes,
/// removal) brings it back first; so does a bone coming to rest, since Jitter would then put it to sleep and expect
/// its shapes in the tree.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Metres of clearance a shelved bone keeps from anything that could touch it.</summary>
    private const float ShelfClearance = 0.1f;

    /// <summary>Metres of extra room a bone in the tree needs before it is shelved.</summary>
    private const float ShelfMargin = 0.25f;

    /// <summary>Metres along x beyond which a box that can reach bones counts as wide.</summary>
    private const float NarrowReacher = 1.5f;

    /// <summary>
    /// Awake bones are shelved only while at least this many kinematic bodies are driven in a step (a crowd), and
    /// until fewer than <see cref="AwakeShelvingEnd"/> are: a few skeletons leave the broad phase too few pairs to pay
    /// for the bookkeeping. Tests lower it to meet small scenes.
    /// </summary>
    internal int awakeShelvingStart = 300;

    private const int AwakeShelvingEnd = 200;

    private bool awakeShelving;
    private int drivenBodies;

    private readonly List<(JBoundingBox box, int group)> reachers = new();
    private readonly List<(JBoundingBox box, int group)> wideReachers = new();
    private readonly List<JBoundingBox> nearReachers = new();

    /// <summary>
    /// Takes a dozing skeleton's shapes out of the bounds tree once Jitter has put all its bodies to sleep; a body
    /// that Jitter woke by itself (a joint removed, a contact broken, or a wake that a query asked for just before the
    /// skeleton dozed again) gets its shapes back, still dozing, and is put back to sleep: it stands still, and Jitter
    /// would otherwise hold it awake for a whole second.
    /// </summary>
    private void ShelveIfAsleep(Rig rig)
    {
        var asleep = true;
        var shelved = true;
        foreach (var rb in rig.bodies)
        {
            asleep &= !rb.body!.IsActive;
            shelved &= rb.shelved;
        }
        if (asleep && !shelved)
        {
            foreach (var rb in rig.bodies) Shelve(rb);
        }
        else if (!asleep)
        {
            foreach (var rb in rig.bodies) Unshelve(rb);
            SleepRig(rig);
        }
    }

    /// <summary>
    /// Just before the world steps, when every body stands where the step starts: shelves or brings back the bones
    /// of awake skeletons by what can reach them in this step.
    /// </summary>
    private void ShelveUnreachedBones(float dt)
    {
        if (rigs.Count == 0) return;
        if (drivenBodies < (awakeShelving ? System.Math.Min(AwakeShelvingEnd, awakeShelvingStart) : awakeShelvingStart))
        {
            if (!awakeShelving) return;
            awakeShelving = false;
            foreach (var rig in rigs)
            {
                if (rig.dozing) continue;
                foreach (var rb in rig.bodies) Unshelve(rb);
            }
            return;
        }
        awakeShelving = true;
        reachers.Clear();
        // A dozing skeleton has just been found wholly kinematic.
        EnsureStepLists();
        foreach (var rb in steppedBodies) AddReacher(rb);
        foreach (var trigger in triggers.shapes)
        {
            var body = trigger.RigidBody;
            if (body == null) continue;
            reachers.Add((Grown(trigger.WorldBoundingBox, ShelfClearance + Travel(body, trigger.WorldBoundingBox, dt)), trigger.group));
        }
        // The few wide boxes (a trap's volume, a long plank) are looked at one by one, the rest by their west edges.
        wideReachers.Clear();
        for (var i = reachers.Count - 1; i >= 0; i--)
        {
            var (box, _) = reachers[i];
            if (box.Max.X - box.Min.X <= NarrowReacher) continue;
            wideReachers.Add(reachers[i]);
            reachers.RemoveAt(i);
        }
        reachers.Sort(WestFirst.Instance);

        foreach (var rig in rigs)
        {
            if (rig.dozing) continue;
            var kinematic = true;
            foreach (var rb in rig.bodies) kinematic &= rb.isKinematic && rb.isLive;
            if (!kinematic)
            {
                foreach (var rb in rig.bodies) Unshelve(rb);
                continue;
            }
            // What can reach the skeleton as a whole; its bones then look at those only.
            Vector3 hips = rig.bodies[0].body!.Position;
            var rigReach = 0f;
            foreach (var rb in rig.bodies) rigReach = System.MathF.Max(rigReach, Vector3.Distance(rb.body!.Position, hips) + BallRadius(rb));
            var rigBall = new JVector(rigReach);
            GatherReachers(new JBoundingBox((JVector)hips - rigBall, (JVector)hips + rigBall), rig.bodies[0].group);
            foreach (var rb in rig.bodies)
            {
                var body = rb.body!;
                if (!body.IsActive || rb.movingStep != stepCount || rb.steadyFrom >= stepCount || rb.hasTrigger)
                {
                    Unshelve(rb);
                    continue;
                }
                // A bone in the tree leaves it only with room to spare, so one at the edge does not go back and forth.
                var reached = false;
                if (nearReachers.Count != 0)
                {
                    var ball = new JVector(BallRadius(rb) + (rb.shelved ? 0f : ShelfMargin));
                    var box = new JBoundingBox(body.Position - ball, body.Position + ball);
                    foreach (var other in nearReachers) reached |= !JBoundingBox.Disjoint(box, other);
                }
                if (reached) Unshelve(rb);
                else Shelve(rb);
            }
        }
    }

    private void AddReacher(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null || rb.isKinematic) return;
        foreach (var shape in body.Shapes) reachers.Add((Grown(shape.WorldBoundingBox, ShelfClearance), rb.group));
    }

    /// <summary>
    /// Metres from the body's centre within which its shapes lie now and at the end of this step: a ball about the
    /// centre bounds the shapes at any turn, so it needs no bounds kept up to date.
    /// </summary>
    private static float BallRadius(Rigidbody rb) => rb.reachRadius + rb.stepTravel;

    /// <summary>
    /// Called as the drive sets a kinematic body's velocities, with how far its centre moves (negative at rest); the
    /// ball about the centre covers any turn.
    /// A driven bone keeps Jitter from putting it to sleep only while the drive gives it a velocity, and Jitter
    /// decides from what the bones did in the step before; so a bone is shelved only in a step in which it moves and
    /// moved in the step before. One at rest may fall asleep, and Jitter then needs its shapes in the tree.
    /// </summary>
    private void NoteDriven(Rigidbody rb, float travel)
    {
        drivenBodies++;
        if (travel < 0f)
        {
            rb.stepTravel = 0f;
            return;
        }
        if (rb.movingStep != stepCount - 1) rb.steadyFrom = stepCount;
        rb.movingStep = stepCount;
        rb.stepTravel = travel;
    }

    /// <summary>Measures <see cref="Rigidbody.reachRadius"/> from the shapes' bounds, which must be up to date (the body in the tree).</summary>
    private static void MeasureReach(Rigidbody rb)
    {
        var body = rb.body!;
        Vector3 centre = body.Position;
        foreach (var shape in body.Shapes)
        {
            var b = shape.WorldBoundingBox;
            rb.reachRadius = System.MathF.Max(rb.reachRadius, Vector3.Max(Vector3.Abs((Vector3)b.Max - centre), Vector3.Abs((Vector3)b.Min - centre)).Length());
        }
    }

    /// <summary>Collects into <see cref="nearReachers"/> the boxes of other groups that overlap <paramref name="box"/>.</summary>
    private void GatherReachers(JBoundingBox box, int group)
    {
        nearReachers.Clear();
        foreach (var (other, otherGroup) in wideReachers)
        {
            if (otherGroup != group && !JBoundingBox.Disjoint(box, other)) nearReachers.Add(other);
        }
        // A narrow box that overlaps starts no farther west than this box's west edge less the narrow width.
        var west = box.Min.X - NarrowReacher;
        for (var i = FirstFrom(reachers, west); i < reachers.Count; i++)
        {
            var (other, otherGroup) = reachers[i];
            if (other.Min.X > box.Max.X) break;
            if (otherGroup != group && !JBoundingBox.Disjoint(box, other)) nearReachers.Add(other);
        }
    }

    /// <summary>Brings back the shelved bones of awake skeletons whose bounds the ray (from origin along unit for length) or the sphere reaches.</summary>
    private void UnshelveBonesNear(Vector3 origin, Vector3 unit, float length, float radius)
    {
        JVector start = origin;
        JVector path = unit * length;
        foreach (var rig in rigs)
        {
            if (rig.dozing) continue;
            foreach (var rb in rig.bodies)
            {
                if (!rb.shelved) continue;
                var centre = rb.body!.Position;
                var ball = new JVector(rb.reachRadius + radius + ShelfClearance);
                if (new JBoundingBox(centre - ball, centre + ball).SegmentIntersect(start, path)) Unshelve(rb);
            }
        }
    }

    private void Shelve(Rigidbody rb)
    {
        if (rb.shelved) return;
        rb.shelved = true;
        var body = rb.body!;
        if (rb.reachRadius == 0f) MeasureReach(rb);
        foreach (var shape in body.Shapes) world.DynamicTree.RemoveProxy(shape);
    }

    /// <summary>Puts a shelved body's shapes back into the bounds tree where the body stands; called before anything touches the body.</summary>
    internal void Unshelve(Rigidbody rb)
    {
        if (!rb.shelved) return;
        rb.shelved = false;
        var body = rb.body!;
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox();
            world.DynamicTree.AddProxy(shape, body.IsActive);
        }
    }

    /// <summary>How far any point of a body's shape can move in a step of <paramref name="dt"/>: its speed and its turn about the body's origin.</summary>
    private static float Travel(RigidBody body, JBoundingBox box, float dt)
    {
        Vector3 centre = body.Position;
        var reach = Vector3.Max(Vector3.Abs((Vector3)box.Max - centre), Vector3.Abs((Vector3)box.Min - centre)).Length();
        return (((Vector3)body.Velocity).Length() + ((Vector3)body.AngularVelocity).Length() * reach) * dt;
    }

    private static JBoundingBox Grown(JBoundingBox box, float by)
    {
        var grow = new JVector(by, by, by);
        return new JBoundingBox(box.Min - grow, box.Max + grow);
    }
}
