/*
 * Supplies the coin, the headshot burst and the aim marker that enemies use, together with the
 * material for dead ones. Register ties a builder to each path that Enemy names, and a builder
 * makes a fresh object in the scene it is given. The builders draw on meshes held in static lazy
 * fields, which are made at first use and then shared by all scenes. Movement is left to the
 * components they attach, which receive the transforms they need here.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Enemies;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>Templates "Level/Coin", "Level/Headshot", "Level/HeadTarget" and the material "Material/Enemy_dead".</summary>
public static class EnemyContent
{
    /// <summary>
    /// Shared for the life of the process, so changing one of these meshes, or the coin material,
    /// changes it for every object that uses it.
    /// </summary>
    private static readonly Lazy<Mesh> CoinMesh = new(BuildCoinMesh);
    private static readonly Lazy<Material> CoinMaterial = new(() => new Material("Coin", Color.FromHex("#ffcf3f")));
    /// <summary>
    /// The cone fills y = 0 to 0.2 with its tip down, and the shaft goes on from 0.2 to 0.36.
    /// </summary>
    private static readonly Lazy<Mesh> ArrowMesh = new(BuildArrowMesh);
    private static readonly Lazy<Mesh> HaloMesh = new(BuildHaloMesh);
    private static readonly Lazy<Mesh> HeadshotText = new(() => VoxelText.Build("HEADSHOT!", 0.045f, 0.04f));
    private static readonly Lazy<Mesh> StarMesh = new(() => FlatShapes.Star(0.13f, 0.055f, 5));
    private static readonly Lazy<Mesh> FlashMesh = new(() => FlatShapes.Ring(0.3f, 0.05f, 16));

    public static void Register(Resources resources)
    {
        resources.AddTemplate(Enemy.CoinPath, BuildCoin);
        resources.AddTemplate(Enemy.HeadshotPath, BuildHeadshot);
        resources.AddTemplate(Enemy.HeadTargetPath, BuildHeadTarget);
        // Unlike the templates, which are registered as builders, this material is created at
        // once.
        resources.AddAsset(Enemy.DeadMaterialPath, EnemyLook.CreateDeadMaterial());
    }

    /// <summary>A gold coin that tumbles under physics until its own behaviour flies it to the counter.</summary>
    private static SceneObject BuildCoin(Scene scene)
    {
        var coin = scene.Create("Coin");
        coin.tag = "DoNotHurt";
        var renderer = coin.Add<MeshRenderer>();
        renderer.mesh = CoinMesh.Value;
        renderer.sharedMaterial = CoinMaterial.Value;
        var rigidbody = coin.Add<Rigidbody>();
        rigidbody.mass = 1f;
        var collider = coin.Add<BoxCollider>();
        // The width is twice the coin's 0.11 radius, and the box stands in for the round shape in
        // the physics.
        collider.size = new Vector3(0.22f, 0.03f, 0.22f);
        coin.Add<Coin>();
        return coin;
    }

    /// <summary>A bright burst that a player notices: flash ring, flying stars and the word "HEADSHOT!" facing the camera.</summary>
    private static SceneObject BuildHeadshot(Scene scene)
    {
        var root = scene.Create("Headshot");
        var burst = root.Add<HeadshotBurst>();
        // The measured width of the word goes to the burst, so a change of text or letter size
        // needs no second number.
        burst.textWidth = HeadshotText.Value.bounds.size.X;

        var text = scene.Create("Text", root);
        var shadow = scene.Create("Shadow", text);
        // The same mesh in dark red, shifted right, down and back, shows as an edge behind the
        // letters. Both hang under Text, so the burst moves them as one.
        shadow.transform.localPosition = new Vector3(0.012f, -0.012f, 0.02f);
        Show(shadow, HeadshotText.Value, Color.FromHex("#7a1010"));
        var letters = scene.Create("Letters", text);
        Show(letters, HeadshotText.Value, Color.FromHex("#ffe14d"));
        burst.text = text.transform;

        var flash = scene.Create("Flash", root);
        Show(flash, FlashMesh.Value, Color.FromHex("#ffffff").WithAlpha(0.85f));
        burst.flash = flash.transform;

        var colours = new[] { "#ffd60a", "#ff7b00", "#ffffff", "#ff3b30" };
        for (var i = 0; i < 8; i++)
        {
            var star = scene.Create($"Star {i}", root);
            // The remainder runs through the four colours twice: star 5 takes colour 1.
            Show(star, StarMesh.Value, Color.FromHex(colours[i % colours.Length]));
            // The list is added to and not assigned, so HeadshotBurst has to come with one already
            // made.
            burst.stars.Add(star.transform);
        }
        return root;
    }

    /// <summary>The "aim here" marker: a red arrow bobbing over the head and a golden halo turning under it.</summary>
    private static SceneObject BuildHeadTarget(Scene scene)
    {
        var root = scene.Create("HeadTarget");
        var marker = root.Add<HeadTargetMarker>();
        var arrow = scene.Create("Arrow", root);
        Show(arrow, ArrowMesh.Value, Color.FromHex("#ff3b30"), Material.Kind.Unlit);
        var halo = scene.Create("Halo", root);
        Show(halo, HaloMesh.Value, Color.FromHex("#ffd60a"), Material.Kind.Unlit);
        // Arrow and halo start at the root's origin; the marker gets their transforms to place and
        // turn them.
        marker.arrow = arrow.transform;
        marker.halo = halo.transform;
        return root;
    }

    private static void Show(SceneObject obj, Mesh mesh, Color colour, Material.Kind kind = Material.Kind.Transparent)
    {
        var renderer = obj.Add<MeshRenderer>();
        renderer.mesh = mesh;
        // Each call makes a new material, so one star or letter layer can change colour without
        // touching the others, although their meshes are shared.
        renderer.sharedMaterial = new Material(obj.name, colour, kind);
    }

    /// <summary>
    /// The inner disc is 0.032 thick against the rim's 0.025, so it stands out by 0.0035 on each
    /// side.
    /// </summary>
    private static Mesh BuildCoinMesh()
    {
        // A raised face inside the rim catches the light on its own.
        return Mesh.Combine(new List<(Mesh, Matrix4x4)>
        {
            (Mesh.Cylinder(0.11f, 0.025f, 12), Matrix4x4.Identity),
            (Mesh.Cylinder(0.075f, 0.032f, 12), Matrix4x4.Identity),
        }, "Coin");
    }

    /// <summary>A chunky arrow pointing down, its tip at the origin.</summary>
    private static Mesh BuildArrowMesh() => Mesh.Combine(new List<(Mesh, Matrix4x4)>
    {
        (Mesh.Cone(0.13f, 0.2f, 6), Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(180f, 0f, 0f)) * Matrix4x4.CreateTranslation(0f, 0.1f, 0f)),
        (Mesh.Box(0.1f, 0.16f, 0.1f), Matrix4x4.CreateTranslation(0f, 0.28f, 0f)),
    }, "Head target arrow");

    /// <summary>A flat ring of short bars lying level, to circle over the head.</summary>
    private static Mesh BuildHaloMesh()
    {
        const int bars = 12;
        const float radius = 0.2f;
        var parts = new List<(Mesh, Matrix4x4)>();
        var bar = Mesh.Box(0.1f, 0.03f, 0.035f);
        for (var i = 0; i < bars; i++)
        {
            var angle = 360f * i / bars;
            var turn = EulerMath.FromEuler(0f, angle, 0f);
            // The bar turns about its own centre first and is then moved out along the turned
            // radius; the other order would turn it twice about the ring. Its long side therefore
            // follows the circle. Centres are 30 degrees or about 0.104 apart and bars 0.1 long,
            // so the ring looks almost closed.
            parts.Add((bar, Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(Vector3.Transform(new Vector3(0f, 0f, radius), turn))));
        }
        return Mesh.Combine(parts, "Head target halo");
    }
}
