using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Flow;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Heroes;

/// <summary>The route: waypoints, walking, jumping, the stop at a stage and the walk to the chest.</summary>
public sealed partial class Hero
{
    public const string WaypointsName = "Waypoints";
    public const string ChestName = "TreasureChestPrefab";

    /// <summary>Within this distance of the target, advancing reads the target's type instead of walking to it.</summary>
    private const float AtTargetDistance = 0.5f;

    /// <summary>A walk or a jump arrives once a step ends this close to its target.</summary>
    private const float ArrivalDistance = 0.05f;

    private readonly List<SceneObject> waypoints = new();
    private int waypointId;
    private SceneObject? nextPoint;

    /// <summary>Seconds the current jump takes to reach its target.</summary>
    private float flightTime;

    /// <summary>The current target: a waypoint or the chest.</summary>
    internal SceneObject? target => nextPoint;

    public void MoveToNextPoint()
    {
        if (waypoints.Count == 0) CreateWaypointsList();
        if (waypoints.Count == 0) return;
        if (nextPoint == null) return;

        if (Vector3.Distance(transform.position, nextPoint.transform.position) > AtTargetDistance)
        {
            // Not there yet: (re)start the walk to the current target.
            if (waypointId >= waypoints.Count) return;
            nextPoint = waypoints[waypointId];
            heroState = HeroState.movingToNextPoint;
            return;
        }

        // At the target: its type says what comes next.
        if (PointType(nextPoint) == LevelPoints.PoitnType.jump)
        {
            if (waypointId + 1 >= waypoints.Count) return;
            waypointId++;
            nextPoint = waypoints[waypointId];
            heroState = HeroState.jump;
            var wobble = CameraWobble();
            if (wobble != null) wobble.isOn = false;
            CalculateJumpDirection();
        }
        // A jump toward a walk point is replaced by a walk to the point after it.
        if (PointType(nextPoint) == LevelPoints.PoitnType.walk)
        {
            if (waypointId + 1 >= waypoints.Count) return;
            waypointId++;
            nextPoint = waypoints[waypointId];
            heroState = HeroState.movingToNextPoint;
        }
    }

    private void CreateWaypointsList()
    {
        waypoints.Clear();
        waypointId = 0;
        var root = Scene.Find(WaypointsName);
        if (root == null || root.transform.childCount == 0) return;
        foreach (var child in root.transform.children) waypoints.Add(child.sceneObject);
        nextPoint = waypoints[0];
    }

    private void CalculateJumpDirection()
    {
        var d = nextPoint!.transform.position - transform.position;
        var horizontal = new Vector3(d.X, 0f, d.Z);
        var m = horizontal.Length();
        flightTime = m * jumpTime;
        startTime = 0f;
        startPoint = transform.position;
        if (flightTime <= 0f)
        {
            // Nothing to fly over: the first arc step lands on the target.
            jumpDirection = Vector3.Zero;
            return;
        }
        var launch = horizontal / m * (m / flightTime);
        launch.Y = d.Y / flightTime + flightTime * (MathF.Abs(Physics.gravity.Y) * 0.5f);
        jumpDirection = launch;
    }

    /// <summary>One physics step of walking; the step never passes the target, so arrival cannot be missed.</summary>
    private void WalkStep()
    {
        if (!SceneObject.Exists(nextPoint)) return;
        var targetPosition = nextPoint!.transform.position;
        transform.position = VectorMath.MoveTowards(transform.position, targetPosition, speed * Time.deltaTime);
        var remaining = Vector3.Distance(transform.position, targetPosition);

        if (remaining < ArrivalDistance && heroState != HeroState.movingToChest)
        {
            // A stop point reached on foot starts its stage just as a landing on it does.
            if (PointType(nextPoint) == LevelPoints.PoitnType.stop) ArriveAtStop();
            else MoveToNextPoint();
        }

        // Made on every such tick, and after a stage start that sent the hero on to the chest at once.
        if (heroState == HeroState.movingToChest && SceneObject.Exists(nextPoint))
        {
            var chest = nextPoint!.Get<Chest>()!;
            if (Vector3.Distance(transform.position, nextPoint.transform.position) < chest.heroStopRadius)
            {
                heroState = HeroState.chestStop;
                chest.OpenChest();
                GameManager.gm.HeroFinishedLevel();
            }
        }
    }

    /// <summary>One physics step along the arc; once the flight time is over the hero is on the target.</summary>
    private void JumpStep()
    {
        if (!SceneObject.Exists(nextPoint)) return;
        startTime += Time.deltaTime;
        var t = startTime;
        var g = Physics.gravity;
        transform.position = t >= flightTime
            ? nextPoint!.transform.position
            : startPoint + jumpDirection * t + g * t * t / 2f;

        if (Vector3.Distance(transform.position, nextPoint!.transform.position) >= ArrivalDistance) return;

        // The landing.
        if (PointType(nextPoint) == LevelPoints.PoitnType.stop)
        {
            ArriveAtStop();
        }
        else
        {
            // Decided as for a walking arrival; where the route ends here he stands on the point rather than
            // staying in the air state, which would hold back the stage flow for good.
            heroState = HeroState.movingToNextPoint;
            MoveToNextPoint();
        }
    }

    /// <summary>The hero halts on a stop point: the stage's enemies charge and the following waypoint becomes the target.</summary>
    private void ArriveAtStop()
    {
        heroState = HeroState.shoot;
        var wobble = CameraWobble();
        if (wobble != null) wobble.isOn = true;
        // Retarget before the stage starts: an empty last stage sends the hero to the chest at once, and that
        // target must not be overwritten by the next waypoint.
        waypointId++;
        if (waypointId < waypoints.Count) nextPoint = waypoints[waypointId];
        GameManager.gm.AllEnemysAtackOnStage();
        GameManager.gm.CheckEnemys();
    }

    private static LevelPoints.PoitnType PointType(SceneObject point) => point.Get<LevelPoints>()!.type;
}
