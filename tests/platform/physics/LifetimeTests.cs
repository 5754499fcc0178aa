/*
 * Checks what happens to the physics world when bodies, colliders and whole objects are removed,
 * switched off, given a new parent or reloaded while it runs. Changes are made between frames,
 * inside a physics tick through OnStep, or inside a trigger hook through TriggerLog. The tests
 * then look from several sides: ray queries that run before another step, the body count, the
 * owner of a collider, and how the things left behind fall or stay put.
 */
using System.Numerics;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Platform.Tests.Physics;

public sealed class LifetimeTests
{
    /// <summary>Runs an action in its physics tick on a chosen frame, before the world steps.</summary>
    private sealed class OnStep : Behaviour
    {
        /// <summary>
        /// Compared with Time.frameCount for equality, so it has to name a frame that is still to
        /// come when the hook is added.
        /// </summary>
        public int frame;
        public System.Action? action;

        protected internal override void OnPhysicsStep()
        {
            if (Time.frameCount == frame) action?.Invoke();
        }
    }

    [Fact]
    public void Removing_and_destroying_inside_trigger_hooks_is_safe_and_takes_effect_in_order()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var axe = f.Box("Axe", new Vector3(-2f, 0.5f, 0f), new Vector3(0.3f), Motion.Kinematic, trigger: true);
        // 10 m/s is 0.2 m a step. The axe's front starts at x = -1.85 and the barrel's side is at
        // -0.5, so they meet after about 7 steps and the crate has the rest of the 30 to fall.
        axe.Add<Mover>().velocity = new Vector3(10f, 0f, 0f);
        var barrel = f.Box("Barrel", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
        var crate = f.Box("Crate", new Vector3(0f, 1.5f, 0f), Vector3.One, Motion.Dynamic);
        var log = axe.Add<TriggerLog>();
        log.onEnter = other =>
        {
            // The barrel loses its body and collider at once and its object at the end of the frame; the axe is destroyed too.
            barrel.Remove(barrel.Get<Rigidbody>()!);
            barrel.Remove(barrel.Get<BoxCollider>()!);
            f.scene.Destroy(barrel);
            f.scene.Destroy(axe);
            // The ray runs along z at x = 0 and y = 0.5, below the crate and above the ground, so
            // the barrel is the only thing it could hit.
            Assert.False(f.physics.Raycast(new Vector3(0f, 0.5f, 5f), -Vector3.UnitZ, out _), "gone from queries at once");
        };
        f.Steps(30);

        // The log also records stay calls, so a single entry shows that the removed barrel caused
        // no more hooks.
        Assert.Single(log.calls);
        Assert.True(barrel.destroyed && axe.destroyed);
        // With the barrel gone the crate falls onto the ground.
        PhysicsFixture.AssertNear(new Vector3(0f, 0.5f, 0f), crate.transform.position, 0.05f, "crate on the ground");
        // The ground and the crate are left. Colliders without a rigid body count too.
        Assert.Equal(2, f.physics.bodyCount);
    }

    [Fact]
    public void A_collider_switched_off_in_a_physics_tick_stops_holding_things_that_same_step()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var box = f.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
        var hook = ground.Add<OnStep>();
        // The frames before this one give the box time to come to rest and fall asleep, so the
        // test also shows that losing the ground wakes a sleeping body.
        hook.frame = 80;
        hook.action = () => ground.Get<BoxCollider>()!.enabled = false;
        f.Steps(79);
        Assert.True(box.Get<Rigidbody>()!.IsSleeping());
        var rest = box.transform.position.Y;
        f.Steps(1);
        f.Steps(10);
        Assert.True(box.transform.position.Y < rest - 0.1f, "falls once the ground is off");
    }

    [Fact]
    public void A_removed_body_lets_its_joint_go_and_leaves_its_colliders_static()
    {
        var f = new PhysicsFixture();
        var shoulder = f.Box("Shoulder", Vector3.Zero, new Vector3(0.2f), Motion.Kinematic);
        var arm = f.Box("Arm", new Vector3(0.6f, 0f, 0f), new Vector3(1f, 0.2f, 0.2f), Motion.Dynamic);
        var joint = arm.Add<CharacterJoint>();
        joint.connectedBody = shoulder.Get<Rigidbody>();
        // The arm's centre is 0.6 m from the shoulder, so this anchor puts the joint at the
        // shoulder's centre.
        joint.anchor = new Vector3(-0.6f, 0f, 0f);
        var hook = shoulder.Add<OnStep>();
        hook.frame = 20;
        hook.action = () => shoulder.Remove(shoulder.Get<Rigidbody>()!);
        f.Steps(19);
        var held = arm.transform.position;
        // Gravity swings the arm, so the test follows the anchor point, which must stay put, and
        // not the arm's position.
        PhysicsFixture.AssertNear(Vector3.Zero, arm.transform.TransformPoint(joint.anchor), 0.02f, "held by the joint");
        f.Steps(30);
        Assert.True(arm.transform.position.Y < held.Y - 1f, "falls once the parent body is gone");
        Assert.True(f.physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Shoulder", hit.sceneObject.name);
        // The shoulder's collider is still hit, but no longer belongs to a body.
        Assert.Null(hit.rigidbody);

        // The bone losing its own body leaves the joint idle and the bone a static collider where it lies.
        arm.Remove(arm.Get<Rigidbody>()!);
        var lying = arm.transform.position;
        f.Steps(5);
        // Compared without a tolerance: a static collider must not move at all.
        Assert.Equal(lying, arm.transform.position);
        Assert.Null(arm.Get<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void Deactivating_takes_bodies_out_and_reactivating_brings_them_back_where_their_objects_stand()
    {
        var f = new PhysicsFixture();
        var crate = f.Box("Crate", Vector3.Zero, Vector3.One, Motion.Dynamic, gravity: false);
        f.Steps(1);
        crate.SetActive(false);
        // Asked before any step runs, so deactivation has to reach the queries at once.
        Assert.False(f.physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        f.Steps(2);
        Assert.Equal(0, f.physics.bodyCount);
        // Moved while it is out of the world, so the body must take its place from the object on
        // return and not from where it was at x = 0.
        crate.transform.position = new Vector3(3f, 0f, 0f);
        crate.SetActive(true);
        Assert.True(f.physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(crate.Get<Rigidbody>(), hit.rigidbody);
        f.Steps(2);
        PhysicsFixture.AssertNear(new Vector3(3f, 0f, 0f), crate.transform.position, 1e-4f, "back in place");
    }

    [Fact]
    public void A_collider_added_to_a_child_or_given_its_own_body_later_changes_owner()
    {
        var f = new PhysicsFixture();
        var enemy = f.Box("Enemy", Vector3.Zero, Vector3.One, Motion.Kinematic);
        var shield = f.Box("Shield", new Vector3(1f, 0f, 0f), new Vector3(0.2f, 1f, 1f), Motion.Static, parent: enemy.transform);
        f.Steps(1);
        // The shield has no body yet, so its collider belongs to the nearest one above it, the
        // enemy's.
        Assert.Same(enemy.Get<Rigidbody>(), shield.Get<BoxCollider>()!.attachedRigidbody);

        // Broken off: it gets a body of its own and leaves for the scene root, falling from there.
        PhysicsFixture.AddBody(shield, Motion.Dynamic);
        shield.transform.SetParent(null);
        f.Steps(25);
        Assert.Same(shield.Get<Rigidbody>(), shield.Get<BoxCollider>()!.attachedRigidbody);
        Assert.True(shield.transform.position.Y < -0.5f);
        // If the shield's box, which stood at x = 1, were still counted, the centre would lie off
        // to that side.
        PhysicsFixture.AssertNear(Vector3.Zero, enemy.Get<Rigidbody>()!.worldCenterOfMass, 1e-4f, "enemy recentred on its own box");
    }

    [Fact]
    public void A_reload_empties_the_world()
    {
        var f = new PhysicsFixture();
        f.engine.LoadFirstScene(scene =>
        {
            var box = scene.Create("Box");
            box.Add<BoxCollider>();
            box.Add<Rigidbody>();
        });
        // Added outside the scene callback, so the reload does not bring it back: the count goes
        // from 2 to 1, the rebuilt box alone.
        f.Ground();
        f.Steps(2);
        Assert.Equal(2, f.physics.bodyCount);
        f.engine.RequestReload();
        f.Steps(2);
        Assert.Equal(1, f.physics.bodyCount);
        // The fixture reads the scene from the engine on each call, so this searches the scene
        // that is current after the reload.
        Assert.Single(f.scene.FindAll<Rigidbody>());
    }
}
