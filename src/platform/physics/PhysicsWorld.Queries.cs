using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hatchet.Platform.Physics;

/// <summary>Ray casts and the sphere overlap; they see solid, live colliders only, never triggers.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<RaycastHit> rayHits = new();
    private readonly List<IDynamicTreeProxy> overlapCandidates = new();
    private readonly List<Collider> overlapResults = new();
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPre rayPreStatic = null!;
    private DynamicTree.RayCastFilterPost rayPostFirst = null!;
    private DynamicTree.RayCastFilterPost rayPostAll = null!;
    private DynamicTree.RayCastFilterPost rayPostStatic = null!;
    private Vector3 rayOrigin;
    private Vector3 rayDirection;

    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
        a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.id.CompareTo(b.collider.id);

    private void InitialiseQueries()
    {
        rayPre = static proxy => proxy is ColliderShape s && IsQueryable(s);
        // Shapes of bodies are passed over before the exact test: in a crowd a ray down to the ground meets every bone above it.
        rayPreStatic = static proxy => proxy is ColliderShape s && s.owner == null && IsQueryable(s);
        // A ray that starts inside a shape meets it at distance 0 with no normal; like the shape's own inside, that is not a hit.
        rayPostFirst = static result => result.Normal != JVector.Zero;
        rayPostStatic = static result => result.Normal != JVector.Zero && result.Entity is ColliderShape s && s.collider.attachedRigidbody == null;
        rayPostAll = result =>
        {
            if (result.Normal != JVector.Zero && result.Entity is ColliderShape s)
            {
                rayHits.Add(new RaycastHit(rayOrigin + rayDirection * result.Lambda, result.Normal, result.Lambda, s.collider));
            }
            return false;
        };
    }

    /// <summary>
    /// Casts a ray and reports the nearest solid collider it enters within <paramref name="maxDistance"/> (unlimited by
    /// default). A collider the ray starts inside is not reported.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, out var unit)) return false;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance)) found = world.DynamicTree.RayCast(origin, unit, rayPre, rayPostFirst, out proxy, out normal, out lambda);
        else found = world.DynamicTree.RayCast(origin, unit, maxDistance, rayPre, rayPostFirst, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        hit = new RaycastHit(origin + unit * lambda, normal, lambda, s.collider);
        return true;
    }

    /// <summary>
    /// Like <see cref="Raycast"/>, but reports only colliders with no rigid body: the level's fixed geometry that
    /// things stand on, never a body that moves or is moved (a character, a barrel, a flying piece).
    /// </summary>
    public bool RaycastStatic(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        // Skeletons are never static, so their dozing and shelved bones need not come back for this ray.
        if (!BeginRay(origin, direction, maxDistance, out var unit, wake: false)) return false;
        if (!world.DynamicTree.RayCast(origin, unit, maxDistance, rayPre, rayPostStatic, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        hit = new RaycastHit(origin + unit * lambda, normal, lambda, s.collider);
        return true;
    }

    /// <summary>Every solid collider the ray enters within <paramref name="maxDistance"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
    {
        if (!BeginRay(origin, direction, maxDistance, out var unit)) return Array.Empty<RaycastHit>();
        rayHits.Clear();
        rayOrigin = origin;
        rayDirection = unit;
        if (float.IsPositiveInfinity(maxDistance)) world.DynamicTree.RayCast(origin, unit, rayPre, rayPostAll, out _, out _, out _);
        else world.DynamicTree.RayCast(origin, unit, maxDistance, rayPre, rayPostAll, out _, out _, out _);
        rayHits.Sort(ByDistance);
        var result = rayHits.ToArray();
        rayHits.Clear();
        return result;
    }

    /// <summary>Every solid collider whose shape (not just its bounds) touches the sphere, in creation order.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(centre)) return Array.Empty<Collider>();
        EnsureReady();
        WakeRigsNear(centre, Vector3.UnitX, 0f, radius);
        UnshelveBonesNear(centre, Vector3.UnitX, 0f, radius);
        overlapCandidates.Clear();
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        world.DynamicTree.Query(overlapCandidates, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        JVector at = centre;
        overlapResults.Clear();
        foreach (var proxy in overlapCandidates)
        {
            if (proxy is not ColliderShape s || !IsQueryable(s)) continue;
            ref var data = ref s.RigidBody!.Data;
            var shape = s;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in data.Orientation, in at, in data.Position)) overlapResults.Add(s.collider);
        }
        overlapResults.Sort(static (a, b) => a.id.CompareTo(b.id));
        var result = overlapResults.ToArray();
        overlapResults.Clear();
        return result;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit, bool wake = true)
    {
        unit = Vector3.Zero;
        var length = direction.Length();
        if (!(length * length >= VectorMath.TinyLengthSquared) || !float.IsFinite(length) || !IsFinite(origin) || !(maxDistance > 0f)) return false;
        EnsureReady();
        unit = direction / length;
        if (!wake) return true;
        var reach = float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance;
        WakeRigsNear(origin, unit, reach, 0f);
        UnshelveBonesNear(origin, unit, reach, 0f);
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsQueryable(ColliderShape s)
    {
        var c = s.collider;
        return c.shape == s && !c.isTrigger && c.isLive && (s.owner == null || s.owner.isLive);
    }
}
