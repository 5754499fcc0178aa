using System;
using System.Numerics;
using Hatchet.Platform.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hatchet.Platform.Physics;

/// <summary>
/// A ragdoll joint on a bone's object, holding the bone's rigid body to <see cref="connectedBody"/> (or to the world
/// when that is null) at <see cref="anchor"/>: a ball socket whose twist about <see cref="axis"/> stays between the
/// low and high twist limits and whose swing stays within an elliptical cone, <see cref="swing1Limit"/> about
/// <see cref="swingAxis"/> and <see cref="swing2Limit"/> about the axis perpendicular to both. The pose at which the
/// joint comes into the world is its rest pose. Limits may change at any time; the solver's limits ease toward them
/// by at most <see cref="MaxLimitChangePerStep"/> degrees a step, slowing over the last few degrees, and the bodies are
/// woken, so a tighter limit never flings a bone past it. Swings are kept between 0.1° and 177°, twists within ±177°, and the narrower swing at no less than
/// a 3.5th of the wider, since very flat cones keep a resting ragdoll shaking.
/// </summary>
public sealed class CharacterJoint : Component
{
    /// <summary>Largest change of a solver limit per physics step, in degrees.</summary>
    public const float MaxLimitChangePerStep = 1f;

    private const float MinLimitChangePerStep = 0.1f;
    private const float SlowingFraction = 0.25f;
    private const float MinSwing = 0.1f;
    private const float MaxAngle = 177f;
    private const float MaxSwingRatio = 3.5f;

    private Rigidbody? connectedBodyValue;
    private Vector3 anchorValue;
    private Vector3 axisValue = Vector3.UnitX;
    private Vector3 swingAxisValue = Vector3.UnitY;

    internal PhysicsWorld? world;
    internal int id;
    internal bool needsRebuild;
    internal bool wasBuilt;
    internal Rigidbody? builtOwn;
    internal Rigidbody? builtConnected;

    private BallSocket? socket;
    private TwistAngle? twist;
    private EllipticalConeLimit? cone;
    private RigidBody? parentBody;
    private RigidBody? childBody;
    private JVector anchorOnParent;
    private JVector anchorOnChild;

    // The limits the solver holds now, in degrees.
    private float appliedLow;
    private float appliedHigh;
    private float appliedSwing1;
    private float appliedSwing2;

    private SoftJointLimit lowTwist = new(-20f);
    private SoftJointLimit highTwist = new(70f);
    private SoftJointLimit swing1 = new(40f);
    private SoftJointLimit swing2 = new(40f);

    public SoftJointLimit lowTwistLimit
    {
        get => lowTwist;
        set
        {
            lowTwist = value;
            LimitsChanged();
        }
    }

    public SoftJointLimit highTwistLimit
    {
        get => highTwist;
        set
        {
            highTwist = value;
            LimitsChanged();
        }
    }

    public SoftJointLimit swing1Limit
    {
        get => swing1;
        set
        {
            swing1 = value;
            LimitsChanged();
        }
    }

    public SoftJointLimit swing2Limit
    {
        get => swing2;
        set
        {
            swing2 = value;
            LimitsChanged();
        }
    }

    /// <summary>Whether the world eases this joint's solver limits in each step, until they reach the targets.</summary>
    internal bool easing;

    /// <summary>When set, a bone pulled further than <see cref="projectionDistance"/> from its socket is put back after the step.</summary>
    public bool enableProjection;

    /// <summary>Metres of socket separation that projection tolerates.</summary>
    public float projectionDistance = 0.1f;

    /// <summary>The parent bone's rigid body; null holds the bone to a fixed point in the world.</summary>
    public Rigidbody? connectedBody
    {
        get => connectedBodyValue;
        set
        {
            if (connectedBodyValue == value) return;
            connectedBodyValue = value;
            Rebuild();
        }
    }

    /// <summary>The socket point in the object's local space.</summary>
    public Vector3 anchor
    {
        get => anchorValue;
        set
        {
            anchorValue = value;
            Rebuild();
        }
    }

    /// <summary>The twist axis in the object's local space.</summary>
    public Vector3 axis
    {
        get => axisValue;
        set
        {
            axisValue = value;
            Rebuild();
        }
    }

    /// <summary>The swing-1 axis in the object's local space; made perpendicular to <see cref="axis"/>.</summary>
    public Vector3 swingAxis
    {
        get => swingAxisValue;
        set
        {
            swingAxisValue = value;
            Rebuild();
        }
    }

    internal bool isBuilt => socket != null;

    // A joint comes into the world with its solver limits on the targets; only a change afterwards needs easing.
    private void LimitsChanged()
    {
        if (isBuilt) world?.StartEasing(this);
    }

    private void Rebuild()
    {
        needsRebuild = true;
        world?.JointsChanged();
    }

    /// <summary>Makes the constraints between the two bodies as they stand now, which becomes the rest pose.</summary>
    internal void Build(World jitter, RigidBody parent, RigidBody child)
    {
        WorldFrame(out var anchorWorld, out var twistAxis, out var reference);
        TargetLimits(out appliedLow, out appliedHigh, out appliedSwing1, out appliedSwing2);
        socket = jitter.CreateConstraint<BallSocket>(parent, child);
        socket.Initialize(anchorWorld);
        twist = jitter.CreateConstraint<TwistAngle>(parent, child);
        twist.Initialize(twistAxis, twistAxis, AngularLimit.FromDegree(appliedLow, appliedHigh));
        cone = jitter.CreateConstraint<EllipticalConeLimit>(parent, child);
        cone.Initialize(twistAxis, reference, AngularLimit.FromDegree(0f, appliedSwing1), AngularLimit.FromDegree(0f, appliedSwing2));

        parentBody = parent;
        childBody = child;
        anchorOnParent = LocalPoint(parent, anchorWorld);
        anchorOnChild = LocalPoint(child, anchorWorld);
        needsRebuild = false;
        wasBuilt = true;
    }

    /// <summary>Makes the same three constraints with the limits the solver holds now in another world, between the given bodies.</summary>
    internal void CopyInto(World other, RigidBody parent, RigidBody child)
    {
        if (socket == null) return;
        WorldFrame(out var anchorWorld, out var twistAxis, out var reference);
        other.CreateConstraint<BallSocket>(parent, child).Initialize(anchorWorld);
        other.CreateConstraint<TwistAngle>(parent, child).Initialize(twistAxis, twistAxis, AngularLimit.FromDegree(appliedLow, appliedHigh));
        other.CreateConstraint<EllipticalConeLimit>(parent, child)
            .Initialize(twistAxis, reference, AngularLimit.FromDegree(0f, appliedSwing1), AngularLimit.FromDegree(0f, appliedSwing2));
    }

    /// <summary>The anchor, the twist axis and the swing reference in world space, at the object's pose now.</summary>
    private void WorldFrame(out JVector anchorWorld, out Vector3 twistAxis, out Vector3 reference)
    {
        var t = transform;
        anchorWorld = t.TransformPoint(anchorValue);
        twistAxis = VectorMath.NormalizedOr(t.TransformDirection(axisValue), Vector3.UnitX);
        var swing = t.TransformDirection(swingAxisValue);
        swing -= twistAxis * Vector3.Dot(swing, twistAxis);
        if (swing.LengthSquared() < 1e-8f) swing = Perpendicular(twistAxis);
        swing = Vector3.Normalize(swing);
        // Turning about the swing axis tilts the twist axis toward swing × twist.
        reference = Vector3.Cross(swing, twistAxis);
    }

    /// <summary>Takes the constraints out of the world, unless removing a body already did.</summary>
    internal void Unbuild(World jitter)
    {
        if (socket != null && socket.IsValid) jitter.Remove(socket);
        if (twist != null && twist.IsValid) jitter.Remove(twist);
        if (cone != null && cone.IsValid) jitter.Remove(cone);
        socket = null;
        twist = null;
        cone = null;
        parentBody = childBody = null;
        builtOwn = builtConnected = null;
    }

    /// <summary>Moves the solver's limits one step toward the targets, waking the bodies when they change.</summary>
    /// <returns>Whether the limits still fall short of the targets.</returns>
    internal bool EaseLimits()
    {
        if (twist == null || cone == null) return false;
        TargetLimits(out var low, out var high, out var s1, out var s2);
        if (low == appliedLow && high == appliedHigh && s1 == appliedSwing1 && s2 == appliedSwing2) return false;
        var twistChanged = low != appliedLow || high != appliedHigh;
        appliedLow = MoveTowards(appliedLow, low);
        appliedHigh = MoveTowards(appliedHigh, high);
        appliedSwing1 = MoveTowards(appliedSwing1, s1);
        appliedSwing2 = MoveTowards(appliedSwing2, s2);
        if (twistChanged) twist.Limit = AngularLimit.FromDegree(appliedLow, appliedHigh);
        cone.SetLimits(AngularLimit.FromDegree(0f, appliedSwing1), AngularLimit.FromDegree(0f, appliedSwing2));
        // Limits do not wake sleeping bodies by themselves.
        if (parentBody!.MotionType == MotionType.Dynamic) parentBody.SetActivationState(true);
        if (childBody!.MotionType == MotionType.Dynamic) childBody.SetActivationState(true);
        return low != appliedLow || high != appliedHigh || s1 != appliedSwing1 || s2 != appliedSwing2;
    }

    /// <summary>Puts a bone that drifted too far from its socket back onto it.</summary>
    internal void Project()
    {
        if (!enableProjection || socket == null || childBody!.MotionType != MotionType.Dynamic) return;
        var onParent = parentBody!.Position + JVector.Transform(anchorOnParent, parentBody.Orientation);
        var onChild = childBody.Position + JVector.Transform(anchorOnChild, childBody.Orientation);
        var gap = onParent - onChild;
        if (gap.LengthSquared() > projectionDistance * projectionDistance) childBody.Position += gap;
    }

    /// <summary>The limits the solver should reach, clamped to what it accepts and steadies.</summary>
    private void TargetLimits(out float low, out float high, out float s1, out float s2)
    {
        low = Math.Clamp(lowTwistLimit.limit, -MaxAngle, MaxAngle);
        high = Math.Clamp(highTwistLimit.limit, -MaxAngle, MaxAngle);
        s1 = Math.Clamp(MathF.Abs(swing1Limit.limit), MinSwing, MaxAngle);
        s2 = Math.Clamp(MathF.Abs(swing2Limit.limit), MinSwing, MaxAngle);
        s1 = MathF.Max(s1, s2 / MaxSwingRatio);
        s2 = MathF.Max(s2, s1 / MaxSwingRatio);
        if (float.IsNaN(low) || float.IsNaN(high) || float.IsNaN(s1) || float.IsNaN(s2))
        {
            throw new InvalidOperationException($"CharacterJoint on '{sceneObject.name}' has a limit that is not a number.");
        }
    }

    /// <summary>Moves a limit toward its target, slowing down over the last degrees so that a bone pushed along does not overshoot.</summary>
    private static float MoveTowards(float current, float target)
    {
        var gap = target - current;
        var change = Math.Clamp(MathF.Abs(gap) * SlowingFraction, MinLimitChangePerStep, MaxLimitChangePerStep);
        return MathF.Abs(gap) <= change ? target : current + MathF.CopySign(change, gap);
    }

    private static JVector LocalPoint(RigidBody body, JVector world) => JVector.ConjugatedTransform(world - body.Position, body.Orientation);

    private static Vector3 Perpendicular(Vector3 v) =>
        MathF.Abs(v.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(v, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(v, Vector3.UnitY));

    internal override void Attached()
    {
        world = engine.physics;
        world.JointAttached(this);
    }

    internal override void Detached() => world?.GroupingChanged();

    internal override void LiveChanged() => world?.GroupingChanged();
}
