using System;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Enemies;

/// <summary>Added to a killed enemy: the thud of the body reaching the ground, once, when its fall is stopped short.</summary>
public sealed class FallThud : Behaviour
{
    /// <summary>A fall slower than this, in metres per second, lands without a sound.</summary>
    public const float MinFallSpeed = 1.2f;

    /// <summary>Seconds of game time after which a body that never landed (caught, or already lying) stays silent.</summary>
    public const float GiveUpSeconds = 3f;

    public Rigidbody? body;

    private float falling;
    private float since;

    protected override void OnPhysicsStep()
    {
        since += Time.fixedDeltaTime;
        if (body == null || since > GiveUpSeconds)
        {
            Destroy();
            return;
        }
        var down = -body.velocity.Y;
        // Most of the fastest fall's speed gone: the body has met the ground.
        if (falling >= MinFallSpeed && down < falling * 0.35f)
        {
            var volume = Math.Clamp(falling / 5f, 0.35f, 1f);
            Services.audio.Play(Cues.BodyFall, volume);
            Destroy();
            return;
        }
        falling = MathF.Max(falling, down);
    }

    private void Destroy() => sceneObject.Remove(this);
}
