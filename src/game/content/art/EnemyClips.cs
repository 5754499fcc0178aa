using System;
using System.Numerics;
using Hatchet.Game.Enemies;
using Hatchet.Platform.Animation;

namespace Hatchet.Game.Content.Art;

/// <summary>
/// The enemies' animation, key-framed on the rig of <see cref="EnemyRig"/>: idle breathing, the walk, the walk
/// behind a raised shield, and an overhead sword strike whose event calls <c>HitHero</c>. Poses are Euler degrees per
/// bone (pitch about x tips a bone forward and down, a positive roll swings a hanging arm toward +X). Built once and
/// shared, like all content.
/// </summary>
public static class EnemyClips
{
    /// <summary>Seconds from the start of the attack to the strike.</summary>
    public const float StrikeTime = 0.55f;

    private const float FadeSeconds = 0.2f;

    private static readonly Lazy<AnimationClip> SwordIdle = new(() => Idle("idle", shield: false));
    private static readonly Lazy<AnimationClip> ShieldIdle = new(() => Idle("idle shield", shield: true));
    private static readonly Lazy<AnimationClip> Walk = new(() => WalkCycle("walk", shield: false));
    private static readonly Lazy<AnimationClip> WalkShield = new(() => WalkCycle("walk_shield", shield: true));
    private static readonly Lazy<AnimationClip> Attack = new(() => Strike("atack", withEvent: true));

    private static readonly Lazy<AnimatorController> SwordController = new(() => BoolController("Enemy sword", SwordIdle.Value));
    private static readonly Lazy<AnimatorController> ShieldController = new(() => BoolController("Enemy shield", ShieldIdle.Value));
    private static readonly Lazy<AnimatorController> OldController = new(BuildOldController);

    /// <summary>The controller with the booleans "idle", "walk", "walk_shield" and "atack".</summary>
    public static AnimatorController For(Enemy.EnemyType type) =>
        type == Enemy.EnemyType.shield ? ShieldController.Value : SwordController.Value;

    /// <summary>The older enemy's controller: states played by name, no parameters.</summary>
    public static AnimatorController ForOld() => OldController.Value;

    private static AnimatorController BoolController(string name, AnimationClip idle)
    {
        var controller = new AnimatorController(name);
        controller.AddState("idle", idle);
        controller.AddState("walk", Walk.Value);
        controller.AddState("walk_shield", WalkShield.Value);
        controller.AddState("atack", Attack.Value);
        foreach (var flag in Enemy.AnimationBooleans) controller.AddBool(flag, flag == "idle");
        foreach (var flag in Enemy.AnimationBooleans)
        {
            controller.AddTransition(AnimatorController.AnyState, flag).When(flag).WithDuration(FadeSeconds);
        }
        return controller;
    }

    private static AnimatorController BuildOldController()
    {
        var controller = new AnimatorController("Enemy old");
        controller.AddState(Enemyold.IDLE_SWORD_ANIM, Idle("old sword idle", shield: false));
        controller.AddState(Enemyold.WALK_SWORD_ANIM, WalkCycle("old sword walk", shield: false));
        controller.AddState(Enemyold.IDLE_SHIELD_ANIM, Idle("old shield idle", shield: true));
        controller.AddState(Enemyold.WALK_SHIELD_ANIM, WalkCycle("old shield walk", shield: true));
        // The older enemy has no strike on the hero; its attack is the same swing without the event.
        controller.AddState(Enemyold.ATACK_SWORD_ANIM, Strike("old attack", withEvent: false));
        return controller;
    }

    /// <summary>Slow breathing: the chest rises and leans, the knees give a little, the sword arm stays ready.</summary>
    private static AnimationClip Idle(string name, bool shield)
    {
        const float length = 2.4f;
        var clip = new AnimationClip(name, length, loop: true);
        var calm = new Pose { hips = 0.95f, spine = new(4, 0, 0), head = new(-6, 0, 0) };
        calm.Legs(new(-3, 0, -4), new(6, 0, 0), new(-3, 0, 4), new(6, 0, 0));
        calm.SwordArm(new(-20, 0, 12), new(-65, 0, 0));
        if (shield) calm.ShieldArm(new(-32, 0, -14), new(32, 0, 88));
        else calm.FreeArm(new(-8, 0, -10), new(-25, 0, 0));

        var breathIn = calm;
        breathIn.hips = 0.935f;
        breathIn.spine = new(7, 0, 0);
        breathIn.head = new(-4, 0, 0);
        breathIn.Legs(new(-6, 0, -4), new(11, 0, 0), new(-6, 0, 4), new(11, 0, 0));
        breathIn.SwordArm(new(-23, 0, 13), new(-70, 0, 0));
        if (shield) breathIn.ShieldArm(new(-34, 0, -14), new(34, 0, 88));
        else breathIn.FreeArm(new(-10, 0, -12), new(-30, 0, 0));

        calm.Key(clip, 0f);
        breathIn.Key(clip, length / 2f);
        calm.Key(clip, length);
        return clip;
    }

    /// <summary>A determined march: long strides, bobbing hips, a leaning chest; the free arm swings, a shield stays up.</summary>
    private static AnimationClip WalkCycle(string name, bool shield)
    {
        const float length = 0.9f;
        var clip = new AnimationClip(name, length, loop: true);
        var lean = shield ? 12f : 8f;
        for (var k = 0; k <= 4; k++)
        {
            // Quarter steps: 0 left heel down, 1 passing, 2 right heel down, 3 passing.
            var phase = k % 4;
            var left = phase switch { 0 => -25f, 1 => -2f, 2 => 20f, _ => -2f };
            var right = phase switch { 0 => 20f, 1 => -2f, 2 => -25f, _ => -2f };
            var leftKnee = phase switch { 0 => 5f, 1 => 15f, 2 => 10f, _ => 55f };
            var rightKnee = phase switch { 0 => 10f, 1 => 55f, 2 => 5f, _ => 15f };
            var twist = phase switch { 0 => -6f, 2 => 6f, _ => 0f };
            var pose = new Pose
            {
                hips = phase % 2 == 0 ? 0.93f : 0.965f,
                hipsTurn = new(0, twist, phase switch { 0 => 3f, 2 => -3f, _ => 0f }),
                spine = new(lean, -twist * 0.8f, 0),
                head = new(-lean + 2f, -twist * 0.3f, 0),
            };
            pose.Legs(new(left, 0, -3), new(leftKnee, 0, 0), new(right, 0, 3), new(rightKnee, 0, 0));
            pose.SwordArm(new(phase % 2 == 0 ? -15 : -19, 0, 10), new(-70, 0, 0));
            if (shield) pose.ShieldArm(new(phase % 2 == 0 ? -40 : -43, 0, -15), new(40, 0, 90));
            else pose.FreeArm(new(-left * 0.9f, 0, -8), new(phase == 0 ? -20 : phase == 2 ? -40 : -30, 0, 0));
            pose.Key(clip, k * length / 4f);
        }
        return clip;
    }

    /// <summary>Wind up over the shoulder, chop down with a lunge at <see cref="StrikeTime"/>, recover; it repeats while attacking.</summary>
    private static AnimationClip Strike(string name, bool withEvent)
    {
        const float length = 1.1f;
        var clip = new AnimationClip(name, length, loop: true);
        var ready = new Pose { hips = 0.94f, spine = new(6, 0, 0), head = new(-6, 0, 0) };
        ready.Legs(new(-12, 0, -4), new(12, 0, 0), new(8, 0, 4), new(10, 0, 0));
        ready.SwordArm(new(-25, 0, 12), new(-65, 0, 0));
        ready.FreeArm(new(-20, 0, -12), new(-35, 0, 0));

        var windUp = ready;
        windUp.hips = 0.95f;
        windUp.spine = new(-8, -12, 0);
        windUp.head = new(4, 8, 0);
        windUp.SwordArm(new(-160, 0, 15), new(-70, 0, 0));
        windUp.FreeArm(new(-45, 0, -20), new(-40, 0, 0));

        var swing = windUp;
        swing.spine = new(10, 6, 0);
        swing.head = new(-4, -4, 0);
        swing.SwordArm(new(-95, 0, 8), new(-45, 0, 0));

        var chop = swing;
        chop.hips = 0.9f;
        chop.spine = new(20, 10, 0);
        chop.head = new(-14, -6, 0);
        chop.Legs(new(-32, 0, -4), new(28, 0, 0), new(16, 0, 4), new(16, 0, 0));
        chop.SwordArm(new(-38, 0, 4), new(-20, 0, 0));
        chop.FreeArm(new(10, 0, -16), new(-20, 0, 0));

        ready.Key(clip, 0f);
        windUp.Key(clip, 0.35f);
        swing.Key(clip, 0.47f);
        chop.Key(clip, 0.6f);
        chop.Key(clip, 0.75f);
        ready.Key(clip, length);
        if (withEvent) clip.AddEvent(StrikeTime, nameof(Enemy.HitHero));
        return clip;
    }

    /// <summary>One key of the whole body.</summary>
    private struct Pose
    {
        public float hips;
        public Vector3 hipsTurn;
        public Vector3 spine;
        public Vector3 head;
        public Vector3 leftUpperArm;
        public Vector3 leftLowerArm;
        public Vector3 rightUpperArm;
        public Vector3 rightLowerArm;
        public Vector3 leftUpperLeg;
        public Vector3 leftLowerLeg;
        public Vector3 rightUpperLeg;
        public Vector3 rightLowerLeg;

        public void Legs(Vector3 leftThigh, Vector3 leftShin, Vector3 rightThigh, Vector3 rightShin)
        {
            leftUpperLeg = leftThigh;
            leftLowerLeg = leftShin;
            rightUpperLeg = rightThigh;
            rightLowerLeg = rightShin;
        }

        public void SwordArm(Vector3 upper, Vector3 lower)
        {
            rightUpperArm = upper;
            rightLowerArm = lower;
        }

        public void FreeArm(Vector3 upper, Vector3 lower)
        {
            leftUpperArm = upper;
            leftLowerArm = lower;
        }

        /// <summary>The forearm across the chest, so the shield on it faces forward.</summary>
        public void ShieldArm(Vector3 upper, Vector3 lower) => FreeArm(upper, lower);

        public readonly void Key(AnimationClip clip, float time)
        {
            clip.Move(EnemyRig.HipsName, time, new Vector3(0f, hips, 0f));
            clip.Rotate(EnemyRig.HipsName, time, hipsTurn);
            clip.Rotate(EnemyRig.SpineName, time, spine);
            clip.Rotate(EnemyRig.HeadName, time, head);
            clip.Rotate(EnemyRig.LeftUpperArmName, time, leftUpperArm);
            clip.Rotate(EnemyRig.LeftLowerArmName, time, leftLowerArm);
            clip.Rotate(EnemyRig.RightUpperArmName, time, rightUpperArm);
            clip.Rotate(EnemyRig.RightLowerArmName, time, rightLowerArm);
            clip.Rotate(EnemyRig.LeftUpperLegName, time, leftUpperLeg);
            clip.Rotate(EnemyRig.LeftLowerLegName, time, leftLowerLeg);
            clip.Rotate(EnemyRig.RightUpperLegName, time, rightUpperLeg);
            clip.Rotate(EnemyRig.RightLowerLegName, time, rightLowerLeg);
        }
    }
}
