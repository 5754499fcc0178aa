using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>An enemy fighter of a stage, rigged with its ragdoll, sword or shield, optional helmet and face.</summary>
public static class EnemyPrefab
{
    public const string RootName = "Enemy";

    /// <summary>Builds an enemy with the entry's tuned values, unparented at the origin and facing +Z.</summary>
    public static SceneObject Build(Scene scene, EnemyEntry entry, int stage)
    {
        var type = entry.type;
        return scene.Build(() =>
        {
            var root = scene.Create(RootName);
            var look = Look(entry);
            var bones = EnemyRig.Build(scene, root, look);
            var helmet = Gear(scene, entry, type, bones, look);

            var enemy = root.Add<Enemy>();
            enemy.enemyType = type;
            enemy.stage = stage;
            if (entry.health is int health) enemy.health = health;
            if (entry.speed is float speed) enemy.speed = speed;
            if (entry.stopDistance is float stopDistance) enemy.stopDistance = stopDistance;
            if (entry.waitTime is float waitTime) enemy.waitTime = waitTime;
            if (entry.numberOfCoins is int coins) enemy.numberOfCoins = coins;
            if (entry.pullUp is float pullUp) enemy.pullUp = pullUp;
            if (entry.push is float push) enemy.push = push;
            enemy.body = bones.hips;
            enemy.head = bones.head;
            enemy.spine = bones.spine;
            enemy.leftArm = bones.leftUpperArm;
            enemy.leftFore = bones.leftLowerArm;
            enemy.rightArm = bones.rightUpperArm;
            enemy.rightFore = bones.rightLowerArm;
            enemy.helm = helmet;
            enemy.face = bones.face;
            enemy.faceTextures = new List<Texture>(FaceTextures.All);

            AddAgent(root);
            CastShadow(root, bones.hips);
            root.Add<Animator>().controller = EnemyClips.For(type);
            return root;
        });
    }

    /// <summary>
    /// The older enemy on the same body: it walks without an agent, plays its named states, and has a hidden
    /// lifting object ("Pull") that a joint ties to the head while it pulls the ragdoll up.
    /// </summary>
    public static SceneObject BuildOld(Scene scene, EnemyEntry entry, int stage)
    {
        var type = entry.type;
        return scene.Build(() =>
        {
            var root = scene.Create(RootName);
            var look = Look(entry);
            var bones = EnemyRig.Build(scene, root, look);
            Gear(scene, entry, type, bones, look);

            var pull = scene.Create("Pull", root);
            pull.transform.localPosition = bones.head.transform.position;
            var pullBody = pull.Add<Rigidbody>();
            pullBody.isKinematic = true;
            var tie = pull.Add<CharacterJoint>();
            tie.connectedBody = bones.head.Get<Rigidbody>();
            tie.lowTwistLimit = new SoftJointLimit(-170f);
            tie.highTwistLimit = new SoftJointLimit(170f);
            tie.swing1Limit = new SoftJointLimit(170f);
            tie.swing2Limit = new SoftJointLimit(170f);
            pull.SetActive(false);

            var enemy = root.Add<Enemyold>();
            enemy.enemyType = type == Enemy.EnemyType.shield ? Enemyold.EnemyType.shield : Enemyold.EnemyType.sword;
            enemy.stage = stage;
            if (entry.health is int health) enemy.health = health;
            if (entry.speed is float speed) enemy.speed = speed;
            if (entry.waitTime is float waitTime) enemy.waitTime = waitTime;
            enemy.body = bones.hips;
            enemy.head = bones.head;
            enemy.pull = pull;
            CastShadow(root, bones.hips);
            var animator = root.Add<Animator>();
            animator.controller = EnemyClips.ForOld();
            return root;
        });
    }

    /// <summary>The colours follow from where the enemy stands, so neighbours differ and a level looks the same every time.</summary>
    public static int Look(EnemyEntry entry)
    {
        var p = entry.position;
        var cell = p.Length >= 3 ? (int)MathF.Floor(p[0]) * 7 + (int)MathF.Floor(p[2]) * 3 : 0;
        return ((cell % EnemyLook.LookCount) + EnemyLook.LookCount) % EnemyLook.LookCount;
    }

    /// <summary>Sword for all, shield for shield fighters, helmet when asked for; returns the helmet or null.</summary>
    private static SceneObject? Gear(Scene scene, EnemyEntry entry, Enemy.EnemyType type, EnemyRig.Bones bones, int look)
    {
        EnemyGear.Sword(scene, bones.rightLowerArm, look);
        if (type == Enemy.EnemyType.shield) EnemyGear.Shield(scene, bones.leftLowerArm, entry.shieldArmor, look);
        return entry.helmet ? EnemyGear.Helmet(scene, bones.head, entry.helmetArmor, look) : null;
    }

    private static void AddAgent(SceneObject root)
    {
        var agent = root.Add<NavMeshAgent>();
        agent.acceleration = 8f;
        agent.angularSpeed = 360f;
        agent.radius = 0.3f;
        agent.enabled = false;
    }

    // Under the hips, so the shadow stays under the body when it falls as a ragdoll.
    private static void CastShadow(SceneObject root, SceneObject hips)
    {
        var shadow = root.Add<BlobShadow>();
        shadow.follow = hips.transform;
        shadow.restHeight = hips.transform.position.Y - root.transform.position.Y;
        shadow.size = new Vector2(0.55f, 0.45f);
    }
}
