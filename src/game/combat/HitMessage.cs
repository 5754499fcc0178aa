using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Combat;

/// <summary>What struck what: shared by every receiver of one HitByWeapon message, from the struck object upward.</summary>
public sealed class HitMessage
{
    /// <summary>The upward message that carries the record; receivers declare <c>HitByWeapon(HitMessage hitMessage)</c>.</summary>
    public const string MessageName = "HitByWeapon";

    /// <summary>The object of the struck collider; a receiver may replace it (a helmet takes a head hit).</summary>
    public SceneObject hitObject = null!;

    /// <summary>World position of the axe at the hit (for a trap, the trap's position).</summary>
    public Vector3 lastBulletPosition;

    /// <summary>True unless a barrel breaks a prop directly: a prop struck with true blows its pieces apart.</summary>
    public bool explosion = true;

    /// <summary>The axe's object (for a trap, the trap's own object).</summary>
    public SceneObject? axe;
}
