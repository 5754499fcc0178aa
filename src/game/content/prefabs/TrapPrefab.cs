using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using static Hatchet.Game.Content.Art.HazardLook;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>
/// A spike trap or a collapsing bridge with its "TRIGGER" button on a post. The root carries <see cref="Traps"/> and the
/// trigger box that is its kill volume; the red translucent kill zone shows exactly that box. The entry's
/// <see cref="TrapEntry.button"/> is in level coordinates, like its position: the level builder puts the root at the
/// entry's position turned by its rotationY, and the post lands where the entry says.
/// </summary>
public static class TrapPrefab
{
    public const string SPIKE_STATE = "Spikes";
    public const string IDLE_STATE = "Idle";

    // Spike clip, seconds: out at KillOut, held, back in by TrapOff.
    private const float KillOut = 0.12f;
    private const float Retract = 1.05f;
    private const float TrapOff = 1.35f;
    private const float SpikeClipLength = 1.4f;
    private const float SpikeHeight = 0.5f;

    // Height of the kill volume above the trap's surface: an enemy's whole body stands in it.
    private const float KillHeight = 1.3f;

    private const float PlankPitch = 0.5f;

    public static SceneObject Build(Scene scene, TrapEntry entry) => scene.Build(() =>
    {
        var size = Vector(entry.size);
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f)) throw new ArgumentException($"A {entry.kind} trap needs a positive size, not [{size.X}, {size.Y}, {size.Z}].");
        return entry.kind switch
        {
            Traps.TrapTypes.spikes => Spikes(scene, entry, size),
            Traps.TrapTypes.bridge => Bridge(scene, entry, size),
            _ => throw new ArgumentException($"'{entry.kind}' is not a trap kind."),
        };
    });

    private static SceneObject Spikes(Scene scene, TrapEntry entry, Vector3 size)
    {
        var root = scene.Create("SpikeTrap");
        var traps = root.Add<Traps>();
        traps.trapType = Traps.TrapTypes.spikes;

        // The plate, flush on the ground; the spikes wait inside it until the animation drives them up.
        var plateHeight = Math.Min(size.Y, 0.12f);
        Shape(scene, root, "Plate", Mesh.Box(size.X, plateHeight, size.Z), Look(scene, "Spike plate", Color.FromHex("#5d5a6b")), new Vector3(0f, plateHeight * 0.5f, 0f), isStatic: true);
        var spikes = scene.Create("Spikes", root);
        spikes.transform.localPosition = new Vector3(0f, -SpikeHeight, 0f);
        var renderer = spikes.Add<MeshRenderer>();
        renderer.mesh = SpikeField(size.X, size.Z, plateHeight);
        renderer.sharedMaterial = Look(scene, "Spike steel", Color.FromHex("#dfe6f2"));

        KillVolume(scene, root, traps, new Vector3(size.X, KillHeight, size.Z), new Vector3(0f, KillHeight * 0.5f, 0f), plateHeight);

        var animator = root.Add<Animator>();
        animator.controller = SpikeController(scene);

        ButtonPost(scene, root, traps, entry);
        return root;
    }

    private static SceneObject Bridge(Scene scene, TrapEntry entry, Vector3 size)
    {
        var root = scene.Create("Bridge");
        var traps = root.Add<Traps>();
        traps.trapType = Traps.TrapTypes.bridge;

        // Planks across the span, each a walkable piece held by a kinematic body until the collapse lets it fall.
        var parts = scene.Create("parts", root);
        // The collapse gives "parts" itself a free body too; one without weight of its own stays where it is
        // instead of falling for ever with nothing to land on.
        var holder = parts.Add<Rigidbody>();
        holder.isKinematic = true;
        holder.useGravity = false;
        var count = Math.Max(1, (int)MathF.Round(size.Z / PlankPitch));
        var pitch = size.Z / count;
        var light = Look(scene, "Bridge plank", Color.FromHex("#c98f52"));
        var dark = Look(scene, "Bridge plank dark", Color.FromHex("#a8713d"));
        var plankSize = new Vector3(size.X, size.Y, pitch - 0.05f);
        var plankMesh = Mesh.Box(plankSize);
        for (var i = 0; i < count; i++)
        {
            var z = -size.Z * 0.5f + pitch * (i + 0.5f);
            var plank = Shape(scene, parts, "Plank", plankMesh, i % 2 == 0 ? light : dark, new Vector3(0f, -size.Y * 0.5f, z));
            Solid(plank, plankSize, mass: 3f);
            plank.Add<NavMeshSource>().Box(Vector3.Zero, new Vector3(size.X, size.Y, pitch));
        }
        // Rope rails along both edges fall with the planks.
        var rope = Look(scene, "Bridge rope", Color.FromHex("#6b4a2e"));
        var railSize = new Vector3(0.08f, 0.08f, size.Z);
        foreach (var side in new[] { -1f, 1f })
        {
            var rail = Shape(scene, parts, "Rail", Mesh.Box(railSize), rope, new Vector3(side * (size.X * 0.5f - 0.04f), 0.55f, 0f));
            Solid(rail, railSize, mass: 1f);
            // Walkers keep off the ropes; the collapse takes them out of the navigation with the planks.
            rail.Add<NavMeshSource>().Box(Vector3.Zero, railSize);
        }

        KillVolume(scene, root, traps, new Vector3(size.X, KillHeight, size.Z), new Vector3(0f, KillHeight * 0.5f, 0f), 0f);
        traps.parts = parts;
        ButtonPost(scene, root, traps, entry);
        return root;
    }

    private static void Solid(SceneObject obj, Vector3 size, float mass)
    {
        var body = obj.Add<Rigidbody>();
        body.isKinematic = true;
        body.mass = mass;
        obj.Add<BoxCollider>().size = size;
    }

    // The trigger box on the root and the red zone that shows it while the trap kills: a glowing floor under a
    // faint volume, so it reads as red over any ground.
    private static void KillVolume(Scene scene, SceneObject root, Traps traps, Vector3 size, Vector3 centre, float floorHeight)
    {
        var trigger = root.Add<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = centre;
        trigger.size = size;
        var zone = scene.Create("KillZone", root);
        zone.transform.localPosition = centre;
        Shape(scene, zone, "Volume", Mesh.Box(size), Look(scene, "Kill zone", new Color(1f, 0.1f, 0.12f, 0.22f), Material.Kind.Transparent), Vector3.Zero);
        var floor = new Vector3(size.X, 0.03f, size.Z);
        Shape(scene, zone, "Glow", Mesh.Box(floor), Look(scene, "Kill zone glow", new Color(1f, 0.08f, 0.1f, 0.6f), Material.Kind.Transparent), new Vector3(0f, -size.Y * 0.5f + floorHeight + 0.02f, 0f));
        traps.killZone = zone;
    }

    // A striped post with a big round button on top, facing the way the hero comes (-Z of the level); the "TRIGGER"
    // box is wider than the button so a fair throw hits it.
    private static void ButtonPost(Scene scene, SceneObject root, Traps traps, TrapEntry entry)
    {
        var turn = EulerMath.FromEuler(0f, entry.rotationY, 0f);
        var local = Vector3.Transform(Vector(entry.button) - Vector(entry.position), Quaternion.Inverse(turn));
        var post = scene.Create("ButtonPost", root);
        post.transform.localPosition = local;
        post.transform.localRotation = Quaternion.Inverse(turn);

        var stripes = Look(scene, "Button post", Color.white, texture: StripeTexture(scene));
        Shape(scene, post, "Pole", Mesh.Cylinder(0.07f, 1.2f, 8), stripes, new Vector3(0f, 0.6f, 0f), isStatic: true);
        var housing = Look(scene, "Button housing", Color.FromHex("#3b3f52"));
        Shape(scene, post, "Housing", Mesh.Box(0.5f, 0.5f, 0.18f), housing, new Vector3(0f, 1.35f, 0f), isStatic: true);

        var trigger = scene.Create(Traps.TRIGGER_NAME, post);
        trigger.transform.localPosition = new Vector3(0f, 1.35f, 0f);
        trigger.Add<BoxCollider>().size = new Vector3(0.7f, 0.7f, 0.45f);
        var face = Mesh.Cylinder(0.18f, 0.12f, 12);
        var facing = EulerMath.FromEuler(90f, 0f, 0f);
        var off = Shape(scene, trigger, "ButtonOff", face, Look(scene, "Button off", Color.FromHex("#ff3b30")), new Vector3(0f, 0f, -0.12f), facing);
        var on = Shape(scene, trigger, "ButtonOn", face, Look(scene, "Button on", Color.FromHex("#7dff5a"), Material.Kind.Unlit), new Vector3(0f, 0f, -0.1f), facing);
        on.SetActive(false);
        traps.buttonOff = off;
        traps.buttonOn = on;
    }

    // Rows of cones on a grid, merged into one mesh whose tips stand SpikeHeight above the plate when raised.
    private static Mesh SpikeField(float width, float depth, float plateHeight)
    {
        const float spacing = 0.34f;
        var cone = Mesh.Cone(0.07f, SpikeHeight, 5);
        var columns = Math.Max(1, (int)(width / spacing));
        var rows = Math.Max(1, (int)(depth / spacing));
        var parts = new List<(Mesh, Matrix4x4)>();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var x = -width * 0.5f + (c + 0.5f) * width / columns;
                var z = -depth * 0.5f + (r + 0.5f) * depth / rows;
                parts.Add((cone, Place(new Vector3(x, plateHeight + SpikeHeight * 0.5f, z))));
            }
        }
        return Merge("Spike field", parts);
    }

    // Idle with the spikes down; "isOn" runs the strike, whose events turn the trap to killing and back to off.
    private static AnimatorController SpikeController(Scene scene)
    {
        var cached = scene.engine.resources.TryLoad<AnimatorController>("Animation/Hazards/Spikes");
        if (cached != null) return cached;
        var down = new Vector3(0f, -SpikeHeight, 0f);
        var idle = new AnimationClip(IDLE_STATE, 1f, loop: true).Move("Spikes", 0f, down).Move("Spikes", 1f, down);
        var strike = new AnimationClip(SPIKE_STATE, SpikeClipLength)
            .Move("Spikes", 0f, down)
            .Move("Spikes", KillOut, new Vector3(0f, 0.04f, 0f))
            .Move("Spikes", KillOut + 0.06f, Vector3.Zero)
            .Move("Spikes", Retract, Vector3.Zero)
            .Move("Spikes", TrapOff, down)
            .Move("Spikes", SpikeClipLength, down)
            .AddEvent(KillOut, nameof(Traps.KillByTrap))
            .AddEvent(TrapOff, nameof(Traps.TrapIsOff));
        var controller = new AnimatorController("Spike trap");
        controller.AddState(IDLE_STATE, idle);
        controller.AddState(SPIKE_STATE, strike);
        controller.AddTrigger(Traps.IS_ON_TRIGGER);
        controller.AddTransition(IDLE_STATE, SPIKE_STATE).WhenTrigger(Traps.IS_ON_TRIGGER);
        controller.AddTransition(SPIKE_STATE, IDLE_STATE).WithExitTime(1f);
        scene.engine.resources.AddAsset("Animation/Hazards/Spikes", controller);
        return controller;
    }

    // Yellow and black diagonal bands round the post.
    private static Texture StripeTexture(Scene scene)
    {
        var cached = scene.engine.resources.TryLoad<Texture>("Texture/Hazards/Stripes");
        if (cached != null) return cached;
        const int size = 32;
        var texture = new Texture(size, size, "Stripes") { smooth = false };
        var yellow = Color.FromHex("#ffd21f").ToColor32();
        var black = Color.FromHex("#26212b").ToColor32();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++) texture.pixels[y * size + x] = (x + y) / 8 % 2 == 0 ? yellow : black;
        }
        texture.MarkChanged();
        scene.engine.resources.AddAsset("Texture/Hazards/Stripes", texture);
        return texture;
    }
}
