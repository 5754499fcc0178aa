using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Content.Levels;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>
/// An explosive barrel: its root carries the rigid body, the capsule collider and the one mesh renderer that a hit
/// takes away, painted red with a yellow and black hazard band; a flat foot below keeps it standing on its rounded capsule.
/// </summary>
public static class BarrelPrefab
{
    public const float Radius = 0.32f;
    public const float Height = 0.95f;
    private const float Mass = 4f;

    // The paint, which the blast's chunks take as well: a barrel bursts into pieces of itself.
    public static readonly Color Red = Color.FromHex("#e0312b");
    public static readonly Color Hoop = Color.FromHex("#8e1712");
    public static readonly Color Yellow = Color.FromHex("#ffd21f");
    public static readonly Color Black = Color.FromHex("#26212b");

    public static SceneObject Build(Scene scene, BarrelEntry entry) => scene.Build(() =>
    {
        if (!(entry.radius > 0f) || !float.IsFinite(entry.radius)) throw new ArgumentException($"A barrel needs a positive blast radius, not {entry.radius}.");
        if (!(entry.power >= 0f) || !float.IsFinite(entry.power)) throw new ArgumentException($"A barrel's power must be 0 or more, not {entry.power}.");

        var root = scene.Create("ExplBarrel");
        var body = root.Add<Rigidbody>();
        body.mass = Mass;
        var capsule = root.Add<CapsuleCollider>();
        capsule.center = new Vector3(0f, Height * 0.5f, 0f);
        capsule.radius = Radius;
        capsule.height = Height;
        capsule.direction = 1;
        // Walkers go round a barrel, not through it; the blast takes it out of the navigation again.
        root.Add<NavMeshSource>().Box(capsule.center, new Vector3(2f * Radius, Height, 2f * Radius));
        var renderer = root.Add<MeshRenderer>();
        renderer.mesh = BarrelMesh(scene);
        renderer.sharedMaterial = HazardLook.Look(scene, "Barrel", Color.white, texture: BarrelTexture(scene));

        // The capsule's round end would tip over; the foot is a shape of the same body.
        var foot = scene.Create("Foot", root);
        var footBox = foot.Add<BoxCollider>();
        footBox.center = new Vector3(0f, 0.04f, 0f);
        footBox.size = new Vector3(Radius * 1.5f, 0.08f, Radius * 1.5f);

        root.Add<BlobShadow>().size = new Vector2(Radius * 1.3f);

        var barrel = root.Add<ExplBarrel>();
        barrel.radius = entry.radius;
        barrel.power = entry.power;
        // The blast template is registered with the game's content; a scene built without it gets it here.
        if (!scene.engine.resources.HasTemplate(HazardContent.ExplosionPath)) HazardContent.Register(scene.engine.resources);
        barrel.explosionEffect = scene.engine.resources.GetTemplate(HazardContent.ExplosionPath);
        return root;
    });

    // A slightly bulging drum standing on the origin; the caps sample the plain red corner of the texture.
    private static Mesh BarrelMesh(Scene scene)
    {
        var cached = scene.engine.resources.TryLoad<Mesh>("Mesh/Hazards/Barrel");
        if (cached != null) return cached;
        const int segments = 12;
        float[] heights = { 0f, 0.18f, 0.5f, 0.82f, 1f };
        float[] radii = { 0.9f, 0.98f, 1f, 0.98f, 0.9f };
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (var row = 0; row < heights.Length; row++)
        {
            for (var j = 0; j <= segments; j++)
            {
                var angle = MathF.PI * 2f * j / segments;
                var r = Radius * radii[row];
                vertices.Add(new Vector3(MathF.Cos(angle) * r, heights[row] * Height, -MathF.Sin(angle) * r));
                uvs.Add(new Vector2((float)j / segments, 1f - heights[row]));
            }
        }
        var stride = segments + 1;
        for (var row = 0; row < heights.Length - 1; row++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = row * stride + j;
                var up = a + stride;
                triangles.AddRange(new[] { a, a + 1, up + 1, a, up + 1, up });
            }
        }
        var capUv = new Vector2(0.01f, 0.01f);
        foreach (var (y, radius, top) in new[] { (0f, radii[0], false), (Height, radii[^1], true) })
        {
            var centre = vertices.Count;
            vertices.Add(new Vector3(0f, y, 0f));
            uvs.Add(capUv);
            for (var j = 0; j <= segments; j++)
            {
                var angle = MathF.PI * 2f * j / segments;
                vertices.Add(new Vector3(MathF.Cos(angle) * Radius * radius, y, -MathF.Sin(angle) * Radius * radius));
                uvs.Add(capUv);
            }
            for (var j = 0; j < segments; j++)
            {
                if (top) triangles.AddRange(new[] { centre, centre + 1 + j, centre + 2 + j });
                else triangles.AddRange(new[] { centre, centre + 2 + j, centre + 1 + j });
            }
        }
        var mesh = Mesh.FromTriangles(vertices.ToArray(), triangles.ToArray(), uvs.ToArray(), name: "Barrel");
        scene.engine.resources.AddAsset("Mesh/Hazards/Barrel", mesh);
        return mesh;
    }

    // Rows top to bottom: red, dark hoops near both ends, a diagonal yellow and black band round the middle.
    private static Texture BarrelTexture(Scene scene)
    {
        var cached = scene.engine.resources.TryLoad<Texture>("Texture/Hazards/Barrel");
        if (cached != null) return cached;
        const int width = 96;
        const int height = 64;
        var (red, hoop, yellow, black) = (Red, Hoop, Yellow, Black);
        var texture = new Texture(width, height, "Barrel");
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var v = (y + 0.5f) / height;
                Color c;
                if (v is > 0.40f and < 0.60f) c = ((x + y) / 8 % 2 == 0) ? yellow : black;
                else if (v is > 0.12f and < 0.19f or > 0.81f and < 0.88f) c = hoop;
                else c = red;
                texture.pixels[y * width + x] = c.ToColor32();
            }
        }
        texture.MarkChanged();
        scene.engine.resources.AddAsset("Texture/Hazards/Barrel", texture);
        return texture;
    }
}
