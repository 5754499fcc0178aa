using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;

namespace Hatchet.Platform.Rendering;

/// <summary>
/// A soft dark patch on the fixed ground under its object (or under <see cref="follow"/>, such as a character's
/// hips, so the shadow stays under a ragdoll), fading as the caster rises above its resting height. The renderer
/// draws every spot <see cref="Collect"/> finds in one pass after the scene.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>A caster this far above its resting height (metres) casts no shadow.</summary>
    public const float FadeHeight = 2.5f;

    /// <summary>How far down the ground is looked for, in metres below the caster.</summary>
    public const float Reach = 12f;

    /// <summary>Half extents of the patch along the caster's own right and forward, in metres, at resting height.</summary>
    public Vector2 size { get; set; } = new(0.4f, 0.4f);

    /// <summary>0 casts nothing, 1 is black at the centre.</summary>
    public float darkness { get; set; } = 0.6f;

    /// <summary>The point over the ground to shade; null shades under the object's own position.</summary>
    public Transform? follow { get; set; }

    /// <summary>Height of the followed point above the ground while the caster stands (metres): a hips bone about 0.9.</summary>
    public float restHeight { get; set; }

    /// <summary>One patch to draw: its centre on the ground, the ground's normal, its two half axes (lying in the ground) and its darkness.</summary>
    public readonly record struct Spot(Vector3 centre, Vector3 normal, Vector3 axisA, Vector3 axisB, float darkness);

    /// <summary>The ground found under a caster is kept this many frames, while the caster stays within <see cref="RecastDistance"/> of where it looked.</summary>
    public const int RecastFrames = 30;

    /// <summary>How far (metres, across the ground) a caster moves before it looks for its ground again.</summary>
    public const float RecastDistance = 0.25f;

    private Vector3 castFrom;
    private bool cast;
    private int castFrame;
    private Collider? ground;
    private Vector3 groundPoint;
    private Vector3 groundNormal;
    private int shadowPhase;
    private Vector3 anchor;

    /// <summary>
    /// At most this many casters that moved on or went stale look for their ground again in one frame, those that
    /// looked longest ago first; the rest keep the ground they found a frame or two longer (a crowd of runners). A
    /// caster that has no ground yet, or whose ground went, always looks at once.
    /// </summary>
    public const int MaxRecastsPerFrame = 8;

    private static readonly Comparison<BlobShadow> LongestAgo = static (a, b) => a.castFrame.CompareTo(b.castFrame);

    /// <summary>
    /// Fills <paramref name="spots"/> with the patches of every live caster of <paramref name="engine"/>'s scene, each
    /// on the nearest fixed collider under it; a caster with no ground within <see cref="Reach"/> casts nothing.
    /// Called by the renderer after the frame's late ticks.
    /// </summary>
    public static void Collect(Engine engine, List<Spot> spots)
    {
        spots.Clear();
        var frame = engine.time.frameCount;
        var casters = engine.renderSettings.shadowCasters;
        var due = engine.renderSettings.shadowsDue;
        due.Clear();
        foreach (var caster in casters)
        {
            if (!caster.isLive) continue;
            caster.anchor = caster.follow is { } f && !f.sceneObject.destroyed ? f.position : caster.transform.position;
            switch (caster.Need(frame))
            {
                case Look.Now:
                    caster.FindGround(engine.physics, frame);
                    break;
                case Look.Due:
                    due.Add(caster);
                    break;
            }
        }
        if (due.Count > MaxRecastsPerFrame) due.Sort(LongestAgo);
        for (var i = 0; i < due.Count && i < MaxRecastsPerFrame; i++) due[i].FindGround(engine.physics, frame);
        due.Clear();
        foreach (var caster in casters)
        {
            if (caster.isLive && caster.Place(out var spot)) spots.Add(spot);
        }
    }

    internal override void Attached()
    {
        var casters = engine.renderSettings.shadowCasters;
        shadowPhase = casters.Count % RecastFrames;
        casters.Add(this);
    }

    internal override void Detached() => engine.renderSettings.shadowCasters.Remove(this);

    private enum Look
    {
        /// <summary>The ground found still holds.</summary>
        No,

        /// <summary>The caster moved on across the ground, or its ground is old: it looks again when the frame's turn comes.</summary>
        Due,

        /// <summary>The caster has no ground yet, or its ground went: it looks now.</summary>
        Now,
    }

    // Looking for the ground is the costly part: it is done again only when the caster has moved on across the
    // ground, after a while, or when the ground it stood on has gone; the patch itself follows every frame.
    private Look Need(int frame)
    {
        if (!cast || (ground != null && !ground.isLive) || frame < castFrame) return Look.Now;
        var moved = new Vector2(anchor.X - castFrom.X, anchor.Z - castFrom.Z).LengthSquared() > RecastDistance * RecastDistance;
        return moved || frame - castFrame >= RecastFrames ? Look.Due : Look.No;
    }

    private void FindGround(PhysicsWorld physics, int frame)
    {
        castFrom = anchor;
        // Casters that joined together look again on different frames.
        castFrame = cast ? frame : frame - shadowPhase;
        cast = true;
        ground = null;
        // From a little above the anchor, so a caster standing on the ground still finds it; the caster's own
        // static shapes that the ray starts inside are not hits.
        const float lift = 0.3f;
        if (physics.RaycastStatic(anchor + new Vector3(0f, lift, 0f), -Vector3.UnitY, out var hit, Reach + lift))
        {
            ground = hit.collider;
            groundPoint = hit.point;
            groundNormal = Vector3.Normalize(hit.normal);
        }
    }

    private bool Place(out Spot spot)
    {
        spot = default;
        if (ground == null) return false;

        var rise = anchor.Y - groundPoint.Y - restHeight;
        var fade = Math.Clamp(1f - rise / FadeHeight, 0f, 1f);
        if (fade <= 0f || darkness <= 0f) return false;

        // The patch lies in the ground's plane under the anchor, turned with the caster about the vertical, a little
        // larger up high.
        var normal = groundNormal;
        var centre = new Vector3(anchor.X, groundPoint.Y, anchor.Z);
        if (MathF.Abs(normal.Y) > 1e-3f) centre.Y -= Vector3.Dot(centre - groundPoint, normal) / normal.Y;
        var forward = transform.forward;
        var along = forward - normal * Vector3.Dot(forward, normal);
        if (along.LengthSquared() < 1e-6f) along = Vector3.Cross(normal, Vector3.UnitX);
        along = Vector3.Normalize(along);
        var across = Vector3.Cross(normal, along);
        var grow = 1f + 0.3f * Math.Clamp(rise / FadeHeight, 0f, 1f);
        spot = new Spot(centre + normal * 0.02f, normal, across * size.X * grow, along * size.Y * grow, darkness * fade);
        return true;
    }
}
