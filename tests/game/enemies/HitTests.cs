/*
 * Sends axes, traps, explosions and falls at enemies in a small scene and checks the cost in
 * health, armour and coins, the throw of the body and the state the enemy ends in. Each test
 * builds its own EnemyScene, delivers the blow through scene.Hit or directly, and asserts at once
 * unless the effect needs time to play out. Speeds are read right after the hit, before gravity
 * and contacts change them. The enemy registry and the loose armour pieces are read through the
 * statics of GameManager and LevelManager, not through the scene.
 */
using System.Linq;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using Xunit;
using static Hatchet.Game.Enemies.Enemy;
using static Hatchet.Game.Enemies.RagdollEnemy;
using Placed = Hatchet.Game.Tests.Enemies.EnemyScene.Placed;

namespace Hatchet.Game.Tests.Enemies;

public sealed class HitTests
{
    // Below this, a body counts as not pushed: a kinematic bone hands over only the small speed of the animation.
    private const float Still = 1f;

    /// <summary>
    /// Upward speed of the body part. Compared with Still just after a hit, it tells a thrown body
    /// from one that is merely animated.
    /// </summary>
    private static float Lift(Enemy e) => e.body.Get<Rigidbody>()!.velocity.Y;

    /// <summary>
    /// Takes the first armour found under the enemy, so use it with an entry that has a shield and
    /// no helmet.
    /// </summary>
    private static Armor Shield(Enemy e) => e.sceneObject.GetInChildren<Armor>()!;

    private static int Coins(EnemyScene scene) => scene.sim.FindAll<Coin>().Count;

    /// <summary>
    /// Names what the axe lands on and so decides which enemy is built: the shield cases get a
    /// shield with 2 armour, HelmetItself a helmet with 1, the other two a default enemy.
    /// </summary>
    public enum Struck
    {
        Body,
        BareHead,
        ShieldWithParant,
        ShieldWithoutParant,
        HelmetItself,
    }

    /// <summary>
    /// An armour of -1 means there is none to check. The enemy starts with 3 health: a body hit
    /// leaves 2 and a bare head hit -1. Armour pays 1 from its own count and leaves health at 3, so
    /// the shield goes from 2 to 1 and the helmet from 1 to 0.
    /// </summary>
    [Theory]
    // struck, health after, dead, armour after, lifted, struck part pushed
    [InlineData(Struck.Body, 2, false, -1, true, true)]
    [InlineData(Struck.BareHead, -1, true, -1, true, true)]
    [InlineData(Struck.ShieldWithParant, 3, false, 1, true, true)]
    [InlineData(Struck.ShieldWithoutParant, 3, false, 1, false, false)]
    [InlineData(Struck.HelmetItself, 3, false, 0, true, true)]
    public void What_an_axe_costs_and_how_it_throws_the_enemy(Struck struck, int health, bool dead, int armour, bool lifted, bool pushed)
    {
        var entry = struck switch
        {
            Struck.ShieldWithParant or Struck.ShieldWithoutParant => new EnemyEntry { type = Enemy.EnemyType.shield, shieldArmor = 2 },
            Struck.HelmetItself => new EnemyEntry { helmet = true, helmetArmor = 1 },
            _ => new EnemyEntry(),
        };
        using var scene = EnemyScene.One(entry);
        var e = scene.enemy;
        var armor = e.sceneObject.GetInChildren<Armor>();
        var part = struck switch
        {
            Struck.Body => e.body,
            Struck.BareHead => e.head,
            _ => armor!.sceneObject,
        };
        // Armour passes the push to its part; without one, that part must stay unpushed.
        var pushedPart = armor?.parant ?? part;
        // Cleared after pushedPart was read from it. In the other order pushedPart would fall back
        // to the shield's own object, and the check would watch the wrong rigidbody.
        if (struck == Struck.ShieldWithoutParant) armor!.parant = null;

        scene.Hit(part);

        Assert.Equal(health, e.health);
        Assert.Equal(dead ? EnemyState.dead : EnemyState.hit, e.enemyState);
        if (armour >= 0) Assert.Equal(armour, armor!.armor);
        Assert.Equal(lifted, Lift(e) > Still);
        // The dot product keeps the part of the velocity that points away from the viewer, so
        // movement across the view does not pass for a push.
        var along = Vector3.Dot(pushedPart.Get<Rigidbody>()!.velocity, scene.engine.mainCamera!.transform.forward);
        Assert.Equal(pushed, along > Still);
        Assert.Equal(RagdollState.ragdolled, e.state);
        Assert.False(e.anim.enabled);
        Assert.False(e.navMeshAgent.enabled);
        Assert.Equal(dead ? 1 : 0, scene.sim.FindAll<HeadshotBurst>().Count);
    }

    [Fact]
    public void A_bare_head_hit_kills_at_once_and_shows_the_headshot_toward_the_hero_for_two_seconds()
    {
        using var scene = EnemyScene.One(new EnemyEntry { health = 9 }, distance: 6f);
        var e = scene.enemy;
        // Read before the hit, because the ragdoll moves the head afterwards while the effect is
        // placed from where it was struck.
        var headAt = e.head.transform.position;
        scene.Hit(e.head);
        Assert.Equal(EnemyState.dead, e.enemyState);
        var effect = scene.sim.FindAll<HeadshotBurst>().Single().sceneObject;
        Assert.True(Vector3.Distance(headAt + new Vector3(0f, 0.6f, -1f), effect.transform.position) < 1e-4f);
        Assert.Null(effect.transform.parent);
        // The two waits bracket the two seconds: still there after 1.9 s, gone after 2.1 s.
        scene.Seconds(1.9f);
        Assert.False(effect.destroyed);
        scene.Seconds(0.2f);
        Assert.True(effect.destroyed);
    }

    [Fact]
    public void Broken_armour_falls_apart_into_shrinking_pieces_and_the_fighter_walks_without_its_shield()
    {
        using var scene = EnemyScene.One(new EnemyEntry { type = Enemy.EnemyType.shield, shieldArmor = 1 });
        var e = scene.enemy;
        var shield = Shield(e);
        // The list must be filled before the hit. Breaking moves the pieces under the level
        // container, so a lazy query would look for them among the children of parts when they
        // have already left.
        var pieces = shield.parts!.transform.children.Select(t => t.sceneObject).ToList();
        scene.Hit(shield.sceneObject);

        Assert.False(shield.sceneObject.activeSelf);
        Assert.Equal("walk", e.WALK_ANIM);
        Assert.Equal(pieces, LevelManager.partsList.Select(p => p.part));
        Assert.All(pieces, p => Assert.Same(LevelManager.lm.levelContainer.transform, p.transform.parent));
        Assert.All(LevelManager.partsList, p => Assert.Equal(scene.time, p.time));

        // Loose, the pieces fall, and the level manager shrinks them away after its wait.
        var height = pieces[0].transform.position.Y;
        scene.Seconds(1.5f);
        Assert.True(pieces[0].transform.position.Y < height - 0.3f);
        Assert.True(scene.RunUntil(() => pieces.All(p => p.destroyed), 20f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_worn_helmet_takes_a_head_hit_for_the_head_and_drops_the_axe(bool helmetIsArmour)
    {
        using var scene = EnemyScene.One(new EnemyEntry { helmet = true, helmetArmor = 2 });
        var e = scene.enemy;
        // Without its Armor component the helmet still prevents the headshot, but health pays for
        // the hit and goes from 3 to 2. With it, health stays at 3 and the armour goes from 2 to
        // 1.
        if (!helmetIsArmour) e.helm!.Remove(e.helm.Get<Armor>()!);
        var axe = scene.engine.scene.Clone(WeaponContent.AxePath, e.head.transform.position, Quaternion.Identity);

        var message = scene.Hit(e.head, axe);

        // The hit was sent to the head, so finding the helmet in hitObject shows that the enemy
        // redirected the message while handling it.
        Assert.Same(e.helm, message.hitObject);
        // Not being kinematic hands the axe over to physics, so it falls instead of sticking in
        // the helmet.
        Assert.False(axe.Get<Rigidbody>()!.isKinematic);
        Assert.Equal(EnemyState.hit, e.enemyState);
        Assert.Empty(scene.sim.FindAll<HeadshotBurst>());
        Assert.True(Lift(e) > Still);
        if (helmetIsArmour)
        {
            // The armour pays, and its part, the head, is pushed.
            Assert.Equal((3, 1), (e.health, e.helm!.Get<Armor>()!.armor));
            Assert.True(Vector3.Dot(e.head.Get<Rigidbody>()!.velocity, scene.engine.mainCamera!.transform.forward) > Still);
        }
        else
        {
            Assert.Equal(2, e.health);
        }
        Assert.True(e.helm!.activeSelf);
    }

    [Fact]
    public void A_broken_helmet_stops_guarding_the_head()
    {
        // With 9 health one ordinary hit cannot kill, so the death at the end must come from the
        // headshot.
        using var scene = EnemyScene.One(new EnemyEntry { helmet = true, helmetArmor = 1, health = 9 });
        var e = scene.enemy;
        scene.Hit(e.helm!);
        Assert.False(e.helm!.activeSelf);
        Assert.Equal(9, e.health);
        scene.Seconds(1f);
        // The next head hit finds no active helmet: a headshot.
        scene.Hit(e.head);
        Assert.Equal(EnemyState.dead, e.enemyState);
        Assert.Single(scene.sim.FindAll<HeadshotBurst>());
    }

    [Theory]
    [InlineData(Traps.TrapTypes.spikes, true)]
    [InlineData(Traps.TrapTypes.bridge, false)]
    public void A_trap_kills_and_only_spikes_throw_the_body_up(Traps.TrapTypes type, bool lifted)
    {
        using var scene = EnemyScene.One(new EnemyEntry { health = 9 });
        var e = scene.enemy;
        // The sender is an axe with a Traps component added. That component makes the difference:
        // health drops from 9 to 0 in one hit, with no headshot shown.
        var trap = scene.NewAxe();
        trap.Add<Traps>().trapType = type;
        scene.Hit(e.spine, trap);
        Assert.Equal(EnemyState.dead, e.enemyState);
        Assert.Equal(0, e.health);
        Assert.Equal(RagdollState.ragdolled, e.state);
        Assert.Equal(lifted, Lift(e) > Still);
        Assert.Empty(scene.sim.FindAll<HeadshotBurst>());

        // The trap goes on sending while the body lies in it; the dead take no notice.
        scene.Hit(e.spine, trap);
        Assert.Equal(0, e.health);
        // A second death would drop a second set of coins, so the count must still equal one
        // enemy's numberOfCoins.
        Assert.Equal(e.numberOfCoins, Coins(scene));
    }

    [Fact]
    public void An_explosion_kills_once_and_changes_nothing_else()
    {
        // The second enemy is there so that the registry can be seen to lose the one that died and
        // keep the other.
        using var scene = EnemyScene.With(
            new Placed(new EnemyEntry(), 1, new(0, 0, 8)),
            new Placed(new EnemyEntry(), 1, new(2, 0, 8)));
        var e = scene.enemies[0];
        // Sends the explosion up from each tagged collider, so the same enemy is told once per
        // collider. The single set of coins checked below shows that repeats after the first are
        // ignored.
        foreach (var collider in e.sceneObject.GetAllInChildren<Collider>().Where(c => c.sceneObject.tag == EnemyRig.EnemyTag))
        {
            collider.sceneObject.SendUpwards(nameof(Enemy.HitByExplosion), true);
        }
        Assert.Equal(EnemyState.dead, e.enemyState);
        // Unlike an axe or a trap, the explosion leaves health at 3 and state at animated, even
        // though ragdolled is true and the animator is off. Code that asks whether a body is limp
        // cannot go by state alone.
        Assert.Equal((3, RagdollState.animated, GetUpState.idle, false), (e.health, e.state, e.upState, e.moveToHero));
        Assert.True(e.ragdolled);
        Assert.False(e.anim.enabled);
        Assert.Equal(new[] { scene.enemies[1].sceneObject }, GameManager.gm.enemys);
        Assert.Equal(e.numberOfCoins, Coins(scene));
    }

    [Fact]
    public void Falling_below_the_starting_height_kills_even_while_walking_but_lying_on_the_ground_does_not()
    {
        using var scene = EnemyScene.With(
            new Placed(new EnemyEntry { health = 9 }, 1, new(0, 0, 8)),
            new Placed(new EnemyEntry(), 1, new(2, 0, 8)));
        var (lying, walker) = (scene.enemies[0], scene.enemies[1]);
        // The knocked-down enemy is the counterexample: after two seconds on the ground it must
        // still count as hit, not as fallen.
        scene.Hit(lying.body);
        walker.MoveToHero();
        scene.Seconds(2f);
        Assert.Equal(EnemyState.hit, lying.enemyState);

        // Puts the root 1.5 below its starting height, and one frame is enough for the fall to be
        // noticed. Health stays at 3, so the death comes from the height and not from damage.
        walker.transform.position += new Vector3(0f, -1.5f, 0f);
        scene.Frame();
        Assert.Equal(EnemyState.dead, walker.enemyState);
        Assert.Equal(3, walker.health);
        Assert.True(walker.ragdolled);
        Assert.Equal(RagdollState.animated, walker.state);
    }

    [Fact]
    public void An_enemy_with_one_hit_point_dies_from_a_body_hit_and_never_gets_up()
    {
        using var scene = EnemyScene.One(new EnemyEntry { health = 1 });
        var e = scene.enemy;
        scene.Hit(e.body);
        Assert.Equal(EnemyState.dead, e.enemyState);
        Assert.True(Lift(e) > Still);
        // Waits a second past the moment when a living enemy would begin to rise. The upState
        // still at hit shows that the lift never started.
        scene.Seconds(e.waitTime + 1f);
        Assert.Equal(GetUpState.hit, e.upState);
        Assert.Equal(RagdollState.ragdolled, e.state);
    }

    [Fact]
    public void Death_removes_the_enemy_from_the_registry_greys_it_shows_the_dead_face_and_drops_its_coins_at_the_body()
    {
        using var scene = EnemyScene.With(
            new Placed(new EnemyEntry { health = 1, numberOfCoins = 3 }, 1, new(0, 0, 8)),
            new Placed(new EnemyEntry { health = 1, numberOfCoins = 0 }, 1, new(2, 0, 8)));
        var (rich, poor) = (scene.enemies[0], scene.enemies[1]);
        // Read before the hit, since the body is thrown from here and the coins are compared with
        // this spot.
        var bodyAt = rich.body.transform.position;
        scene.Hit(rich.body);

        Assert.DoesNotContain(rich.sceneObject, GameManager.gm.enemys);
        var skin = rich.transform.GetChild(0).sceneObject.Get<SkinnedMeshRenderer>()!;
        Assert.Same(scene.engine.resources.Load<Material>(DeadMaterialPath), skin.sharedMaterial);
        Assert.Equal(FaceTextures.All[DeadFace], EnemyScene.Face(rich));
        var coins = scene.sim.FindAll<Coin>();
        Assert.Equal(3, coins.Count);
        Assert.All(coins, c => Assert.Null(c.transform.parent));
        Assert.All(coins, c => Assert.True(Vector3.Distance(bodyAt, c.transform.position) < 0.3f));
        // The coins start upward at about 1.5. The range is narrow because no time has passed
        // since they were dropped.
        Assert.All(coins, c => Assert.InRange(c.Get<Rigidbody>()!.velocity.Y, 1.4f, 1.6f));

        // An enemy with numberOfCoins 0 adds nothing, so the total stays at the 3 from the first
        // one.
        scene.Hit(poor.body);
        Assert.Equal(3, scene.sim.FindAll<Coin>().Count);
    }

    [Fact]
    public void The_marker_sits_over_the_nearest_first_stage_enemy_and_goes_when_it_is_hit()
    {
        // The enemy at z 3 stands closest but belongs to stage 2, so it gets no marker. Within
        // stage 1 the one at z 6 wins over the one at z 9, although it is placed later.
        using var scene = EnemyScene.With(
            new Placed(new EnemyEntry(), 1, new(0, 0, 9)),
            new Placed(new EnemyEntry(), 1, new(1, 0, 6)),
            new Placed(new EnemyEntry(), 2, new(0, 0, 3)));
        var near = scene.enemies[1];
        // The farther one registered first and had it until the nearer one came.
        Assert.False(scene.enemies[0].headTarget!.activeSelf);
        Assert.Null(scene.enemies[2].headTarget);
        var marker = near.headTarget!;
        Assert.True(marker.activeSelf);
        // The marker is a sibling of the head, not its child, so the head's own rotation does not
        // carry it along.
        Assert.Same(near.head.transform.parent, marker.transform.parent);

        // It keeps facing the hero as the enemy turns.
        near.transform.rotation = EulerMath.FromEuler(0f, 90f, 0f);
        scene.Frame();
        var toHero = Vector3.Normalize(scene.hero.transform.position - marker.transform.position);
        // A dot product above 0.999 allows the marker to be off by about 2.5 degrees.
        Assert.True(Vector3.Dot(marker.transform.forward, toHero) > 0.999f);

        scene.Hit(near.body);
        Assert.False(marker.activeSelf);
        // The hit hides the marker but keeps the reference, so headTarget being set does not mean
        // that a marker is showing.
        Assert.Same(marker, near.headTarget);
    }
}
