using System;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Enemies;

/// <summary>Where a getting-up enemy stands: the ground under its hips.</summary>
internal static class RagdollGround
{
    /// <summary>The highest hit of a downward ray from <paramref name="origin"/> outside the enemy's own hierarchy, never below 0.</summary>
    public static float HeightBelow(PhysicsWorld physics, Vector3 origin, Transform enemy)
    {
        var ground = 0f;
        foreach (var hit in physics.RaycastAll(origin, -Vector3.UnitY, float.PositiveInfinity))
        {
            if (hit.transform.IsChildOf(enemy)) continue;
            ground = MathF.Max(ground, hit.point.Y);
        }
        return ground;
    }
}
