/*
 * Models a capsule as a segment with a radius around it. Dimensions turns the stored radius,
 * height and direction into that pair for a given scale, and the solver shape, bounds, nearest
 * point and outline all start from it, so they describe the same solid. LocalAxis gives the
 * segment's direction before rotation. A setter that changes a value reports it through
 * ShapeChanged; setting an equal one does nothing.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hatchet.Platform.Physics;

/// <summary>
/// A capsule collider along local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z). <see cref="height"/> is the
/// total length, caps included; a height below twice the radius makes a sphere. The scale along the axis stretches
/// the height, the larger of the other two the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set
        {
            var v = MathF.Abs(value);
            if (radiusValue == v) return;
            radiusValue = v;
            ShapeChanged();
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            var v = MathF.Abs(value);
            if (heightValue == v) return;
            heightValue = v;
            ShapeChanged();
        }
    }

    public int direction
    {
        get => directionValue;
        set
        {
            // Checked before anything is stored, so a rejected value leaves the collider as it
            // was. The switches below rely on this range, since their last arm takes whatever is
            // not 0 or 1.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            if (directionValue == value) return;
            directionValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Scaled radius and half the length of the inner segment between the caps' centres.</summary>
    internal void Dimensions(Vector3 scale, out float scaledRadius, out float halfSegment)
    {
        var along = directionValue switch { 0 => scale.X, 1 => scale.Y, _ => scale.Z };
        var across = directionValue switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        // Radius 0.5 and height 2 at scale (1, 2, 3) along y: the radius becomes 0.5 × 3 = 1.5.
        scaledRadius = MathF.Max(radiusValue * across, MinExtent);
        // Height includes the caps, so the radius comes off its half. In the same example 2 - 1.5
        // leaves 0.5; at scale 1 along y it would be 1 - 1.5, which is raised to 0 and makes a
        // sphere.
        halfSegment = MathF.Max(heightValue * along * 0.5f - scaledRadius, 0f);
    }

    private Vector3 LocalAxis => directionValue switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>
    /// The quarter turns carry local y onto +x or +z, matching LocalAxis.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion shapeRotation)
    {
        Dimensions(scale, out var r, out var halfSegment);
        // Jitter's capsule lies along its local y.
        shapeRotation = directionValue switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            1 => Quaternion.Identity,
            _ => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        };
        // Jitter's length excludes the caps, hence twice the half segment and not the full height.
        return new CapsuleShape(r, 2f * halfSegment);
    }

    internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        Dimensions(scale, out var r, out var halfSegment);
        // Offset of a cap's centre on each world axis; the cap's sphere then adds the radius on
        // all three. Upright with both values 0.5, the extents are (0.5, 1, 0.5).
        var tip = Vector3.Abs(Vector3.Transform(LocalAxis, rotation)) * halfSegment;
        return new Bounds(worldCenter, 2f * (tip + new Vector3(r)));
    }

    internal override Vector3 ClosestPointOnShape(Vector3 point, Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        Dimensions(scale, out var r, out var halfSegment);
        var axis = Vector3.Transform(LocalAxis, rotation);
        // Projects the point on the axis and stops at the cap centres, giving the nearest point of
        // the segment.
        var along = Math.Clamp(Vector3.Dot(point - worldCenter, axis), -halfSegment, halfSegment);
        var onSegment = worldCenter + axis * along;
        var d = point - onSegment;
        var length = d.Length();
        // The radius is at least MinExtent, so a point on the segment, with length 0, returns here
        // and never reaches the division.
        return length <= r ? point : onSegment + d * (r / length);
    }

    internal override void AppendOutline(List<ColliderOutline> outlines, Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        Dimensions(scale, out var r, out var halfSegment);
        var axis = Vector3.Transform(LocalAxis, rotation);
        // Must be perpendicular to the axis, so y replaces x when the capsule itself lies along x.
        var u = Vector3.Transform(directionValue == 0 ? Vector3.UnitY : Vector3.UnitX, rotation);
        var v = Vector3.Cross(axis, u);
        var top = worldCenter + axis * halfSegment;
        var bottom = worldCenter - axis * halfSegment;
        ColliderOutline.AppendArc(outlines, top, u, v, r, 0f, 2f * MathF.PI, isTrigger);
        ColliderOutline.AppendArc(outlines, bottom, u, v, r, 0f, 2f * MathF.PI, isTrigger);
        foreach (var side in new[] { u, -u, v, -v })
        {
            outlines.Add(new ColliderOutline(bottom + side * r, top + side * r, isTrigger));
        }
        // Half turns run from one side over the pole to the other; the bottom pair negates the
        // axis to bulge outward.
        ColliderOutline.AppendArc(outlines, top, u, axis, r, 0f, MathF.PI, isTrigger);
        ColliderOutline.AppendArc(outlines, top, v, axis, r, 0f, MathF.PI, isTrigger);
        ColliderOutline.AppendArc(outlines, bottom, u, -axis, r, 0f, MathF.PI, isTrigger);
        ColliderOutline.AppendArc(outlines, bottom, v, -axis, r, 0f, MathF.PI, isTrigger);
    }
}
