using System;
using System.Collections.Generic;
using System.Numerics;

namespace Hatchet.Platform.Physics;

/// <summary>One line segment of a collider's outline in world space, for the physics debug view.</summary>
public readonly struct ColliderOutline
{
    public ColliderOutline(Vector3 start, Vector3 end, bool isTrigger)
    {
        this.start = start;
        this.end = end;
        this.isTrigger = isTrigger;
    }

    public Vector3 start { get; }

    public Vector3 end { get; }

    public bool isTrigger { get; }

    /// <summary>Appends an arc of a circle in the plane of the unit vectors <paramref name="u"/> and <paramref name="v"/>.</summary>
    internal static void AppendArc(List<ColliderOutline> outlines, Vector3 centre, Vector3 u, Vector3 v, float radius, float fromRadians, float toRadians, bool isTrigger)
    {
        const int SegmentsPerTurn = 24;
        var segments = Math.Max(2, (int)MathF.Ceiling(SegmentsPerTurn * (toRadians - fromRadians) / (2f * MathF.PI)));
        var previous = centre + radius * (MathF.Cos(fromRadians) * u + MathF.Sin(fromRadians) * v);
        for (var i = 1; i <= segments; i++)
        {
            var a = fromRadians + (toRadians - fromRadians) * i / segments;
            var next = centre + radius * (MathF.Cos(a) * u + MathF.Sin(a) * v);
            outlines.Add(new ColliderOutline(previous, next, isTrigger));
            previous = next;
        }
    }
}
