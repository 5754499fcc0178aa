using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Services;
using Xunit;

namespace Hatchet.Platform.Tests.Animation;

/// <summary>A tiny rig (Figure / Hips / Spine / Head) with an animator, and ways to read angles back.</summary>
internal sealed class AnimationFixture
{
    public AnimationFixture()
    {
        engine = new Engine(EngineServices.Recording(Path.Combine(Path.GetTempPath(), "hatchet-anim-tests")));
        root = engine.scene.Create("Figure");
        hips = engine.scene.Create("Hips", root).transform;
        hips.localPosition = new Vector3(0f, 1f, 0f);
        spine = engine.scene.Create("Spine", hips).transform;
        spine.localPosition = new Vector3(0f, 0.3f, 0f);
        head = engine.scene.Create("Head", spine).transform;
        head.localPosition = new Vector3(0f, 0.4f, 0f);
        animator = root.Add<Animator>();
    }

    public Engine engine { get; }

    public SceneObject root { get; }

    public Transform hips { get; }

    public Transform spine { get; }

    public Transform head { get; }

    public Animator animator { get; }

    public List<string> log => ((RecordingLog)engine.services.log).lines;

    /// <summary>A clip turning one bone about y from <paramref name="fromYaw"/> to <paramref name="toYaw"/> degrees over its length.</summary>
    public static AnimationClip Turn(string name, string bone, float length, float fromYaw, float toYaw, bool loop = false) =>
        new AnimationClip(name, length, loop).Rotate(bone, 0f, 0f, fromYaw, 0f).Rotate(bone, length, 0f, toYaw, 0f);

    /// <summary>A clip that holds one bone at a yaw.</summary>
    public static AnimationClip Hold(string name, string bone, float yaw, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).Rotate(bone, 0f, 0f, yaw, 0f);

    /// <summary>The local yaw of a bone turned about y only, in degrees, -180..180.</summary>
    public static float Yaw(Transform bone)
    {
        var q = bone.localRotation;
        var degrees = 2f * MathF.Atan2(q.Y, q.W) * EulerMath.Rad2Deg;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    public static void AssertYaw(float expected, Transform bone, float tolerance = 0.01f)
    {
        var actual = Yaw(bone);
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected yaw {expected}, got {actual} on '{bone.sceneObject.name}'");
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
