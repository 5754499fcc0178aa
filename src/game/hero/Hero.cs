using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Hero;

/// <summary>The player's character: route, jumps, input, aiming, throwing and defeat.</summary>
public sealed class Hero : Behaviour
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

    public float speed = 2f;
    public float cameraRotationSpeed = 1f;
    public float jumpTime = 0.3f;
    public SceneObject throwPoint = null!;
    public SceneObject axeAnim = null!;
    public float distance;
    public HeroState heroState = HeroState.movingToNextPoint;

    public bool CanShoot { get; set; }

    public void MoveToNextPoint() => throw new NotImplementedException();

    public void MoveToChest() => throw new NotImplementedException();

    public void SetWait() => throw new NotImplementedException();

    public void SetReady() => throw new NotImplementedException();

    public void SetChestBox(SceneObject obj) => throw new NotImplementedException();

    public void Shoot() => throw new NotImplementedException();

    public void HitByEnemy() => throw new NotImplementedException();

    public bool CheckIfClickedOnObject(string _object) => throw new NotImplementedException();
}
