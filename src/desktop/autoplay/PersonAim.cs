using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;

namespace Hatchet.Desktop.Autoplay;

/// <summary>
/// Where a person would tap: only what the screen shows counts. An enemy is seen when a line from the camera to its
/// head or body meets it first and the point lies in the window; it is standing when its head shows above its hips.
/// The person reacts a while after an enemy comes into sight, picks the nearest, taps where it is now (no lead) with
/// a Gaussian error, and goes for a barrel or a trap's button only when an enemy of the group it fights stands right
/// by it.
/// </summary>
public sealed class PersonAim
{
    // Taps keep this far inside the window's edge, in pixels.
    private const float EdgeMargin = 4f;

    // A barrel's centre above its base, and how far a trap's volume reaches beyond its floor, in metres.
    private const float BarrelCentreHeight = 0.5f;
    private static readonly Vector3 TrapReach = new(0.2f, 1f, 0.2f);

    private readonly PlayerModel model;
    private readonly Random random;
    private readonly Dictionary<Enemy, float> inSightSince = new(ReferenceEqualityComparer.Instance);
    private readonly List<Enemy> gone = new();
    private readonly HashSet<Traps> usedBridges = new(ReferenceEqualityComparer.Instance);
    private float nextThrowTime;
    private int throws;

    public PersonAim(PlayerModel model, int seed)
    {
        this.model = model;
        random = new Random(seed);
    }

    /// <summary>A new level: what was in sight and how many axes were thrown belong to the last.</summary>
    public void LevelStarted()
    {
        inSightSince.Clear();
        usedBridges.Clear();
        nextThrowTime = 0f;
        throws = 0;
    }

    /// <summary>Called every frame the game is in play; the screen point to tap now, or null.</summary>
    public Vector2? NextTap(Engine engine, float now)
    {
        var camera = engine.mainCamera;
        if (camera == null || GameManager.gm == null) return null;
        var eye = camera.transform.position;
        var aims = See(engine, eye, now);
        if (throws >= (model.throwLimit ?? int.MaxValue) || now < nextThrowTime) return null;

        // The nearest enemy that has been in sight long enough, unless one stands by a hazard worth setting off.
        Vector3? target = null;
        Enemy? nearestEnemy = null;
        var nearest = float.MaxValue;
        foreach (var (enemy, point) in aims)
        {
            if (now - inSightSince[enemy] < model.reactionSeconds) continue;
            var distance = Vector3.Distance(eye, point);
            if (distance >= nearest) continue;
            nearest = distance;
            target = point;
            nearestEnemy = enemy;
        }
        if (target == null) return null;
        if (model.usesHazardsNearEnemies)
        {
            var front = nearestEnemy!.body.transform.position;
            aims.RemoveAll(a => Vector3.Distance(a.enemy.body.transform.position, front) > PlayerModel.GroupReachMetres);
            target = HazardBy(engine, eye, aims, now) ?? target;
        }

        var screen = camera.WorldToScreenPoint(target.Value);
        var sigma = model.aimErrorOfHeight * engine.screen.height;
        var tap = new Vector2(screen.X + sigma * Gaussian(), screen.Y + sigma * Gaussian());
        tap = Vector2.Clamp(tap, new Vector2(EdgeMargin), new Vector2(engine.screen.width - EdgeMargin, engine.screen.height - EdgeMargin));
        // A person aiming at the fight does not reach for the HUD's buttons.
        if (engine.ui.RaycastAll(tap).Count > 0) return null;
        nextThrowTime = now + model.secondsBetweenThrows;
        throws++;
        return tap;
    }

    /// <summary>
    /// The standing enemies in sight and the point on each the person aims at; books when each came into sight and
    /// forgets the ones that left it.
    /// </summary>
    private List<(Enemy enemy, Vector3 point)> See(Engine engine, Vector3 eye, float now)
    {
        var seen = new List<(Enemy, Vector3)>();
        foreach (var obj in GameManager.gm.enemys)
        {
            var enemy = SceneObject.Exists(obj) ? obj.Get<Enemy>() : null;
            if (enemy == null) continue;
            var head = enemy.head.transform.position;
            var hips = enemy.body.transform.position;
            Vector3? point = null;
            if (head.Y - hips.Y >= PlayerModel.StandingHeadRise)
            {
                if (model.aim == PlayerModel.AimPart.head && Visible(engine, eye, head, enemy.sceneObject)) point = head;
                else if (Visible(engine, eye, hips, enemy.sceneObject)) point = hips;
            }
            if (point == null) continue;
            seen.Add((enemy, point.Value));
            inSightSince.TryAdd(enemy, now);
        }
        gone.Clear();
        foreach (var enemy in inSightSince.Keys)
        {
            if (!seen.Exists(s => ReferenceEquals(s.Item1, enemy))) gone.Add(enemy);
        }
        foreach (var enemy in gone) inSightSince.Remove(enemy);
        return seen;
    }

    /// <summary>A barrel or a trap's button in sight with a seen enemy right by it, if there is one.</summary>
    private Vector3? HazardBy(Engine engine, Vector3 eye, List<(Enemy enemy, Vector3 point)> aims, float now)
    {
        foreach (var barrel in engine.scene.FindAll<ExplBarrel>())
        {
            // A blown barrel has lost its body and is gone from view.
            if (barrel.sceneObject.Get<Rigidbody>() == null) continue;
            var centre = barrel.transform.position + Vector3.UnitY * BarrelCentreHeight;
            if (!Near(aims, now, e => Vector3.Distance(e.body.transform.position, barrel.transform.position) <= PlayerModel.HazardNearMetres)) continue;
            if (Visible(engine, eye, centre, barrel.sceneObject)) return centre;
        }
        foreach (var trap in engine.scene.FindAll<Traps>())
        {
            // Spikes out, or a bridge already down, show there is nothing to set off.
            if (trap.trapState != Traps.TrapState.off || usedBridges.Contains(trap)) continue;
            var volume = trap.sceneObject.Get<Collider>();
            var button = trap.sceneObject.FindChild(Traps.TRIGGER_NAME);
            if (volume == null || button == null) continue;
            var bounds = volume.bounds;
            bounds.extents += TrapReach;
            if (!Near(aims, now, e => bounds.Contains(e.body.transform.position))) continue;
            if (!Visible(engine, eye, button.transform.position, button)) continue;
            if (trap.trapType == Traps.TrapTypes.bridge) usedBridges.Add(trap);
            return button.transform.position;
        }
        return null;
    }

    private bool Near(List<(Enemy enemy, Vector3 point)> aims, float now, Func<Enemy, bool> by)
    {
        foreach (var (enemy, _) in aims)
        {
            if (now - inSightSince[enemy] >= model.reactionSeconds && by(enemy)) return true;
        }
        return false;
    }

    /// <summary>In the window and the first thing a line from the camera meets.</summary>
    private static bool Visible(Engine engine, Vector3 eye, Vector3 point, SceneObject owner) =>
        AutoplayBot.OnScreen(engine, point) && AutoplayBot.Sees(engine, eye, point, owner);

    /// <summary>A standard normal sample (Box-Muller).</summary>
    private float Gaussian()
    {
        var u1 = 1.0 - random.NextDouble();
        var u2 = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
