using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Enemies;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using static Hatchet.Game.Content.Art.EnemyLook;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>
/// What an enemy carries: the sword in its right fist (object "Weapon", its own kinematic rigid body, passed through
/// by axes), a round plank shield on the left forearm and a horned helmet. Shield and helmet are armour: the axe
/// hits their collider, they break into pieces that fall and shrink away.
/// </summary>
public static class EnemyGear
{
    public const string ShieldName = "Shield";
    public const string HelmetName = "Helmet";

    private static readonly Lazy<Mesh> SwordMesh = new(BuildSword);
    private static readonly Lazy<Mesh[]> ShieldPieces = new(BuildShieldPieces);
    private static readonly Lazy<Mesh[]> HelmetPieces = new(BuildHelmetPieces);

    /// <summary>The sword in the fist at the end of the forearm, blade across the fist (along the forearm's +Z).</summary>
    public static SceneObject Sword(Scene scene, SceneObject forearm, int look)
    {
        var sword = scene.Create(Enemy.WeaponName, forearm);
        sword.transform.localPosition = new Vector3(0f, -0.28f, 0.01f);
        sword.tag = "DoNotHurt";
        var renderer = sword.Add<MeshRenderer>();
        renderer.mesh = SwordMesh.Value;
        renderer.sharedMaterial = Body(look);
        var rigidbody = sword.Add<Rigidbody>();
        rigidbody.isKinematic = true;
        rigidbody.mass = 0.8f;
        var collider = sword.Add<BoxCollider>();
        collider.center = new Vector3(0f, 0f, 0.35f);
        collider.size = new Vector3(0.08f, 0.04f, 0.9f);
        return sword;
    }

    /// <summary>The shield strapped to the outside of the forearm, facing along the forearm's +Z.</summary>
    public static SceneObject Shield(Scene scene, SceneObject forearm, int armor, int look)
    {
        var shield = scene.Create(ShieldName, forearm);
        shield.transform.localPosition = new Vector3(0f, -0.15f, 0.095f);
        // Planks run up and down while the forearm is held across the chest.
        shield.transform.localRotation = EulerMath.FromEuler(0f, 0f, -90f);
        shield.tag = EnemyRig.EnemyTag;
        var collider = shield.Add<BoxCollider>();
        collider.size = new Vector3(0.56f, 0.56f, 0.07f);
        var pieces = Pieces(scene, shield, "ShieldParts", ShieldPieces.Value, look);
        var piece = shield.Add<Armor>();
        piece.armor = armor;
        piece.parts = pieces;
        piece.parant = forearm;
        return shield;
    }

    /// <summary>The helmet over the top of the head; the face stays bare, so a careful aim still finds it.</summary>
    public static SceneObject Helmet(Scene scene, SceneObject head, int armor, int look)
    {
        var helmet = scene.Create(HelmetName, head);
        helmet.tag = EnemyRig.EnemyTag;
        var collider = helmet.Add<SphereCollider>();
        collider.center = new Vector3(0f, 0.41f, -0.01f);
        collider.radius = 0.24f;
        var pieces = Pieces(scene, helmet, "HelmetParts", HelmetPieces.Value, look);
        var piece = helmet.Add<Armor>();
        piece.armor = armor;
        piece.parts = pieces;
        piece.parant = head;
        head.Get<Head>()!.helmet = helmet;
        return helmet;
    }

    private static SceneObject Pieces(Scene scene, SceneObject armour, string name, Mesh[] meshes, int look)
    {
        var node = scene.Create(name, armour);
        for (var i = 0; i < meshes.Length; i++)
        {
            var piece = scene.Create($"{name} {i}", node);
            var renderer = piece.Add<MeshRenderer>();
            renderer.mesh = meshes[i];
            renderer.sharedMaterial = Body(look);
            piece.Add<ArmorPiece>();
        }
        return node;
    }

    private static Mesh BuildSword()
    {
        var box = Mesh.Box(1f, 1f, 1f);
        return Merge("Enemy sword", new[]
        {
            Piece(box, Swatch.Leather, new(0f, 0f, 0f), null, new(0.04f, 0.04f, 0.16f)),
            Piece(box, Swatch.Gold, new(0f, 0f, 0.1f), null, new(0.22f, 0.04f, 0.045f)),
            Piece(box, Swatch.Gold, new(0f, 0f, -0.1f), null, new(0.055f, 0.055f, 0.05f)),
            Piece(box, Swatch.Steel, new(0f, 0f, 0.43f), null, new(0.065f, 0.018f, 0.62f)),
            Piece(box, Swatch.DarkSteel, new(0f, 0f, 0.4f), null, new(0.018f, 0.022f, 0.5f)),
            // A flattened four-sided cone makes the point.
            Piece(Mesh.Cone(0.034f, 0.09f, 4), Swatch.Steel, new(0f, 0f, 0.785f), new(90f, 0f, 0f), new(1f, 1f, 0.28f)),
        });
    }

    /// <summary>Three planks, the middle one painted, each with its share of the iron band, and the boss.</summary>
    private static Mesh[] BuildShieldPieces()
    {
        var box = Mesh.Box(1f, 1f, 1f);
        Mesh Plank(string name, float x, float height, Swatch paint) => Merge(name, new[]
        {
            Piece(box, paint, new(x, 0f, 0f), null, new(0.18f, height, 0.045f)),
            Piece(box, Swatch.DarkSteel, new(x, 0.12f, 0.026f), null, new(0.185f, 0.04f, 0.01f)),
            Piece(box, Swatch.DarkSteel, new(x, -0.12f, 0.026f), null, new(0.185f, 0.04f, 0.01f)),
        });
        return new[]
        {
            Plank("Shield left plank", -0.18f, 0.44f, Swatch.Wood),
            Plank("Shield middle plank", 0f, 0.56f, Swatch.ShieldPaint),
            Plank("Shield right plank", 0.18f, 0.44f, Swatch.Wood),
            Merge("Shield boss", new[] { Piece(Mesh.Sphere(0.075f, 8, 4), Swatch.Steel, new(0f, 0f, 0.03f), null, new(1f, 1f, 0.7f)) }),
        };
    }

    /// <summary>A dome with a brim and nose guard, and two horns.</summary>
    private static Mesh[] BuildHelmetPieces()
    {
        var box = Mesh.Box(1f, 1f, 1f);
        var horn = Mesh.Cone(0.05f, 0.2f, 6);
        return new[]
        {
            Merge("Helmet dome", new List<(Mesh, Matrix4x4)>
            {
                Piece(Mesh.Sphere(0.238f, 8, 5), Swatch.DarkSteel, new(0f, 0.39f, -0.005f), null, new(1f, 0.72f, 1f)),
                Piece(Mesh.Cylinder(0.232f, 0.055f, 10), Swatch.Steel, new(0f, 0.37f, -0.005f)),
                Piece(box, Swatch.Steel, new(0f, 0.345f, 0.222f), null, new(0.04f, 0.09f, 0.03f)),
                Piece(box, Swatch.Gold, new(0f, 0.53f, 0f), null, new(0.035f, 0.04f, 0.34f)),
            }),
            Merge("Helmet left horn", new[] { Piece(horn, Swatch.Horn, new(-0.25f, 0.48f, 0f), new(0f, 0f, 45f)) }),
            Merge("Helmet right horn", new[] { Piece(horn, Swatch.Horn, new(0.25f, 0.48f, 0f), new(0f, 0f, -45f)) }),
        };
    }
}
