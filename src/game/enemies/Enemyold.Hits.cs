using Hatchet.Game.Flow;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Enemies;

// Hits and death. The hit takes the struck part itself, so the HitByWeapon message with its HitMessage never reaches it.
public sealed partial class Enemyold
{
    // Fixed impulses: up on the body, and on the struck part away from the viewer.
    private const float BodyLift = 20f;
    private const float PartPush = 10f;

    public void HitByWeapon(SceneObject hitPart)
    {
        if (enemyState == EnemyState.dead) return;

        // Whatever the stage.
        GameManager.gm.AllEnemysAtackOnStage();

        // Armour takes the point; a head hit kills even through armour.
        var armor = hitPart.Get<Armor>();
        if (armor != null) armor.armor -= 1;
        else health -= 1;
        if (hitPart.tag == Enemy.HeadTag) health = 0;

        // Knock-down.
        moveToHero = true;
        enemyState = EnemyState.hit;
        LieDown();

        // 5-6.
        body.Get<Rigidbody>()!.AddForce(body.transform.up * BodyLift, ForceMode.Impulse);
        var struck = hitPart.Get<Rigidbody>();
        if (struck != null) struck.AddForce(engine.mainCamera!.transform.forward * PartPush, ForceMode.Impulse);

        // Broken armour drops off whole, and the fighter walks like a swordsman from then on.
        if (armor != null && armor.armor <= 0)
        {
            if (hitPart.Get<Rigidbody>() == null) hitPart.Add<Rigidbody>();
            hitPart.transform.SetParent(null, keepWorld: true);
            WALK_ANIM = WALK_SWORD_ANIM;
        }

        if (health <= 0) Killed();
        else StartSequence(HeadsUp());
    }

    public void Killed()
    {
        enemyState = EnemyState.dead;
        GameManager.gm.DeleteEnemy(sceneObject);
        sceneObject.Add<FallThud>().body = body.Get<Rigidbody>();
        transform.GetChild(0).sceneObject.Get<SkinnedMeshRenderer>()!.sharedMaterial = engine.resources.Load<Material>(Enemy.DeadMaterialPath);
    }
}
