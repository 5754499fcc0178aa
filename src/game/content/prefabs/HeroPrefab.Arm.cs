using System.Numerics;
using Hatchet.Game.Heroes;
using Hatchet.Platform.Animation;

namespace Hatchet.Game.Content.Prefabs;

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

    // Rest pose of the forearm, from the elbow below the view's right edge up toward the middle of the view.
    private static readonly Vector3 ShoulderRest = new(-57f, -28f, 0f);

    // The held axe sits in the fist, and hides down and back, out of the view, while it is in flight.
    internal static readonly Vector3 HeldAxeHome = new(0f, 0f, 0.04f);
    private static readonly Vector3 HeldAxeAway = new(0f, -0.55f, -0.25f);

    internal static AnimatorController ThrowController()
    {
        var idle = new AnimationClip(IdleState, 2.4f, loop: true)
            .Move(ShoulderBone, 0f, Vector3.Zero)
            .Move(ShoulderBone, 1.2f, new Vector3(0f, 0.006f, 0f))
            .Move(ShoulderBone, 2.4f, Vector3.Zero)
            .Rotate(ShoulderBone, 0f, ShoulderRest)
            .Rotate(ShoulderBone, 1.2f, ShoulderRest + new Vector3(-2f, 1f, 1.5f))
            .Rotate(ShoulderBone, 2.4f, ShoulderRest)
            .Rotate(HandBone, 0f, Vector3.Zero)
            .Rotate(HandBone, 1.2f, new Vector3(-3f, 0f, 0f))
            .Rotate(HandBone, 2.4f, Vector3.Zero)
            .Move(HeldAxeBone, 0f, HeldAxeHome)
            .Move(HeldAxeBone, 2.4f, HeldAxeHome);

        // Wind-up: the elbow rises and the axe is drawn back over the shoulder. Release: the forearm whips forward
        // and the axe leaves. Follow-through: the hand drops below the view, then comes back up with a new axe.
        var throwClip = new AnimationClip(ThrowState, ThrowLength)
            .Move(ShoulderBone, 0f, Vector3.Zero)
            .Move(ShoulderBone, 0.11f, new Vector3(-0.05f, 0.4f, -0.06f))
            .Move(ShoulderBone, 0.14f, new Vector3(-0.05f, 0.41f, -0.07f))
            .Move(ShoulderBone, ReleaseTime, new Vector3(-0.06f, 0.3f, 0.1f))
            .Move(ShoulderBone, 0.29f, new Vector3(-0.03f, 0.08f, 0.12f))
            .Move(ShoulderBone, ThrowLength, Vector3.Zero)
            .Rotate(ShoulderBone, 0f, ShoulderRest)
            .Rotate(ShoulderBone, 0.11f, new Vector3(-72f, -40f, 8f))
            .Rotate(ShoulderBone, 0.14f, new Vector3(-78f, -40f, 10f))
            .Rotate(ShoulderBone, ReleaseTime, new Vector3(-30f, -30f, -4f))
            .Rotate(ShoulderBone, 0.29f, new Vector3(10f, -28f, -8f))
            .Rotate(ShoulderBone, ThrowLength, ShoulderRest)
            .Rotate(HandBone, 0f, Vector3.Zero)
            .Rotate(HandBone, 0.12f, new Vector3(-50f, 0f, 0f))
            .Rotate(HandBone, ReleaseTime, new Vector3(30f, 0f, 0f))
            .Rotate(HandBone, 0.29f, new Vector3(25f, 0f, 0f))
            .Rotate(HandBone, ThrowLength, Vector3.Zero)
            .Move(HeldAxeBone, 0f, HeldAxeHome)
            .Move(HeldAxeBone, ReleaseTime, HeldAxeHome)
            .Move(HeldAxeBone, ReleaseTime + 0.01f, HeldAxeAway)
            .Move(HeldAxeBone, 0.33f, HeldAxeAway)
            .Move(HeldAxeBone, ThrowLength, HeldAxeHome)
            .AddEvent(ReleaseTime, nameof(AxeAnim.Shoot))
            .AddEvent(ReadyTime, nameof(AxeAnim.CanShoot));

        var controller = new AnimatorController("Axe arm");
        controller.AddState(IdleState, idle);
        controller.AddState(ThrowState, throwClip);
        controller.AddTrigger(Hero.ShootTrigger);
        // From any state, so a tap accepted after the re-arm event restarts the throw without waiting for the idle.
        controller.AddTransition(AnimatorController.AnyState, ThrowState)
            .WhenTrigger(Hero.ShootTrigger)
            .WithDuration(0.03f)
            .ToSelfAllowed();
        controller.AddTransition(ThrowState, IdleState).WithExitTime(1f).WithDuration(0.1f);
        return controller;
    }
}
