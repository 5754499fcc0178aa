using System.Collections;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Enemies;

// The ragdoll switches, the pull-up by the lifting object, and the blend back into the animation.
public sealed partial class Enemyold
{
    // The lifting object rises to this height above the enemy's node, at this speed in units per second.
    private const float PullHeight = 0.9f;
    private const float PullSpeed = 1f;

    /// <summary>The get-up: after waitTime the lifting object appears at the head and rises, pulling the ragdoll up.</summary>
    public IEnumerator HeadsUp()
    {
        yield return Wait.Seconds(waitTime);

        // A newer hit restarted the wait; the dead stay down.
        if (timeOnGround + waitTime > Time.time || enemyState == EnemyState.dead) yield break;

        pull.Get<Rigidbody>()!.isKinematic = true;
        pull.transform.position = head.transform.position;
        pull.SetActive(true);
        upState = GetUpState.movingUp;

        while (pull.transform.position.Y < transform.position.Y + PullHeight)
        {
            pull.transform.position += Vector3.UnitY * (PullSpeed * Time.deltaTime);
            yield return Wait.PhysicsStep;
        }

        // A hit during the pull leaves the enemy lying.
        if (upState == GetUpState.movingUp)
        {
            pull.SetActive(false);
            ragdolled = false;
        }
    }

    protected override bool IsDead => enemyState == EnemyState.dead;
}
