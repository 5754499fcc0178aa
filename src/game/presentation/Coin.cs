using System.Numerics;
using Hatchet.Game.Flow;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Presentation;

/// <summary>
/// A dropped coin: tumbles as a physics object for a moment, then glides to the HUD's coin counter and adds its
/// value to the total on arrival. The flight runs in the physics tick, a fixed distance per step.
/// </summary>
public sealed class Coin : Behaviour
{
    // The flight aims this far in front of the camera, in world units, and counts as arrived this close to its target.
    private const float TargetDepth = 5f;
    private const float ArrivalDistance = 0.2f;

    /// <summary>The HUD anchor the coin flies to, in screen pixels.</summary>
    public SceneObject? ui_element_gameobject;

    /// <summary>World units moved toward the target per physics step, whatever the step's length.</summary>
    public float currentMoveSpeed = 0.1f;

    /// <summary>Seconds of tumbling before the flight.</summary>
    public float waitTime = 0.5f;

    public int coinPrice = 5;
    public bool flyToUI;
    public Vector3 startPosUi;

    // Destruction completes at the end of the frame; later physics steps of that frame must not pay again.
    private bool arrived;

    protected override void OnFirstFrame()
    {
        ui_element_gameobject = GameLinks.screens.coinsFlyPosition;
        CallLater(nameof(MoveToUi), waitTime);
    }

    /// <summary>Begins the flight: physics lets go of the coin.</summary>
    public void MoveToUi()
    {
        flyToUI = true;
        sceneObject.Get<Rigidbody>()!.isKinematic = true;
        sceneObject.Get<BoxCollider>()!.enabled = false;
    }

    protected override void OnPhysicsStep()
    {
        if (!flyToUI || arrived) return;

        // The world point under the anchor, a fixed depth in front of the camera; it moves with the camera.
        var anchor = ui_element_gameobject!.transform.position;
        var target = engine.mainCamera!.ScreenToWorldPoint(new Vector3(anchor.X, anchor.Y, anchor.Z + TargetDepth));

        transform.position = VectorMath.MoveTowards(transform.position, target, currentMoveSpeed);

        // Arrival pays once.
        if (Vector3.Distance(transform.position, target) < ArrivalDistance)
        {
            arrived = true;
            GameManager.AddCoins(coinPrice);
            GameLinks.screens.UpdateCoinsText();
            ui_element_gameobject.Get<CoinChime>()?.Ring();
            Scene.Destroy(sceneObject);
        }

        // A walking hero carries the coin along.
        var hero = GameLinks.hero;
        if (hero.heroState == HeroState.movingToNextPoint && transform.parent == null)
        {
            transform.SetParent(hero.transform, keepWorld: true);
        }
    }
}
