/*
 * Drives enemies of the newer kind through a headless level and checks how orders, hits and stage
 * changes move them between idle, walk, attack and knocked down. A test builds an EnemyScene, acts
 * through MoveToHero, Hit or the flow's static objects, then advances frames and reads the state,
 * animation flags and agent. An order changes the state at once, while the agent and the reach
 * check wait for the next frame, so the place of each Frame call is part of what is tested. The
 * static flow objects belong to the running scene, so the scene has to be built before they are
 * touched.
 */
using System.Linq;
using System.Numerics;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using Xunit;
using static Hatchet.Game.Enemies.Enemy;
using static Hatchet.Game.Enemies.RagdollEnemy;
using static Hatchet.Game.Heroes.Hero;
using Placed = Hatchet.Game.Tests.Enemies.EnemyScene.Placed;

namespace Hatchet.Game.Tests.Enemies;

public sealed class EnemyStateTests
{
    private static bool Animating(Enemy e, string flag) => e.anim.GetBool(flag);

    /// <summary>
    /// Looks through AnimationBooleans alone, so a flag missing from that list would go unnoticed.
    /// An empty result means that no listed flag is true.
    /// </summary>
    private static string[] TrueFlags(Enemy e) => AnimationBooleans.Where(e.anim.GetBool).ToArray();

    [Fact]
    public void Set_up_registers_the_enemy_with_its_own_face_material_an_idle_animation_and_a_kinematic_ragdoll()
    {
        using var scene = EnemyScene.With(new Placed(new EnemyEntry(), 1, new(-1, 0, 8)), new Placed(new EnemyEntry(), 1, new(1, 0, 8)));
        var (a, b) = (scene.enemies[0], scene.enemies[1]);

        // The registry holds scene objects, not Enemy components, and in the same order in which
        // the scene finds them.
        Assert.Equal(new[] { a.sceneObject, b.sceneObject }, GameManager.gm.enemys);
        // Compares references: with one material between them, a new face texture for one enemy
        // would show on the other too.
        Assert.NotSame(a.face.Get<MeshRenderer>()!.sharedMaterial, b.face.Get<MeshRenderer>()!.sharedMaterial);
        Assert.False(a.navMeshAgent.enabled);
        Assert.Equal(a.speed, a.navMeshAgent.speed);
        Assert.Equal(a.stopDistance, a.navMeshAgent.stoppingDistance);
        Assert.Equal(new[] { "idle" }, TrueFlags(a));
        Assert.Equal(0f, a.startY);
        Assert.All(a.sceneObject.GetAllInChildren<Rigidbody>(), rb => Assert.True(rb.isKinematic));
        var names = a.bodyParts.Select(p => p.transform.sceneObject.name).ToList();
        // The struck parts include the root and the hips, while the weapon and the face are kept
        // out of the list.
        Assert.Contains(EnemyPrefab.RootName, names);
        Assert.Contains(EnemyRig.HipsName, names);
        Assert.DoesNotContain(WeaponName, names);
        Assert.DoesNotContain(FaceName, names);
    }

    [Fact]
    public void Set_anim_leaves_at_most_one_boolean_true()
    {
        using var scene = EnemyScene.One();
        var e = scene.enemy;
        e.SetAnim("walk", true);
        Assert.Equal(new[] { "walk" }, TrueFlags(e));
        e.SetAnim("atack", true);
        Assert.Equal(new[] { "atack" }, TrueFlags(e));
        // Passing false still clears the other flags: atack was true before this call, and
        // afterwards nothing is.
        e.SetAnim("idle", false);
        Assert.Empty(TrueFlags(e));
    }

    [Fact]
    public void Told_to_approach_the_enemy_walks_angrily_with_its_agent_to_where_the_hero_stood_then_attacks_in_reach()
    {
        using var scene = EnemyScene.One(distance: 6f);
        var e = scene.enemy;
        e.MoveToHero();
        Assert.Equal(EnemyState.walk, e.enemyState);
        Assert.Equal(FaceType.angry, e.faceType);
        // The order has already changed state and face, but the agent is enabled by the next tick,
        // not by MoveToHero itself.
        Assert.False(e.navMeshAgent.enabled);

        scene.Frame();
        Assert.True(e.navMeshAgent.enabled);
        Assert.Equal(Vector3.Zero, e.navMeshAgent.destination);

        // The hero steps forward: the destination stays where he was when the agent started.
        scene.hero.transform.position = new Vector3(0f, 0f, 0.3f);
        // The agent heads for the origin while reach is judged against the hero himself, now at z
        // 0.3; the distance check below therefore uses his current position.
        Assert.True(scene.RunUntil(() => e.enemyState == EnemyState.atack, 8f));
        Assert.Equal(Vector3.Zero, e.navMeshAgent.destination);
        Assert.True(Animating(e, "atack"));
        // Having walked here, the enemy keeps its agent enabled while it attacks; one that starts
        // within reach never enables it.
        Assert.True(e.navMeshAgent.enabled);
        Assert.True(Vector3.Distance(e.transform.position, scene.hero.transform.position) <= e.stopDistance);
    }

    [Fact]
    public void The_attack_strikes_the_hero_half_a_second_in_and_the_level_is_lost()
    {
        // At 1.5 the hero is already in reach, so the attack begins on the first frame and no
        // walking time blurs the measurement.
        using var scene = EnemyScene.One(distance: 1.5f);
        var e = scene.enemy;
        e.MoveToHero();
        scene.Frame();
        Assert.Equal(EnemyState.atack, e.enemyState);
        var attackAt = scene.time;
        Assert.True(scene.RunUntil(() => scene.hero.heroState == HeroState.dead, 2f));
        // Counted from the first frame seen in the attack state. The window runs from 0.04 s
        // before StrikeTime to 0.3 s after it, so a blow landing at the very start of the swing
        // fails.
        Assert.InRange(scene.time - attackAt, EnemyClips.StrikeTime - 0.04f, EnemyClips.StrikeTime + 0.3f);
        scene.Frame(2);
        Assert.True(scene.screens.loseShown);

        // Each swing strikes again; the fallen hero takes no notice.
        scene.Seconds(2.5f);
        // Assert.Single demands exactly one failing level_end, so a further event from the later
        // swings would fail here.
        Assert.Single(scene.sim.EventsNamed("level_end"), end => (string)end["case"] == "fail");
    }

    [Fact]
    public void A_shield_fighter_charges_behind_its_shield_and_after_a_knock_down_walks_plainly()
    {
        // Health 5 lets the fighter survive the hit below, which has to knock it down without
        // killing it.
        using var scene = EnemyScene.One(new EnemyEntry { type = Enemy.EnemyType.shield, health = 5 });
        var e = scene.enemy;
        Assert.Equal("walk_shield", e.WALK_ANIM);
        e.MoveToHero();
        Assert.True(Animating(e, "walk_shield"));

        scene.Hit(e.body);
        Assert.Equal(EnemyState.hit, e.enemyState);
        // Both conditions are needed: the enemy must have left the ragdoll and also resumed the
        // approach before its walk animation means anything.
        Assert.True(scene.RunUntil(() => e.state == RagdollState.animated && e.enemyState == EnemyState.walk, 8f));
        Assert.True(Animating(e, "walk"));
        // WALK_ANIM keeps its shield value, so the plain walk after getting up does not come from
        // a change to that member.
        Assert.Equal("walk_shield", e.WALK_ANIM);
    }

    [Fact]
    public void An_enemy_already_in_reach_attacks_on_the_next_frame_without_its_agent()
    {
        using var scene = EnemyScene.One(distance: 1.5f);
        var e = scene.enemy;
        e.MoveToHero();
        scene.Frame();
        Assert.Equal(EnemyState.atack, e.enemyState);
        Assert.False(e.navMeshAgent.enabled);
    }

    [Fact]
    public void Approach_order_during_an_attack_turns_the_attacker_back_to_walk_and_the_next_tick_to_attack()
    {
        using var scene = EnemyScene.One(distance: 1.5f);
        var e = scene.enemy;
        e.MoveToHero();
        scene.Frame();
        Assert.Equal(EnemyState.atack, e.enemyState);

        e.MoveToHero();
        // MoveToHero sets walk without looking at the distance. The next tick finds the hero 1.5
        // away, still in reach, and returns to the attack.
        Assert.Equal(EnemyState.walk, e.enemyState);
        Assert.True(Animating(e, "walk"));
        scene.Frame();
        Assert.Equal(EnemyState.atack, e.enemyState);
    }

    [Fact]
    public void An_enemy_of_a_stage_that_never_comes_stays_idle_and_its_initial_state_is_kept()
    {
        using var scene = EnemyScene.With(
            new Placed(new EnemyEntry(), 1, new(0, 0, 8)),
            new Placed(new EnemyEntry(), 2, new(0, 0, 12)));
        var later = scene.enemies[1];
        // Walk is written straight into the state to differ from idle. It survives two seconds,
        // while the flags still say idle, because assigning the state plays no animation and
        // nothing ticks this enemy's approach.
        later.enemyState = EnemyState.walk;
        GameManager.gm.AllEnemysAtackOnStage();
        scene.Seconds(2f);
        Assert.Equal(EnemyState.walk, later.enemyState);
        Assert.Equal(new[] { "idle" }, TrueFlags(later));
        Assert.False(later.navMeshAgent.enabled);
        // Exact equality is intended: the waiting enemy must not drift at all.
        Assert.Equal(new Vector3(0, 0, 12), later.transform.position);
    }

    [Fact]
    public void A_hit_enemy_of_a_later_stage_gets_up_and_waits_then_charges_as_soon_as_its_stage_comes()
    {
        using var scene = EnemyScene.With(
            new Placed(new EnemyEntry(), 1, new(0, 0, 8)),
            new Placed(new EnemyEntry { health = 5 }, 2, new(0, 0, 12)));
        var (first, later) = (scene.enemies[0], scene.enemies[1]);
        scene.Hit(later.body);
        // Only the later stage's enemy was hit: the current stage does not charge.
        Assert.Equal(EnemyState.idle, first.enemyState);
        Assert.False(first.moveToHero);

        Assert.True(scene.RunUntil(() => later.state == RagdollState.animated, 8f));
        scene.Frame(10);
        Assert.Equal(EnemyState.idle, later.enemyState);
        Assert.True(Animating(later, "idle"));
        Assert.False(later.navMeshAgent.enabled);

        // No approach order is given here. Raising the stage number is enough: the first frame
        // turns the enemy to walk and the second enables its agent.
        MainValues.mv.stage = 2;
        scene.Frame();
        Assert.Equal(EnemyState.walk, later.enemyState);
        scene.Frame();
        Assert.True(later.navMeshAgent.enabled);
    }

    [Fact]
    public void Told_to_approach_while_knocked_down_the_enemy_only_remembers_it_and_walks_once_up()
    {
        using var scene = EnemyScene.One(new EnemyEntry { health = 5 });
        var e = scene.enemy;
        scene.Hit(e.body);
        // Taken after the hit, so this is the face of a struck enemy; the order that follows must
        // not replace it with the angry one.
        var face = e.faceType;
        e.MoveToHero();
        Assert.Equal(EnemyState.hit, e.enemyState);
        Assert.Equal(face, e.faceType);
        // This flag carries the order through the knock-down, and the enemy acts on it once it is
        // up.
        Assert.True(e.moveToHero);
        Assert.True(scene.RunUntil(() => e.enemyState == EnemyState.walk, 8f));
        Assert.Equal(RagdollState.animated, e.state);
    }
}
