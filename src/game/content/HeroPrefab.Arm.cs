using System.Numerics;
using Hatchet.Game.Hero;
using Hatchet.Platform.Animation;

namespace Hatchet.Game.Content;

/// <summary>The axe arm's animation: an idle sway and the throw with its release and re-arm events.</summary>
public static partial class HeroPrefab
{
    public const string IdleState = "Idle";
    public const string ThrowState = "Throw";

    /// <summary>Clip seconds of the throw: the axe leaves at the end of the forward swing, the arm is ready near the end.</summary>
    public const float ThrowLength = 0.45f;
    public const float ReleaseTime = 0.2f;
    public const float ReadyTime = 0.42f;

    // Bones of the arm rig, below the object carrying the animator.
    internal const string ShoulderBone = "Shoulder";
    internal const string HandBone = "Hand";
    internal const string HeldAxeBone = "Held axe";

    // Rest pose of the arm: raised a little, turned in toward the middle of the view.
    private static readonly Vector3 ShoulderRest = new(12f, -14f, 4f);

    // Where the held axe hides while it is in flight: down and back, out of the view.
    private static readonly Vector3 HeldAxeAway = new(0f, -0.55f, -0.25f);

    internal static AnimatorController ThrowController()
    {
        var idle = new AnimationClip(IdleState, 2.4f, loop: true)
            .Rotate(ShoulderBone, 0f, ShoulderRest)
            .Rotate(ShoulderBone, 1.2f, ShoulderRest + new Vector3(2.5f, 1f, 1.5f))
            .Rotate(ShoulderBone, 2.4f, ShoulderRest)
            .Rotate(HandBone, 0f, Vector3.Zero)
            .Rotate(HandBone, 1.2f, new Vector3(-3f, 0f, 0f))
            .Rotate(HandBone, 2.4f, Vector3.Zero)
            .Move(HeldAxeBone, 0f, Vector3.Zero)
            .Move(HeldAxeBone, 2.4f, Vector3.Zero);

        // Wind-up (axe drawn back over the shoulder), release at the bottom of a fast forward swing, follow-through
        // down across the body, and a new axe brought up into the hand.
        var pitchUp = new Vector3(-60f, -4f, 18f);
        var release = new Vector3(28f, -20f, -6f);
        var through = new Vector3(62f, -24f, -14f);
        var throwClip = new AnimationClip(ThrowState, ThrowLength)
            .Rotate(ShoulderBone, 0f, ShoulderRest)
            .Rotate(ShoulderBone, 0.11f, pitchUp)
            .Rotate(ShoulderBone, 0.14f, pitchUp + new Vector3(-4f, 0f, 2f))
            .Rotate(ShoulderBone, ReleaseTime, release)
            .Rotate(ShoulderBone, 0.29f, through)
            .Rotate(ShoulderBone, ThrowLength, ShoulderRest)
            .Rotate(HandBone, 0f, Vector3.Zero)
            .Rotate(HandBone, 0.12f, new Vector3(-45f, 0f, 0f))
            .Rotate(HandBone, ReleaseTime, new Vector3(35f, 0f, 0f))
            .Rotate(HandBone, 0.29f, new Vector3(20f, 0f, 0f))
            .Rotate(HandBone, ThrowLength, Vector3.Zero)
            .Move(HeldAxeBone, 0f, Vector3.Zero)
            .Move(HeldAxeBone, ReleaseTime, Vector3.Zero)
            .Move(HeldAxeBone, ReleaseTime + 0.01f, HeldAxeAway)
            .Move(HeldAxeBone, 0.33f, HeldAxeAway)
            .Move(HeldAxeBone, ThrowLength, Vector3.Zero)
            .AddEvent(ReleaseTime, nameof(AxeAnim.Shoot))
            .AddEvent(ReadyTime, nameof(AxeAnim.CanShoot));

        var controller = new AnimatorController("Axe arm");
        controller.AddState(IdleState, idle);
        controller.AddState(ThrowState, throwClip);
        controller.AddTrigger(Hatchet.Game.Hero.Hero.ShootTrigger);
        // From any state, so a tap accepted after the re-arm event restarts the throw without waiting for the idle.
        controller.AddTransition(AnimatorController.AnyState, ThrowState)
            .WhenTrigger(Hatchet.Game.Hero.Hero.ShootTrigger)
            .WithDuration(0.03f)
            .ToSelfAllowed();
        controller.AddTransition(ThrowState, IdleState).WithExitTime(1f).WithDuration(0.1f);
        return controller;
    }
}
