using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Combat;

/// <summary>The thrown axe: flies and spins until its trigger meets a collider, then sticks, drops or vanishes.</summary>
public sealed class Weapon : Behaviour
{
    public const string InsertTemplate = "Weapon/Axe insert";
    public const string DoNotHurtTag = "DoNotHurt";
    public const string AxeFallTag = "AxeFall";
    public const string PartsTag = "Parts";
    public const string HeadName = "Male_Head";

    /// <summary>Degrees per second of spin about the axe's own x axis.</summary>
    private const float SpinRate = 100f * 16f;

    /// <summary>Seconds a hit effect stays before it is destroyed.</summary>
    private const float HitEffectLife = 1f;

    /// <summary>Share of its flight speed and spin a dropped axe keeps: it falls, it does not fly on.</summary>
    private const float DropKeeps = 0.1f;

    /// <summary>Impulse per unit of direction given to a loose piece tagged "Parts" (mass x units per second).</summary>
    private const float PartsPush = 3f;

    /// <summary>Unit flight direction, written by the hero right after spawning.</summary>
    public Vector3 direction;

    /// <summary>The flight speed every axe has unless its prefab says otherwise; aiming bots lead their targets by it.</summary>
    public const float DefaultSpeed = 8f;

    /// <summary>Flight speed in world units per second.</summary>
    public float speed = DefaultSpeed;
    private bool isHit;

    /// <summary>The world scale a loose axe keeps.</summary>
    public float FixeScale = 0.1f;
    public Template? hitEffect;

    /// <summary>The level container once the axe is loose; empty before.</summary>
    private SceneObject? parent;

    private readonly List<Collider> ownColliders = new();

    protected override void OnFirstFrame()
    {
        transform.rotation = EulerMath.LookRotation(direction, Vector3.UnitY);
        // Axes belong to the level and go with it on the next level load.
        transform.SetParent(LevelManager.lm.levelContainer.transform, keepWorld: true);
    }

    protected override void OnPhysicsStep()
    {
        var dt = Time.deltaTime;
        if (!isHit)
        {
            transform.Rotate(new Vector3(SpinRate * dt, 0f, 0f));
            transform.position += direction * speed * dt;
        }
        else if (parent != null && transform.parent != null)
        {
            var s = parent.transform.localScale;
            transform.localScale = new Vector3(FixeScale / s.X, FixeScale / s.Y, FixeScale / s.Z);
        }
    }

    /// <summary>
    /// An overlap the axe never saw begin was there before its first frame (it was released touching something):
    /// that counts as its hit. Any other stay follows an enter already handled.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => OnTriggerEnter(other);

    protected override void OnTriggerEnter(Collider other)
    {
        // One hit per axe; "DoNotHurt" is flown through.
        if (isHit || other.sceneObject.tag == DoNotHurtTag) return;
        var struck = other.sceneObject;
        var axePosition = transform.position;

        // 2.-4. Pop, effect, and the axe stops flying.
        GameManager.gm.TapVibrate();
        if (hitEffect != null) Scene.Destroy(Scene.Clone(hitEffect, axePosition, Quaternion.Identity), HitEffectLife);
        isHit = true;

        // One record for every receiver, from the struck object upward.
        var hitMessage = new HitMessage
        {
            hitObject = struck,
            lastBulletPosition = axePosition,
            explosion = true,
            axe = sceneObject,
        };

        // Stick, unless the surface throws it off or a worn helmet deflects it.
        var deflected = false;
        if (struck.tag != AxeFallTag)
        {
            var helmet = struck.name == HeadName ? struck.Get<Head>()?.helmet : null;
            if (SceneObject.Exists(helmet) && helmet!.activeSelf) deflected = true;
            else Stick(other, axePosition);
        }
        Services.audio.Play(HitSurface.CueOf(struck, deflected));

        // The receivers run now and may drop this axe.
        struck.SendUpwards(HitMessage.MessageName, hitMessage);

        // Fall loose, or vanish (the removal wins over a receiver's drop).
        if (deflected || struck.Get<Armor>() != null || struck.Get<Parts>() != null || struck.tag == AxeFallTag)
        {
            DropAxe();
        }
        else
        {
            var body = sceneObject.Get<Rigidbody>();
            if (body != null) sceneObject.Remove(body);
            ownColliders.Clear();
            sceneObject.GetAll(ownColliders);
            foreach (var collider in ownColliders) sceneObject.Remove(collider);
            Scene.Destroy(sceneObject);
        }

        // A loose piece is knocked along the flight.
        if (struck.tag == PartsTag) struck.Get<Rigidbody>()?.AddForce(direction * PartsPush, ForceMode.Impulse);
    }

    /// <summary>Turns this axe into a loose one that falls, collides and keeps its world size under the level container.</summary>
    public void DropAxe()
    {
        var body = sceneObject.Get<Rigidbody>();
        if (body != null)
        {
            body.isKinematic = false;
            body.velocity *= DropKeeps;
            body.angularVelocity *= DropKeeps;
        }
        var blade = transform.childCount > 0 ? transform.GetChild(0).sceneObject.Get<BoxCollider>() : null;
        if (blade != null) blade.isTrigger = false;
        transform.SetParent(LevelManager.lm.levelContainer.transform, keepWorld: true);
        parent = transform.parent?.sceneObject;
    }

    /// <summary>Leaves the stuck copy in the struck collider at its point nearest the axe, upright in the world, tilted at random.</summary>
    private void Stick(Collider other, Vector3 axePosition)
    {
        var point = other.ClosestPoint(axePosition);
        var insert = Scene.Clone(InsertTemplate, point, Quaternion.Identity, other.sceneObject.transform);
        // Keep the copy's own size whatever the struck object's scale (exact for uniform scales).
        insert.transform.localScale = VectorMath.SafeDivide(insert.transform.localScale, other.transform.lossyScale);
        insert.transform.Rotate(new Vector3(Random.Range(-40f, 10f), 0f, 0f));
    }
}
