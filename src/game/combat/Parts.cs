using System.Collections;
using System.Collections.Generic;
using Hatchet.Game.Flow;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Combat;

/// <summary>A breakable prop: a hit detaches the children of <see cref="parts"/> and, from an axe or a trap, blasts them apart.</summary>
public sealed class Parts : Behaviour
{
    private const float BlastForce = 100f;
    private const float BlastRadius = 1f;

    /// <summary>The node whose direct children are the pieces; unset leaves the prop whole.</summary>
    public SceneObject? parts;

    private readonly List<Collider> colliders = new();

    public void HitByWeapon(HitMessage hitMessage)
    {
        // Without pieces the prop is inert.
        if (!SceneObject.Exists(parts)) return;

        // Gather first: detaching changes the child indices.
        var node = parts!.transform;
        var pieces = new List<Transform>(node.childCount);
        for (var i = 0; i < node.childCount; i++) pieces.Add(node.GetChild(i));

        // Every piece goes free, to fall and fly under physics, and joins the list that shrinks it away.
        foreach (var piece in pieces)
        {
            piece.SetParent(null, keepWorld: true);
            if (piece.sceneObject.Get<Rigidbody>() is { } body) body.isKinematic = false;
            LevelManager.partsList.Add(new BrokenPart(piece.sceneObject, Time.time));
        }

        // Nothing of the prop stays solid once its pieces are loose, whichever of its colliders was struck.
        LeaveNothingSolid();

        // 4-5. An axe or a trap blows the pieces apart; a barrel's blast does that itself.
        if (hitMessage.explosion)
        {
            StartSequence(Explosion(hitMessage));
            return;
        }
        Scene.Destroy(hitMessage.hitObject);
        if (hitMessage.hitObject != sceneObject) Scene.Destroy(sceneObject);
    }

    /// <summary>The prop's own blast at the impact point, once the pieces are free.</summary>
    public IEnumerator Explosion(HitMessage hitMessage)
    {
        yield return Wait.EndOfFrame;
        var centre = hitMessage.lastBulletPosition;
        foreach (var collider in Physics.OverlapSphere(centre, BlastRadius))
        {
            collider.sceneObject.Get<Rigidbody>()?.AddExplosionForce(BlastForce, centre, BlastRadius, 0f, ForceMode.Force);
        }
        Scene.Destroy(hitMessage.hitObject);
        if (hitMessage.hitObject != sceneObject) Scene.Destroy(sceneObject);
    }

    /// <summary>Takes the prop's own box out of play at once and lets the walkable ground have its place again.</summary>
    private void LeaveNothingSolid()
    {
        colliders.Clear();
        sceneObject.GetAll(colliders);
        foreach (var collider in colliders) collider.enabled = false;
        var source = Get<NavMeshSource>();
        if (source == null) return;
        source.enabled = false;
        engine.navigation.RequestRebuild();
    }
}
