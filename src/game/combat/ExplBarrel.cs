using System.Collections;
using Hatchet.Game.Enemies;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Combat;

/// <summary>An explosive barrel: a hit breaks props and knocks down enemies in reach, then the blast hurls every body near it.</summary>
public sealed class ExplBarrel : Behaviour
{
    public const string ENEMY_TAG = "Enemy";
    public const string MAIN_CAMERA_TAG = "MainCamera";

    // Seconds the blast's effect stays, and how long the camera shakes with it.
    private const float EffectLife = 1.5f;
    private const float ShakeDuration = 0.35f;

    /// <summary>Reach of the blast in world units.</summary>
    public float radius = 2f;

    /// <summary>Explosion force on each rigid body in reach.</summary>
    public float power = 100f;

    public Template? explosionEffect;

    // A barrel blows up once; the kill volume of a trap or a second axe in the same frame finds it already gone.
    private bool exploded;

    public void HitByWeapon(HitMessage hitMessage)
    {
        if (exploded) return;
        exploded = true;

        // The barrel leaves view and physics; the behaviour stays for the blast.
        RemoveOwn<Rigidbody>();
        RemoveOwn<CapsuleCollider>();
        RemoveOwn<MeshRenderer>();

        // 2-3. Props in reach come apart without a blast of their own; enemies in reach are knocked down.
        var centre = transform.position;
        foreach (var collider in Physics.OverlapSphere(centre, radius))
        {
            var struck = collider.sceneObject;
            var prop = struck.Get<Parts>();
            if (prop != null)
            {
                prop.HitByWeapon(new HitMessage { hitObject = struck, lastBulletPosition = struck.transform.position, explosion = false, axe = null });
            }
            if (struck.tag == ENEMY_TAG) struck.SendUpwards(nameof(Enemy.HitByExplosion), true);
        }

        // The blast itself waits for the end of the frame.
        StartSequence(Explosion());
    }

    /// <summary>The blast, at the end of the hit's frame, once the barrel's own body is gone.</summary>
    public IEnumerator Explosion()
    {
        yield return Wait.EndOfFrame;
        var centre = transform.position;
        foreach (var collider in Physics.OverlapSphere(centre, radius))
        {
            collider.sceneObject.Get<Rigidbody>()?.AddExplosionForce(power, centre, radius, 0f, ForceMode.Force);
        }
        if (explosionEffect != null)
        {
            var effect = Scene.Clone(explosionEffect, centre, System.Numerics.Quaternion.Identity);
            Scene.Destroy(effect, EffectLife);
        }
        Services.audio.Play(Cues.Blast);
        var camera = Scene.FindWithTag(MAIN_CAMERA_TAG);
        if (camera != null) Services.cameraShake.Shake(camera, ShakeDuration);
        Scene.Destroy(sceneObject);
        var source = Get<NavMeshSource>();
        if (source != null)
        {
            source.enabled = false;
            engine.navigation.RequestRebuild();
        }
    }

    private void RemoveOwn<T>() where T : Component
    {
        var component = Get<T>();
        if (component != null) sceneObject.Remove(component);
    }
}
