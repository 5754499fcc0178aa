using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Enemies;

/// <summary>
/// A loose piece of a helmet or shield. While worn it is only a look riding on its bone; once a broken armour has
/// scattered it (it no longer hangs below its armour), it becomes a small physics body that falls and tumbles away.
/// While worn it is switched off, so a crowd of armoured fighters costs no tick per piece; the enemy that scatters
/// the pieces wakes each with <see cref="Loosen"/>.
/// </summary>
public sealed class ArmorPiece : Behaviour
{
    /// <summary>Mass of the fallen piece.</summary>
    public float mass = 0.4f;

    /// <summary>Speed, in units per second, at which the piece flies off the wearer.</summary>
    public float burst = 1.5f;

    private Transform? wornOn;

    protected override void OnFirstFrame()
    {
        wornOn = transform.parent;
        enabled = false;
    }

    /// <summary>Called right after the piece is taken off its armour; its next frame tick sends it flying.</summary>
    public void Loosen() => enabled = true;

    protected override void OnFrame()
    {
        if (transform.parent == wornOn) return;
        enabled = false;
        var rigidbody = sceneObject.Get<Rigidbody>() ?? sceneObject.Add<Rigidbody>();
        rigidbody.mass = mass;
        rigidbody.isKinematic = false;
        if (sceneObject.Get<Collider>() == null)
        {
            var collider = sceneObject.Add<BoxCollider>();
            var renderer = sceneObject.Get<MeshRenderer>();
            var bounds = renderer?.mesh?.bounds;
            if (bounds != null)
            {
                collider.center = bounds.Value.center;
                collider.size = Vector3.Max(bounds.Value.size, new Vector3(0.03f));
            }
        }
        // Off and away from the wearer, with a spin.
        var away = transform.position - (wornOn?.position ?? transform.position);
        away.Y = 0f;
        var outward = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Random.onUnitSphere with { Y = 0f };
        rigidbody.velocity = outward * burst + Vector3.UnitY * burst;
        rigidbody.angularVelocity = Random.onUnitSphere * 6f;
    }
}
