using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Input;
using Hatchet.Platform.Physics;

namespace Hatchet.Game.Heroes;

/// <summary>Input, aiming, the throw and the turn toward the enemies or the chest.</summary>
public sealed partial class Hero
{
    public const string AxeTemplate = "Weapon/Axe";
    public const string ShootTrigger = "shoot";

    private Ray shootingRay;
    private RaycastHit raycastHit;

    /// <summary>The input: a tap that did not begin on the UI aims and starts the throw animation.</summary>
    protected override void OnFrame()
    {
        // No input at the chest, after a defeat or while loading.
        if (heroState is HeroState.chestStop or HeroState.dead or HeroState.waitLoad) return;

        // A touch that began on the UI swallows all input until the first touch ends.
        if (Input.touchCount > 0)
        {
            theTouch = Input.GetTouch(0);
            if (Ui.IsPointerOverElement(theTouch.fingerId) && theTouch.phase == TouchPhase.Began) uiTouch = true;
            if (uiTouch)
            {
                if (theTouch.phase == TouchPhase.Ended) uiTouch = false;
                return;
            }
        }

        // Only a fresh press, with the last throw re-armed.
        if (!Input.GetMouseButtonDown(0) || !canShoot || uiTouch) return;

        // 4.-7. Take the permission, aim the camera ray, start the throw, hide the hint.
        canShoot = false;
        shootingRay = engine.mainCamera!.ScreenPointToRay(Input.mousePosition);
        StartThrowAnimation();
        GameLinks.screens.SetTutorialState(false);

        // The direction is fixed now; the axe leaves later from wherever the throw point is by then.
        throwAxeDirection = Physics.Raycast(shootingRay.origin, shootingRay.direction, out raycastHit)
            ? VectorMath.Normalized(raycastHit.point - throwPoint.transform.position)
            : shootingRay.direction;
    }

    /// <summary>Releases an axe from the throw point; called by the throw animation's Shoot event.</summary>
    public void Shoot()
    {
        canShoot = false;
        var axe = Scene.Clone(AxeTemplate, throwPoint.transform.position, EulerMath.FromEuler(0f, 90f, 180f));
        axe.Get<Weapon>()!.direction = throwAxeDirection;
        Services.audio.Play(Cues.Throw);
    }

    /// <summary>True if the UI element under the pointer, or any element stacked below it, is on an object of that name.</summary>
    public bool CheckIfClickedOnObject(string _object)
    {
        foreach (var element in Ui.RaycastAll(Input.mousePosition))
        {
            if (element.sceneObject.name == _object) return true;
        }
        return false;
    }

    private void StartThrowAnimation() => axeAnim.Get<Animator>()!.SetTrigger(ShootTrigger);

    private SceneObject? MainCameraObject() => engine.mainCamera?.sceneObject;

    /// <summary>Turns toward the current stage's enemies, leaning toward the later ones in the list, or toward the chest.</summary>
    private void LookAtEnemys()
    {
        var enemys = GameManager.gm.GetEnemysList();
        if (enemys.Count > 0)
        {
            var camera = MainCameraObject();
            var d = camera != null ? camera.transform.forward : transform.forward;
            var heroPosition = transform.position;
            foreach (var enemyObject in enemys)
            {
                var enemy = enemyObject.Get<Enemy>();
                if (enemy == null || enemy.stage != MainValues.mv.stage) continue;
                var bodyPosition = enemy.body.transform.position;
                var flat = new Vector3(bodyPosition.X, heroPosition.Y, bodyPosition.Z) - heroPosition;
                // An enemy straight above or below gives no direction; it is skipped.
                if (flat.LengthSquared() < VectorMath.TinyLengthSquared) continue;
                d = VectorMath.Normalized(d + Vector3.Normalize(flat));
            }
            TurnToward(d);
        }
        else if (SceneObject.Exists(chestBox))
        {
            TurnTowardChest(chestBox!);
        }

        if (heroState is HeroState.movingToChest or HeroState.chestStop && SceneObject.Exists(nextPoint))
        {
            TurnTowardChest(nextPoint!);
        }
    }

    private void TurnTowardChest(SceneObject chestObject)
    {
        var lookAtPoint = chestObject.Get<Chest>()?.lookAtPoint;
        if (lookAtPoint == null) return;
        TurnToward(VectorMath.Normalized(lookAtPoint.transform.position - transform.position));
    }

    /// <summary>
    /// Eases the hero's rotation toward facing <paramref name="direction"/> with world up, by the physics delta times
    /// the turning rate. A zero direction (opposite directions cancelled out) keeps the current rotation.
    /// </summary>
    private void TurnToward(Vector3 direction)
    {
        if (direction.LengthSquared() < VectorMath.TinyLengthSquared) return;
        var goal = EulerMath.LookRotation(direction, Vector3.UnitY);
        var factor = System.Math.Min(Time.deltaTime * cameraRotationSpeed, 1f);
        transform.rotation = Quaternion.Lerp(transform.rotation, goal, factor);
    }
}
