using System.Numerics;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Input;

namespace Hatchet.Game.Heroes;

/// <summary>The player's character: route, jumps, input, aiming, throwing and defeat.</summary>
public sealed partial class Hero : Behaviour
{
    public static Hero hero = null!;

    public enum HeroState
    {
        movingToNextPoint = 0,
        jump = 1,
        jumpSeq = 2,
        shoot = 3,
        movingToChest = 4,
        chestStop = 5,
        dead = 6,
        waitLoad = 7,
    }

    // Hero params
    public float speed = 2f;
    public float cameraRotationSpeed = 1f;

    /// <summary>Launch velocity of the current jump in units per second (not a unit vector).</summary>
    private Vector3 jumpDirection;
    private Vector3 throwAxeDirection;

    /// <summary>Seconds flown in the current jump.</summary>
    private float startTime;
    private Vector3 startPoint;

    /// <summary>Seconds of flight per unit of horizontal jump distance.</summary>
    public float jumpTime = 0.3f;
    private bool uiTouch;
    private Touch theTouch;

    // Hero parts
    public SceneObject throwPoint = null!;
    public SceneObject axeAnim = null!;
    private SceneObject? chestBox;
    private bool canShoot = true;

    // Debug
    public float distance;
    public HeroState heroState = HeroState.movingToNextPoint;

    /// <summary>False lets enemies strike without ending the level; the crowd benchmark counts every arrival this way.</summary>
    public bool canBeDefeated = true;

    public bool CanShoot
    {
        get => canShoot;
        set => canShoot = value;
    }

    protected override void OnCreate() => hero = this;

    protected override void OnFirstFrame()
    {
        heroState = HeroState.waitLoad;
        CreateWaypointsList();
    }

    protected override void OnPhysicsStep()
    {
        // Frozen while loading and after a defeat: no movement, no turning.
        if (heroState is HeroState.dead or HeroState.waitLoad) return;

        // Walking to a waypoint or to the chest.
        if (heroState is HeroState.movingToNextPoint or HeroState.movingToChest) WalkStep();

        // Read afresh, so a jump launched by the walk takes its first step now.
        if (heroState is HeroState.jump or HeroState.jumpSeq) JumpStep();

        // Turning.
        LookAtEnemys();
    }

    public void MoveToChest()
    {
        heroState = HeroState.movingToChest;
        nextPoint = Scene.Find(ChestName);
    }

    public void SetWait() => heroState = HeroState.waitLoad;

    public void SetReady()
    {
        heroState = HeroState.shoot;
        // The loader puts him at the level's start: the wobble must not take that as a walk.
        CameraWobble()?.Restart();
        CreateWaypointsList();
    }

    public void SetChestBox(SceneObject obj) => chestBox = obj;

    /// <summary>The wobble on the main camera, which the hero switches on at a stage and off for a jump or a defeat.</summary>
    private Wobble? CameraWobble() => MainCameraObject()?.Get<Wobble>();
}
