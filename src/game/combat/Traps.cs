using System.Collections.Generic;
using Hatchet.Game.Flow;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Combat;

/// <summary>A spike trap or a collapsing bridge, set off by an axe on its "TRIGGER" button.</summary>
public sealed class Traps : Behaviour
{
    public const string TRIGGER_NAME = "TRIGGER";
    public const string IS_ON_TRIGGER = "isOn";

    public enum TrapTypes
    {
        spikes = 0,
        bridge = 1,
    }

    public enum TrapState
    {
        off = 0,
        on = 1,
        kill = 2,
    }

    public TrapTypes trapType;
    public SceneObject buttonOn = null!;
    public SceneObject buttonOff = null!;
    public SceneObject killZone = null!;

    /// <summary>Bridge only: the root of the bridge's pieces.</summary>
    public SceneObject? parts;

    // Shown to designers under "Debug".
    public TrapState trapState = TrapState.off;

    private Animator? animator;

    // A bridge hit again after its collapse shows its button lit for this long, in seconds.
    private readonly float activeTime = 1f;
    private float activatedTime;
    private bool wasActive;

    public TrapTypes TrapType => trapType;

    protected override void OnFirstFrame()
    {
        animator = Get<Animator>();
        killZone.SetActive(false);
    }

    protected override void OnFrame()
    {
        // Only a collapsed bridge hit again waits here; spikes are turned off by their animation.
        if (trapType == TrapTypes.bridge && trapState == TrapState.on && Time.time >= activatedTime + activeTime)
        {
            TrapIsOff();
        }
    }

    public void HitByWeapon(HitMessage hitMessage)
    {
        // Only the button sets the trap off.
        if (hitMessage.hitObject.name != TRIGGER_NAME) return;

        // Messages from another trap's kill volume carry no axe; an axe drops off the button whatever the state.
        var weapon = hitMessage.axe?.Get<Weapon>();
        if (weapon == null) return;
        weapon.DropAxe();

        // A trap that is on or killing only drops the axe.
        if (trapState != TrapState.off) return;

        // Set off.
        activatedTime = Time.time;
        trapState = TrapState.on;
        buttonOff.SetActive(false);
        buttonOn.SetActive(true);

        // 5-6. Spikes run their animation; a bridge collapses (once).
        if (trapType == TrapTypes.spikes)
        {
            animator?.SetTrigger(IS_ON_TRIGGER);
            Services.audio.Play(Cues.Spikes);
        }
        if (trapType == TrapTypes.bridge) DestroyBridge();

        // From now on a bridge only lights its button.
        wasActive = true;
    }

    /// <summary>Back to off: called by the spike animation, the bridge's delayed call and the bridge timer.</summary>
    public void TrapIsOff()
    {
        trapState = TrapState.off;
        buttonOff.SetActive(true);
        buttonOn.SetActive(false);
        killZone.SetActive(false);
    }

    /// <summary>Called by the spike animation when the spikes are out.</summary>
    public void KillByTrap()
    {
        trapState = TrapState.kill;
        killZone.SetActive(true);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (trapState != TrapState.kill) return;
        var victim = other.sceneObject;
        var hitMessage = new HitMessage
        {
            hitObject = victim,
            lastBulletPosition = transform.position,
            explosion = true,
            axe = sceneObject,
        };
        victim.SendUpwards(nameof(HitByWeapon), hitMessage);
    }

    private void DestroyBridge()
    {
        if (wasActive) return;
        Services.audio.Play(Cues.Bridge);

        // Drop every active piece under physics and take the walkable ones out of the navigation.
        var pieces = new List<SceneObject>();
        if (parts != null) Collect(parts, pieces);
        foreach (var piece in pieces)
        {
            var body = piece.Get<Rigidbody>() ?? piece.Add<Rigidbody>();
            body.isKinematic = false;
            body.WakeUp();
            var source = piece.Get<NavMeshSource>();
            if (source != null)
            {
                piece.Remove(source);
                LevelManager.lm.navMeshBuilder.RequestRebuild();
            }
        }

        killZone.SetActive(true);
        trapState = TrapState.kill;
        CallLater(nameof(TrapIsOff), 0.1f);
    }

    private static void Collect(SceneObject node, List<SceneObject> into)
    {
        if (!node.activeInHierarchy) return;
        into.Add(node);
        foreach (var child in node.transform.children) Collect(child.sceneObject, into);
    }
}
