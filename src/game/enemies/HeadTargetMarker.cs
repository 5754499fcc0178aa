using System;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Enemies;

/// <summary>
/// The "aim here" marker's motion: an arrow bobbing straight above the head, and a halo under it that turns and
/// pulses. The marker itself is turned toward the hero by its enemy; its parts stay upright whatever the tilt.
/// </summary>
public sealed class HeadTargetMarker : Behaviour
{
    /// <summary>Height of the arrow's tip above the marker's origin (the neck), in units.</summary>
    public float height = 0.86f;

    public float bobHeight = 0.07f;

    /// <summary>Bobs per second.</summary>
    public float bobRate = 1.4f;

    public Transform arrow = null!;
    public Transform halo = null!;

    private float spin;

    protected override void OnLateFrame()
    {
        var phase = MathF.Sin(Time.time * bobRate * MathF.Tau);
        var facing = transform.forward;
        facing.Y = 0f;
        var upright = facing.LengthSquared() > 1e-8f ? EulerMath.LookRotation(facing, Vector3.UnitY) : Quaternion.Identity;
        arrow.SetPositionAndRotation(transform.position + Vector3.UnitY * (height + bobHeight * phase), upright);
        spin = (spin + 90f * Time.deltaTime) % 360f;
        halo.SetPositionAndRotation(transform.position + Vector3.UnitY * (height - 0.14f), EulerMath.FromEuler(0f, spin, 0f));
        halo.localScale = new Vector3(1f + 0.08f * phase, 1f, 1f + 0.08f * phase);
    }
}
