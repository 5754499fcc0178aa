/*
 * Exercises the older enemy, Enemyold, which shares the registry, the stages and the ragdoll
 * states with the newer kind but moves without an agent and takes hits by a direct HitByWeapon
 * call with the struck object. Tests place it through EnemyScene with the old flag set, fetch it
 * by type, then give orders or hits and advance the simulation. Several expectations are
 * deliberate contrasts with the newer enemy, such as who charges after a hit, what a head hit does
 * and when walking resumes, so they should not be aligned with EnemyStateTests.
 */
using System.Linq;
using System.Numerics;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using Xunit;
using static Hatchet.Game.Enemies.Enemyold;
using static Hatchet.Game.Enemies.RagdollEnemy;
using Placed = Hatchet.Game.Tests.Enemies.EnemyScene.Placed;

namespace Hatchet.Game.Tests.Enemies;

public sealed class EnemyoldTests
{
    /// <summary>
    /// The main enemy is placed before those in more, which is what lets OldOne pick it as the
    /// first one found.
    /// </summary>
    private static EnemyScene Old(EnemyEntry entry, int stage = 1, float distance = 8f, params Placed[] more) =>
        EnemyScene.With(new[] { new Placed(entry, stage, new Vector3(0f, 0f, distance), old: true) }.Concat(more).ToArray());

    /// <summary>
    /// Needs at least one older enemy in the scene; with none, the index throws. Newer enemies are
    /// of another type and are not counted.
    /// </summary>
    private static Enemyold OldOne(EnemyScene scene) => scene.sim.FindAll<Enemyold>()[0];

    // The older enemy keeps no helmet reference; its helmet is the armour on its head.
    private static Platform.Core.SceneObject Helmet(Enemyold e) => e.head.transform.Find(EnemyGear.HelmetName)!.sceneObject;

    [Fact]
    public void The_registry_serves_the_older_enemy_by_its_stage_and_sends_it_at_the_hero()
    {
        using var scene = Old(new EnemyEntry(), stage: 1, more: new Placed(new EnemyEntry(), 2, new Vector3(3f, 0f, 8f), old: true));
        var (first, later) = (scene.sim.FindAll<Enemyold>()[0], scene.sim.FindAll<Enemyold>()[1]);
        Assert.Equal(new[] { first.sceneObject, later.sceneObject }, GameManager.gm.enemys);
        GameManager.gm.AllEnemysAtackOnStage();
        Assert.True(first.moveToHero);
        // The second enemy belongs to stage 2 while the level is at stage 1, so the order passes
        // it by.
        Assert.False(later.moveToHero);
        Assert.Equal(EnemyState.walk, first.enemyState);
        Assert.True(first.anim.IsInState(WALK_SWORD_ANIM));
    }

    [Fact]
    public void It_walks_straight_at_the_hero_without_an_agent_and_attacks_within_reach()
    {
        using var scene = Old(new EnemyEntry { speed = 2f }, distance: 6f);
        var e = OldOne(scene);
        // Facing the hero from here means a yaw of 180 degrees; starting at 120 leaves 60 degrees
        // to turn while walking.
        e.transform.rotation = Platform.Core.EulerMath.FromEuler(0f, 120f, 0f);
        e.MoveToHero();
        var start = e.transform.position;
        // At speed 2 for 0.5 s the path is 1 unit long. The straight distance comes out a little
        // shorter when the path bends, hence the range around 1.
        scene.Seconds(0.5f);
        // It moves along its own forward while it turns toward the hero.
        Assert.InRange(Vector3.Distance(start, e.transform.position), 0.9f, 1.1f);
        Assert.True(scene.RunUntil(() => e.enemyState == EnemyState.atack, 20f));
        Assert.True(Vector3.Distance(scene.hero.transform.position, e.transform.position) <= 1.7f);
        Assert.True(e.anim.IsInState(ATACK_SWORD_ANIM));
        // There is no agent component at all, not merely a disabled one.
        Assert.Null(e.sceneObject.Get<Platform.Navigation.NavMeshAgent>());
    }

    [Fact]
    public void A_shield_fighter_uses_the_shield_states_and_the_common_attack_until_its_armour_breaks()
    {
        // One point of shield armour breaks at the first hit, and the 9 health shows whether any
        // damage got through.
        using var scene = Old(new EnemyEntry { type = Enemy.EnemyType.shield, shieldArmor = 1, health = 9 }, distance: 1.5f);
        var e = OldOne(scene);
        Assert.True(e.anim.IsInState(IDLE_SHIELD_ANIM));
        e.MoveToHero();
        Assert.True(e.anim.IsInState(WALK_SHIELD_ANIM));
        scene.Frame();
        Assert.True(e.anim.IsInState("Boss_Attack"));

        var shield = e.sceneObject.GetInChildren<Armor>()!;
        // The shield itself is passed as the struck object, so its armour takes the blow and
        // health stays at 9.
        e.HitByWeapon(shield.sceneObject);
        Assert.Equal(9, e.health);
        // With the shield gone the walk switches to the sword version, so later orders play that
        // one.
        Assert.Equal(WALK_SWORD_ANIM, e.WALK_ANIM);
        // The broken piece drops off whole, to the scene root, with a body of its own; it is not a broken part.
        Assert.Null(shield.transform.parent);
        Assert.NotNull(shield.sceneObject.Get<Rigidbody>());
        Assert.Empty(LevelManager.partsList);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_on_the_head_kills_whatever_the_health_even_through_armour(bool helmet)
    {
        // Armour 5 and health 9 would both outlast a single point of damage, so death after one
        // hit proves that the head rule bypasses them.
        using var scene = Old(new EnemyEntry { helmet = helmet, helmetArmor = 5, health = 9 });
        var e = OldOne(scene);
        // The helmet is given the head tag here, so the struck object is armour and counts as the
        // head at once.
        if (helmet) Helmet(e).tag = Enemy.HeadTag;
        e.HitByWeapon(helmet ? Helmet(e) : e.head);
        Assert.Equal(EnemyState.dead, e.enemyState);
        Assert.Equal(0, e.health);
        Assert.DoesNotContain(e.sceneObject, GameManager.gm.enemys);
        // Relies on the skin being the enemy's first child; reordering the prefab's children
        // breaks this lookup.
        var skin = e.transform.GetChild(0).sceneObject.Get<SkinnedMeshRenderer>()!;
        Assert.Same(scene.engine.resources.Load<Material>(Enemy.DeadMaterialPath), skin.sharedMaterial);
        // No coins, no headshot effect: the older enemy has none.
        Assert.Empty(scene.sim.FindAll<Hatchet.Game.Presentation.Coin>());
        Assert.Empty(scene.sim.FindAll<HeadshotBurst>());
    }

    [Fact]
    public void Any_hit_sends_the_current_stage_even_for_an_enemy_of_a_later_stage()
    {
        using var scene = EnemyScene.With(
            new Placed(new EnemyEntry(), 1, new Vector3(0f, 0f, 8f)),
            new Placed(new EnemyEntry(), 2, new Vector3(2f, 0f, 12f), old: true));
        var (current, old) = (scene.enemies[0], OldOne(scene));
        old.HitByWeapon(old.body);
        Assert.True(current.moveToHero);
        // The default health is 3, so one body hit leaves 2: the hit counts in full although stage
        // 2 has not come.
        Assert.Equal(2, old.health);
    }

    [Fact]
    public void The_hit_message_of_the_axe_does_not_reach_the_older_enemy()
    {
        using var scene = Old(new EnemyEntry());
        var e = OldOne(scene);
        var message = scene.Hit(e.body);
        // Scene.Hit sends a HitMessage up from the struck part, and the older enemy neither loses
        // health nor changes state from it.
        Assert.Equal((3, EnemyState.idle), (e.health, e.enemyState));
        Assert.Same(e.body, message.hitObject);
    }

    [Fact]
    public void The_lifting_object_pulls_the_ragdoll_up_after_the_wait_and_a_second_hit_restarts_the_wait()
    {
        using var scene = Old(new EnemyEntry { health = 9 });
        var e = OldOne(scene);
        Assert.False(e.pull.activeSelf);
        e.HitByWeapon(e.body);
        // The weapon is left out because its body need not follow the ragdoll's switch to free
        // physics.
        Assert.All(e.sceneObject.GetAllInChildren<Rigidbody>().Where(rb => rb.sceneObject.name != Enemy.WeaponName), rb => Assert.False(rb.isKinematic));
        scene.Seconds(2f);
        e.HitByWeapon(e.body);
        var second = scene.time;

        Assert.True(scene.RunUntil(() => e.pull.activeSelf, 5f));
        // Measured from the second hit. Had the first wait kept running, the puller would have
        // appeared about two seconds sooner and missed this range.
        Assert.InRange(scene.time - second, e.waitTime, e.waitTime + 0.05f);
        Assert.Equal(GetUpState.movingUp, e.upState);
        Assert.True(e.pull.Get<Rigidbody>()!.isKinematic);

        // Pulled by the head until the puller is 0.9 above the enemy's node, at one unit per second.
        var lying = e.head.transform.position.Y;
        Assert.True(scene.RunUntil(() => !e.pull.activeSelf, 3f));
        Assert.False(e.ragdolled);
        Assert.True(e.head.transform.position.Y > lying + 0.4f, $"head {lying} -> {e.head.transform.position.Y}");
        // Release clears ragdolled first; the blend state is seen one frame later, so this frame
        // cannot be dropped.
        scene.Frame();
        Assert.Equal(RagdollState.blendToAnim, e.state);
    }

    [Fact]
    public void Once_released_an_enemy_told_to_move_walks_during_its_long_blend()
    {
        using var scene = Old(new EnemyEntry { health = 9 });
        var e = OldOne(scene);
        e.HitByWeapon(e.body);
        // The hit alone set the order: the test never calls MoveToHero.
        Assert.True(e.moveToHero);
        Assert.True(scene.RunUntil(() => e.state == RagdollState.blendToAnim, 8f));
        var blendAt = scene.time;
        scene.Frame();
        Assert.Equal(EnemyState.walk, e.enemyState);
        // Walking starts while the blend still runs, whereas the newer enemy waits until it is
        // fully animated.
        Assert.Equal(RagdollState.blendToAnim, e.state);
        Assert.True(scene.RunUntil(() => e.state == RagdollState.animated, 12f));
        // The blend lasts just over ten seconds, which is why the wait above allows twelve.
        Assert.InRange(scene.time - blendAt, 10.05f, 10.1f);
    }
}
