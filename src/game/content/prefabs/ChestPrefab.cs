using System.Numerics;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Heroes;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using static Hatchet.Game.Content.Art.ModelParts;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>The treasure chest, named "TreasureChestPrefab", with its "Idle" and "Open_anim" states and a look-at point.</summary>
public static class ChestPrefab
{
    internal const string LidBone = "Lid";
    internal const string GlintBone = "Glint";
    internal const string TreasureBone = "Treasure";

    // The chest's front (lock side) faces its own +z; the lid hinges on the back top edge.
    private const float Width = 0.9f;
    private const float Depth = 0.58f;
    private const float BodyHeight = 0.44f;

    /// <summary>Builds the chest at the origin; the level builder places and turns it as <paramref name="entry"/> says.</summary>
    public static SceneObject Build(Scene scene, ChestEntry entry)
    {
        var wood = new Material("Chest wood", Color.FromHex("#8f4d22"));
        var darkWood = new Material("Chest dark wood", Color.FromHex("#5c2f14"));
        var gold = new Material("Chest gold", Color.FromHex("#ffc63a"));
        var iron = new Material("Chest keyhole", Color.FromHex("#2a1c10"));
        var treasure = new Material("Chest treasure", Color.FromHex("#ffe066"));
        var gem = new Material("Chest gem", Color.FromHex("#e8254a"));
        var glint = new Material("Chest glint", Color.FromHex("#fffbe0"), Material.Kind.Unlit);

        var root = scene.Create(Hero.ChestName);
        var box = root.Add<BoxCollider>();
        box.center = new Vector3(0f, 0.33f, 0f);
        box.size = new Vector3(Width + 0.04f, 0.66f, Depth + 0.04f);
        root.Add<NavMeshSource>().Box(box.center, box.size);
        root.Add<BlobShadow>().size = new Vector2(Width * 0.68f, Depth * 0.75f);

        // The body: planks, a dark foot, gold corners, straps, rim and lock.
        var body = Node(scene, root, "Body", Vector3.Zero);
        Part(scene, body, "Box", Mesh.Box(Width, BodyHeight - 0.05f, Depth), wood, new Vector3(0f, 0.05f + (BodyHeight - 0.05f) / 2f, 0f));
        Part(scene, body, "Foot", Mesh.Box(Width + 0.04f, 0.06f, Depth + 0.04f), darkWood, new Vector3(0f, 0.03f, 0f));
        Part(scene, body, "Rim", Mesh.Box(Width + 0.03f, 0.035f, Depth + 0.03f), gold, new Vector3(0f, BodyHeight - 0.0175f, 0f));
        foreach (var x in new[] { -1f, 1f })
        {
            foreach (var z in new[] { -1f, 1f })
            {
                var corner = new Vector3(x * (Width / 2f - 0.015f), BodyHeight / 2f + 0.02f, z * (Depth / 2f - 0.015f));
                Part(scene, body, "Corner", Mesh.Box(0.06f, BodyHeight - 0.03f, 0.06f), gold, corner);
            }
            Part(scene, body, "Strap", Mesh.Box(0.07f, BodyHeight - 0.06f, Depth + 0.02f), gold, new Vector3(x * 0.25f, BodyHeight / 2f + 0.01f, 0f));
        }
        Part(scene, body, "Plank line", Mesh.Box(Width + 0.005f, 0.012f, Depth + 0.005f), darkWood, new Vector3(0f, 0.2f, 0f));
        Part(scene, body, "Lock", Mesh.Box(0.15f, 0.17f, 0.03f), gold, new Vector3(0f, 0.33f, Depth / 2f + 0.01f));
        Part(scene, body, "Keyhole", Mesh.Box(0.025f, 0.055f, 0.01f), iron, new Vector3(0f, 0.32f, Depth / 2f + 0.027f));

        // What shows once the lid is up: a heap of coins and a gem.
        var heap = Node(scene, root, TreasureBone, new Vector3(0f, BodyHeight - 0.06f, 0f));
        var mound = Part(scene, heap, "Coins", Mesh.Sphere(0.5f, 9, 4), treasure, Vector3.Zero);
        mound.transform.localScale = new Vector3(Width - 0.1f, 0.22f, Depth - 0.1f);
        Part(scene, heap, "Gem", Mesh.Sphere(0.05f, 6, 3), gem, new Vector3(0.12f, 0.1f, 0.05f));
        foreach (var (x, z, tilt) in new[] { (-0.22f, 0.08f, 20f), (0.26f, -0.1f, -15f), (-0.05f, -0.12f, 35f) })
        {
            Part(scene, heap, "Coin", Mesh.Cylinder(0.045f, 0.012f, 8), gold, new Vector3(x, 0.085f, z), new Vector3(tilt, 0f, 10f));
        }

        // The lid, turning on its hinge at the back top edge; its arch runs from the hinge (z = 0) to the front.
        var lid = Node(scene, root, LidBone, new Vector3(0f, BodyHeight, -Depth / 2f));
        var arch = new[]
        {
            new Vector2(0f, 0f), new Vector2(0f, 0.07f), new Vector2(0.07f, 0.15f), new Vector2(0.18f, 0.2f),
            new Vector2(0.29f, 0.21f), new Vector2(0.4f, 0.2f), new Vector2(0.51f, 0.15f), new Vector2(0.58f, 0.07f),
            new Vector2(0.58f, 0f),
        };
        var lidMesh = Prism(arch, Width, 1f, "Chest lid");
        var bandMesh = Prism(Grow(arch, 0.012f), 0.07f, 1f, "Chest lid band");
        Part(scene, lid, "Lid", lidMesh, wood, Vector3.Zero);
        foreach (var x in new[] { -0.25f, 0.25f }) Part(scene, lid, "Band", bandMesh, gold, new Vector3(x, 0f, 0f));
        Part(scene, lid, "Edge", Mesh.Box(Width + 0.03f, 0.035f, 0.035f), gold, new Vector3(0f, 0.017f, Depth));
        Part(scene, lid, "Hasp", Mesh.Box(0.09f, 0.1f, 0.025f), gold, new Vector3(0f, -0.03f, Depth + 0.02f));

        // A glint that turns and drifts above the lock while the chest waits.
        var sparkle = Node(scene, root, GlintBone, new Vector3(0.2f, 0.62f, Depth / 2f + 0.05f));
        Part(scene, sparkle, "Ray", Mesh.Box(0.16f, 0.022f, 0.01f), glint, Vector3.Zero);
        Part(scene, sparkle, "Ray", Mesh.Box(0.022f, 0.16f, 0.01f), glint, Vector3.Zero);

        var chest = root.Add<Chest>();
        chest.heroStopRadius = 3f;
        chest.lookAtPoint = Node(scene, root, "Look at point", new Vector3(0f, 0.9f, 0f));
        root.Add<Animator>().controller = Controller(sparkle.transform.localPosition, heap.transform.localPosition);
        _ = entry;
        return root;
    }

    private static AnimatorController Controller(Vector3 glintHome, Vector3 treasureHome)
    {
        // Waiting: the lid lifts a crack and settles, as if something pushed from inside; the glint turns and drifts.
        var idle = new AnimationClip(Chest.IDLE_ANIM, 3f, loop: true)
            .Rotate(LidBone, 0f, Vector3.Zero)
            .Rotate(LidBone, 1.2f, Vector3.Zero)
            .Rotate(LidBone, 1.5f, new Vector3(-4f, 0f, 0f))
            .Rotate(LidBone, 1.8f, Vector3.Zero)
            .Rotate(LidBone, 3f, Vector3.Zero)
            .Rotate(GlintBone, 0f, Vector3.Zero)
            .Rotate(GlintBone, 1.5f, new Vector3(0f, 0f, 45f))
            .Rotate(GlintBone, 3f, new Vector3(0f, 0f, 90f))
            .Move(GlintBone, 0f, glintHome)
            .Move(GlintBone, 1.5f, glintHome + new Vector3(-0.4f, 0.06f, 0f))
            .Move(GlintBone, 3f, glintHome)
            .Move(TreasureBone, 0f, treasureHome)
            .Move(TreasureBone, 3f, treasureHome);

        // Opening: the lid flies up past upright, bounces back a little and rests open; the treasure rises into view.
        var open = new AnimationClip(Chest.OPEN_ANIM, 0.9f)
            .Rotate(LidBone, 0f, Vector3.Zero)
            .Rotate(LidBone, 0.3f, new Vector3(-75f, 0f, 0f))
            .Rotate(LidBone, 0.6f, new Vector3(-118f, 0f, 0f))
            .Rotate(LidBone, 0.9f, new Vector3(-106f, 0f, 0f))
            .Rotate(GlintBone, 0f, Vector3.Zero)
            .Rotate(GlintBone, 0.9f, new Vector3(0f, 0f, 180f))
            .Move(GlintBone, 0f, glintHome)
            .Move(GlintBone, 0.9f, new Vector3(0f, 0.85f, 0f))
            .Move(TreasureBone, 0f, treasureHome)
            .Move(TreasureBone, 0.9f, treasureHome + new Vector3(0f, 0.05f, 0f));

        var controller = new AnimatorController("Chest");
        controller.AddState(Chest.IDLE_ANIM, idle);
        controller.AddState(Chest.OPEN_ANIM, open);
        return controller;
    }

    /// <summary>Pushes an outline outward from its centre by <paramref name="amount"/>, for a band lying on top of it.</summary>
    private static Vector2[] Grow(Vector2[] outline, float amount)
    {
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Length;
        var grown = new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++)
        {
            var away = outline[i] - centre;
            grown[i] = outline[i] + (away.LengthSquared() > 0f ? Vector2.Normalize(away) * amount : Vector2.Zero);
        }
        return grown;
    }
}
