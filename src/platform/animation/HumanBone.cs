namespace Hatchet.Platform.Animation;

/// <summary>
/// The main bones of a humanoid rig. An animator finds each one by an explicit mapping
/// (<see cref="Animator.MapHumanBone"/>) or else by a bone below it named exactly like the member ("Hips").
/// </summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    UpperChest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    LeftToes,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    RightToes,
}
