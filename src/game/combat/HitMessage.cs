using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Combat;

/// <summary>What struck what: shared by every receiver of one HitByWeapon message, from the struck object upward.</summary>
public sealed class HitMessage
{
    public SceneObject hitObject = null!;
    public Vector3 lastBulletPosition;
    public bool explosion = true;
    public SceneObject? axe;
}
