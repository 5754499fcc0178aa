using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Hatchet.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hatchet.Platform.Physics;

/// <summary>Keeping the Jitter world in line with the components: bodies, shapes, joints and ragdoll groups.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PendingShape> pendingShapes = new();
    private int groupPass;
    private long[] writeKeys = Array.Empty<long>();
    private readonly HashSet<int> jointedGroups = new();
    private bool structureDirty;
    private bool layoutsDirty;
    private bool jointsDirty;
    private bool groupsDirty;
    private bool triggersDirty;
    private bool groupingTouched;
    private bool groupsKept;
    private readonly List<Rigidbody> addedBodies = new();
    private readonly List<Rigidbody> removedBodies = new();
    private bool refreshing;
    private int seenHierarchyVersion;

    private readonly record struct PendingShape(Collider collider, RigidBodyShape inner, Vector3 at, Quaternion turn, float mass);

    /// <summary>
    /// Applies pending component changes to the Jitter world. Runs only at safe points (never inside the world's
    /// step, never while the engine walks its own lists), so nothing ever touches a removed body.
    /// </summary>
    private void Refresh()
    {
        if (refreshing) return;
        refreshing = true;
        try
        {
            if (engine.scene.hierarchyVersion != seenHierarchyVersion)
            {
                seenHierarchyVersion = engine.scene.hierarchyVersion;
                structureDirty = true;
            }
            if (structureDirty)
            {
                structureDirty = false;
                // Components that left the scene let go of their Jitter objects, joints before bodies.
                DropRemoved();
                // A rigid body is in the world while it is live.
                foreach (var rb in rigidbodies)
                {
                    if (rb.isLive && rb.body == null) CreateBody(rb);
                    else if (!rb.isLive && rb.body != null) RemoveBody(rb);
                }
                // Each collider belongs to the nearest rigid body on its object or above; static ones get a body of their own.
                ResolveOwners();
                // Groups follow from the bodies, the joints and which body stands above which. A change that left
                // these as they were (colliders came or went, objects changed parents), or only added or removed
                // loose bodies, keeps the groups: new bodies get their own and their place in the write order, and
                // the skeletons' dozing is brought in line as a regrouping would.
                groupsKept = !groupingTouched && groupPass > 0 && !TopsMoved() && GroupAddedBodies();
                if (!groupsKept)
                {
                    jointsDirty = true;
                    groupsDirty = true;
                }
                groupingTouched = false;
            }
            // Bodies whose shapes changed rebuild them around the new centre of mass.
            if (layoutsDirty)
            {
                layoutsDirty = false;
                foreach (var rb in rigidbodies)
                {
                    if (rb.layoutDirty && rb.body != null) BuildShapes(rb);
                }
            }
            // Joints are made once both bodies stand in place, as the pose then is their rest pose.
            if (jointsDirty)
            {
                jointsDirty = false;
                if (SyncJoints() || !groupsKept) groupsDirty = true;
            }
            // Ragdoll groups and the order of writing transforms back.
            if (groupsDirty)
            {
                groupsDirty = false;
                groupsKept = false;
                AssignGroups();
                SortWriteOrder();
                RebuildRigs();
            }
            else if (groupsKept)
            {
                groupsKept = false;
                PlaceAddedBodies();
                AlignRigStates();
            }
            if (triggersDirty) RebuildTriggerList();
        }
        finally
        {
            refreshing = false;
        }
    }

    private void DropRemoved()
    {
        for (var i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (!j.destroyed) continue;
            j.Unbuild(world);
            joints.RemoveAt(i);
            stepListsDirty = true;
        }
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (!c.destroyed) continue;
            RemoveStatic(c);
            if (c.owner != null)
            {
                c.owner.layoutDirty = true;
                layoutsDirty = true;
            }
            if (ignoredPairs.Count != 0) ForgetIgnoredPairs(c.id);
            colliders.RemoveAt(i);
        }
        for (var i = rigidbodies.Count - 1; i >= 0; i--)
        {
            var rb = rigidbodies[i];
            if (!rb.destroyed) continue;
            if (rb.body != null) RemoveBody(rb);
            rigidbodies.RemoveAt(i);
            stepListsDirty = true;
        }
    }

    /// <summary>Its own method: a lambda capturing the loop's collider would allocate on every pass of the loop, removed or not.</summary>
    private void ForgetIgnoredPairs(int id) => ignoredPairs.RemoveWhere(key => (int)(key >> 32) == id || (int)(uint)key == id);

    private void ResolveOwners()
    {
        foreach (var rb in rigidbodies) rb.members.Clear();
        foreach (var c in colliders)
        {
            var owner = FindOwner(c);
            if (owner != c.owner || c.shapeDirty)
            {
                if (c.owner != null)
                {
                    c.owner.layoutDirty = true;
                    layoutsDirty = true;
                }
                RemoveStatic(c);
                c.owner = owner;
                c.shapeDirty = false;
                if (owner != null)
                {
                    owner.layoutDirty = true;
                    layoutsDirty = true;
                }
            }
            if (owner != null)
            {
                owner.members.Add(c);
                // A shape appears or goes when the collider's liveness no longer matches what the body holds.
                var wanted = c.isLive && owner.body != null;
                if (wanted != (c.shape != null) && owner.body != null)
                {
                    owner.layoutDirty = true;
                    layoutsDirty = true;
                }
            }
            else if (c.isLive && c.staticBody == null)
            {
                CreateStatic(c);
            }
            else if (!c.isLive && c.staticBody != null)
            {
                RemoveStatic(c);
            }
        }
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = RigidbodyOn(t.sceneObject);
            if (rb != null) return rb;
        }
        return null;
    }

    private void CreateBody(Rigidbody rb)
    {
        var t = rb.transform;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Orientation = t.rotation;
        body.Position = t.position;
        body.Friction = DefaultFriction;
        body.AffectedByGravity = rb.useGravity;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.body = body;
        rb.ApplyDamping();
        rb.ApplySleepThresholds();
        rb.TakeRestingVelocities();
        rb.writtenPosition = t.position;
        rb.writtenRotation = t.rotation;
        rb.layoutDirty = true;
        layoutsDirty = true;
        jointsDirty = true;
    }

    private void RemoveBody(Rigidbody rb)
    {
        Unshelve(rb);
        rb.dozing = false;
        // A loose body leaves the groups as they were; one of a ragdoll, or held by a joint, regroups them.
        if (jointedGroups.Contains(rb.group)) groupingTouched = true;
        foreach (var j in joints)
        {
            if (j.builtOwn != rb && j.builtConnected != rb) continue;
            j.Unbuild(world);
            groupingTouched = true;
        }
        rb.KeepVelocitiesWhileAway();
        world.Remove(rb.body!);
        rb.body = null;
        foreach (var c in rb.built) c.shape = null;
        rb.built.Clear();
        rb.ClearQueued();
        removedBodies.Add(rb);
        jointsDirty = true;
        triggersDirty = true;
    }

    /// <summary>Rebuilds a body's shapes from its live colliders, with the body's origin moved to their centre of mass.</summary>
    private void BuildShapes(Rigidbody rb)
    {
        var body = rb.body!;
        Unshelve(rb);
        var t = rb.transform;
        var origin = t.position;
        var turn = t.rotation;
        var unturn = Quaternion.Conjugate(turn);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in rb.built) c.shape = null;
        rb.built.Clear();

        // Each collider's shape in the object's frame; the solid ones make up the mass, triggers weigh nothing.
        pendingShapes.Clear();
        var totalMass = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in rb.members)
        {
            if (!c.isLive) continue;
            c.GetWorldPose(out var worldCenter, out var rotation, out var scale);
            var inner = c.CreateShape(scale, out var shapeTurn);
            var at = Vector3.Transform(worldCenter - origin, unturn);
            var mass = 0f;
            if (!c.isTrigger)
            {
                inner.CalculateMassInertia(out _, out _, out mass);
                totalMass += mass;
                weighted += at * mass;
            }
            pendingShapes.Add(new PendingShape(c, inner, at, unturn * rotation * shapeTurn, mass));
            c.builtScale = scale;
            c.builtPosition = at;
            c.builtRotation = unturn * rotation;
        }

        // Jitter keeps the centre of mass at the body's origin, so the shapes move by minus the centre of mass.
        var com = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var p in pendingShapes)
        {
            var shape = new ColliderShape(p.inner, p.at - com, JMatrix.CreateFromQuaternion(p.turn), p.collider, rb);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (p.mass > 0f)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out _);
                inertia += shapeInertia;
            }
            p.collider.shape = shape;
            rb.built.Add(p.collider);
        }
        // Keep the shapes' proportions, scaled to the body's mass; a body without solid shapes weighs like a unit cube.
        inertia = totalMass > 0f ? inertia * (rb.mass / totalMass) : JSymmetricMatrix.Identity * (rb.mass / 6f);
        body.SetMassInertia(in inertia, rb.mass);

        if (Vector3.DistanceSquared(com, rb.centerOfMassLocal) > VectorMath.TinyLengthSquared)
        {
            // Joints hold anchors relative to the body's origin, which has just moved.
            foreach (var j in joints)
            {
                if (j.builtOwn == rb || j.builtConnected == rb)
                {
                    j.needsRebuild = true;
                    jointsDirty = true;
                }
            }
        }
        rb.centerOfMassLocal = com;
        body.Orientation = turn;
        body.Position = origin + Vector3.Transform(com, turn);
        rb.writtenPosition = origin;
        rb.writtenRotation = turn;
        rb.layoutDirty = false;
        rb.reachRadius = 0f;
        if (rigsByGroup.TryGetValue(rb.group, out var rig)) rig.reach = -1f;
        rb.hasTrigger = false;
        rb.layoutOnOwnTransform = true;
        rb.layoutScaleVersion = -1;
        foreach (var c in rb.built)
        {
            rb.hasTrigger |= c.isTrigger;
            rb.layoutOnOwnTransform &= c.transform == t;
        }
        // The new shapes took the body's group; only the set of trigger shapes may have changed.
        triggersDirty = true;
    }

    /// <returns>Whether any joint was made or unmade.</returns>
    private bool SyncJoints()
    {
        var changed = false;
        foreach (var j in joints)
        {
            var own = RigidbodyOn(j.sceneObject);
            var connected = j.connectedBody;
            var want = j.isLive
                       && own?.body != null
                       && (connected == null || !connected.destroyed && connected.body != null);
            if (j.isBuilt && (!want || j.needsRebuild || j.builtOwn != own || j.builtConnected != connected))
            {
                j.Unbuild(world);
                changed = true;
            }
            if (!want || j.isBuilt) continue;
            if (own == connected)
            {
                throw new InvalidOperationException($"CharacterJoint on '{j.sceneObject.name}' is connected to its own rigid body.");
            }
            j.Build(world, connected?.body ?? world.NullBody, own!.body!);
            j.builtOwn = own;
            j.builtConnected = connected;
            changed = true;
        }
        foreach (var j in joints)
        {
            // Content that never gave the joint a body is broken; a body removed later just leaves the joint idle.
            if (j.isLive && !j.wasBuilt && RigidbodyOn(j.sceneObject) == null)
            {
                throw new InvalidOperationException($"CharacterJoint on '{j.sceneObject.name}' needs a Rigidbody on the same object.");
            }
        }
        return changed;
    }

    /// <summary>
    /// Gives every body its ragdoll group. A ragdoll is what character joints hold together: the bodies that joints
    /// link, directly or through others, and every body below the same top-most rigid body as one of them (a weapon
    /// in a hand). Bodies that no joint touches keep a group of their own, so a stack of loose pieces under one
    /// parent still collides. Shapes of one group are kept apart by the contact filter and the trigger scan.
    /// </summary>
    private void AssignGroups()
    {
        // Union-find over the top-most bodies, linked through their own fields; the smaller id wins, so the
        // result does not depend on the order of joints.
        groupPass++;
        jointedGroups.Clear();
        foreach (var rb in addedBodies) rb.awaitingGroup = false;
        addedBodies.Clear();
        removedBodies.Clear();
        foreach (var rb in rigidbodies)
        {
            var top = Topmost(rb);
            rb.group = top.id;
            top.groupUp = top;
        }
        foreach (var j in joints)
        {
            if (j.builtOwn == null) continue;
            var a = GroupRoot(j.builtOwn);
            var b = j.builtConnected == null ? a : GroupRoot(j.builtConnected);
            if (a == b) continue;
            if (a.id < b.id) b.groupUp = a;
            else a.groupUp = b;
        }
        foreach (var j in joints)
        {
            if (j.builtOwn == null) continue;
            var root = GroupRoot(j.builtOwn);
            root.jointedPass = groupPass;
            jointedGroups.Add(root.id);
        }
        foreach (var rb in rigidbodies)
        {
            var root = GroupRoot(rb);
            rb.group = root.jointedPass == groupPass ? root.id : rb.id;
            foreach (var c in rb.built)
            {
                if (c.shape != null) c.shape.group = rb.group;
            }
        }
    }

    /// <summary>
    /// Whether any body's top-most body or depth would come out otherwise than the last grouping left them. The
    /// stored values are the only ones that satisfy, for every body, "the same as the nearest body above, or itself
    /// at the top"; so checking that relation body by body, against the stored values, checks them all.
    /// </summary>
    private bool TopsMoved()
    {
        foreach (var rb in rigidbodies)
        {
            if (rb.awaitingGroup) continue;
            if (rb.topPass != groupPass) return true;
            var levels = 0;
            Rigidbody? above = null;
            for (var t = rb.transform.parent; t != null; t = t.parent)
            {
                levels++;
                above = RigidbodyOn(t.sceneObject);
                if (above != null) break;
            }
            if (above == null)
            {
                if (rb.groupTop != rb || rb.depth != levels) return true;
            }
            else if (above.awaitingGroup || above.topPass != groupPass || rb.groupTop != above.groupTop || rb.depth != above.depth + levels)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Gives the bodies added since the last grouping the groups a regrouping would, when that leaves every other
    /// body's as it was: each one's top-most body (itself or one above) belongs to no ragdoll, so it keeps a group of
    /// its own. False, with nothing kept, when one joins a ragdoll.
    /// </summary>
    private bool GroupAddedBodies()
    {
        foreach (var rb in addedBodies)
        {
            if (rb.destroyed) continue;
            var top = Topmost(rb);
            if (top.awaitingGroup) top.groupUp = top;
            if (GroupRoot(rb).jointedPass == groupPass) return false;
        }
        foreach (var rb in addedBodies) rb.group = rb.id;
        return true;
    }

    /// <summary>
    /// Takes the loose bodies removed since the last grouping out of the write order, and puts those added into it
    /// where sorting would, ending their wait.
    /// </summary>
    private void PlaceAddedBodies()
    {
        foreach (var rb in removedBodies) writeOrder.Remove(rb);
        removedBodies.Clear();
        foreach (var rb in addedBodies)
        {
            rb.awaitingGroup = false;
            if (rb.body == null) continue;
            var key = WriteKey(rb);
            int low = 0, high = writeOrder.Count;
            while (low < high)
            {
                var middle = (low + high) / 2;
                if (WriteKey(writeOrder[middle]) < key) low = middle + 1;
                else high = middle;
            }
            writeOrder.Insert(low, rb);
        }
        addedBodies.Clear();
    }

    private static long WriteKey(Rigidbody rb) => ((long)rb.depth << 32) | (uint)rb.id;

    /// <summary>The representative of the body's top-most body in this pass's union; call after <see cref="Topmost"/> ran for it.</summary>
    private static Rigidbody GroupRoot(Rigidbody rb)
    {
        var root = rb.groupTop!;
        while (root.groupUp != root) root = root.groupUp!;
        return root;
    }

    /// <summary>
    /// The top-most rigid body at or above this one, and (in <see cref="Rigidbody.depth"/>) how many transforms lie
    /// above it; both follow from the nearest body above, worked out once a pass.
    /// </summary>
    private Rigidbody Topmost(Rigidbody rb)
    {
        if (rb.topPass == groupPass) return rb.groupTop!;
        var levels = 0;
        Rigidbody? above = null;
        var t = rb.transform.parent;
        for (; t != null; t = t.parent)
        {
            levels++;
            above = RigidbodyOn(t.sceneObject);
            if (above != null) break;
        }
        if (above == null)
        {
            rb.groupTop = rb;
            rb.depth = levels;
        }
        else
        {
            rb.groupTop = Topmost(above);
            rb.depth = above.depth + levels;
        }
        rb.topPass = groupPass;
        return rb.groupTop;
    }

    /// <summary>
    /// The object's rigid body, as <c>Get&lt;Rigidbody&gt;()</c> finds it, without the generic type test that made
    /// the hierarchy walks of a structural refresh the larger part of its cost in a crowded level.
    /// </summary>
    private static Rigidbody? RigidbodyOn(SceneObject obj)
    {
        var components = obj.allComponents;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody rb && !rb.destroyed) return rb;
        }
        return null;
    }

    private void SortWriteOrder()
    {
        writeOrder.Clear();
        foreach (var rb in rigidbodies)
        {
            // Depths were counted by the grouping just before.
            if (rb.body == null) continue;
            writeOrder.Add(rb);
        }
        // By depth, then id, as one number per body: sorting plain keys is several times quicker than comparing bodies.
        if (writeKeys.Length < writeOrder.Count) writeKeys = new long[writeOrder.Count * 2];
        var keys = writeKeys.AsSpan(0, writeOrder.Count);
        for (var i = 0; i < keys.Length; i++) keys[i] = WriteKey(writeOrder[i]);
        keys.Sort(CollectionsMarshal.AsSpan(writeOrder));
    }
}
