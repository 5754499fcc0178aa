using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using static Hatchet.Game.Content.Art.HazardLook;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>
/// A breakable prop: a root with <see cref="Parts"/> and one solid box round the whole prop (what axes, barrels and
/// enemies meet), and its pieces under "parts", each a light rigid body tagged "Parts" that the root's box ignores,
/// kinematic until the prop breaks.
/// </summary>
public static class PropPrefab
{
    public const string PARTS_TAG = "Parts";

    // Light pieces, so a blast of 100 for one physics step throws them several metres.
    private const float PieceDensity = 2.5f;
    private const float MinPieceMass = 0.12f;

    public static SceneObject Build(Scene scene, PropEntry entry) => scene.Build(() =>
    {
        var s = entry.scale;
        if (!(s > 0f) || !float.IsFinite(s)) throw new ArgumentException($"A {entry.kind} needs a positive scale, not {s}.");
        var pieces = new List<(string name, Vector3 centre, Vector3 size, Material material)>();
        Vector3 bounds;
        switch (entry.kind)
        {
            case PropKind.crate:
                bounds = Crate(scene, pieces);
                break;
            case PropKind.fence:
                bounds = Fence(scene, pieces);
                break;
            case PropKind.statue:
                bounds = Statue(scene, pieces);
                break;
            default:
                throw new ArgumentException($"'{entry.kind}' is not a prop kind.");
        }

        var root = scene.Create(Title(entry.kind));
        var box = root.Add<BoxCollider>();
        box.center = new Vector3(0f, bounds.Y * 0.5f, 0f) * s;
        box.size = bounds * s;
        root.Add<NavMeshSource>().Box(box.center, box.size);
        // The whole prop's shadow goes with it when it breaks; loose pieces cast none.
        root.Add<BlobShadow>().size = new Vector2(bounds.X, bounds.Z) * s * 0.62f + new Vector2(0.12f);

        var node = scene.Create("parts", root);
        foreach (var (name, centre, size, material) in pieces)
        {
            var piece = Shape(scene, node, name, Mesh.Box(size * s), material, centre * s);
            piece.tag = PARTS_TAG;
            var body = piece.Add<Rigidbody>();
            body.mass = MathF.Max(MinPieceMass, size.X * size.Y * size.Z * s * s * s * PieceDensity);
            // Whole, the prop is the root's one box: its pieces hold still until it breaks, so an enemy's arm that
            // grazes it shakes nothing loose (and a trembling stack never keeps the enemies round it awake).
            body.isKinematic = true;
            var collider = piece.Add<BoxCollider>();
            collider.size = size * s;
            scene.engine.physics.IgnoreCollision(box, collider);
        }
        root.Add<Parts>().parts = node;
        return root;
    });

    private static string Title(PropKind kind)
    {
        var name = kind.ToString();
        return char.ToUpperInvariant(name[0]) + name[1..];
    }

    // Eight blocks in two layers: a crate with its boards and frame, which bursts into chunks.
    private static Vector3 Crate(Scene scene, List<(string, Vector3, Vector3, Material)> pieces)
    {
        const float block = 0.45f;
        var light = Look(scene, "Crate", Color.white, texture: CrateTexture(scene, "Crate light", Color.FromHex("#d9a05b")));
        var dark = Look(scene, "Crate dark", Color.white, texture: CrateTexture(scene, "Crate dark", Color.FromHex("#c2843f")));
        for (var i = 0; i < 8; i++)
        {
            var x = (i & 1) == 0 ? -0.5f : 0.5f;
            var y = (i & 2) == 0 ? 0.5f : 1.5f;
            var z = (i & 4) == 0 ? -0.5f : 0.5f;
            var checker = ((i & 1) ^ ((i >> 1) & 1) ^ ((i >> 2) & 1)) == 0;
            pieces.Add(("Block", new Vector3(x, y, z) * block, new Vector3(block), checker ? light : dark));
        }
        return new Vector3(block * 2f);
    }

    // Pickets standing side by side under a cap rail that rests on them.
    private static Vector3 Fence(Scene scene, List<(string, Vector3, Vector3, Material)> pieces)
    {
        var wood = Look(scene, "Fence", Color.FromHex("#f0e2c4"));
        var rail = Look(scene, "Fence rail", Color.FromHex("#b9825a"));
        const int pickets = 6;
        const float width = 0.26f;
        const float gap = 0.08f;
        const float height = 1f;
        var span = pickets * width + (pickets - 1) * gap;
        for (var i = 0; i < pickets; i++)
        {
            var x = -span * 0.5f + width * 0.5f + i * (width + gap);
            pieces.Add(("Picket", new Vector3(x, height * 0.5f, 0f), new Vector3(width, height, 0.1f), wood));
        }
        pieces.Add(("Rail", new Vector3(0f, height + 0.05f, 0f), new Vector3(span + 0.1f, 0.1f, 0.16f), rail));
        return new Vector3(span + 0.1f, height + 0.1f, 0.2f);
    }

    // A stacked stone figure on a plinth: pedestal, legs, body, head with a mossy cap.
    private static Vector3 Statue(Scene scene, List<(string, Vector3, Vector3, Material)> pieces)
    {
        var stone = Look(scene, "Statue", Color.FromHex("#b9b3c9"));
        var pale = Look(scene, "Statue pale", Color.FromHex("#d6d1e0"));
        var moss = Look(scene, "Statue moss", Color.FromHex("#6fb35a"));
        pieces.Add(("Pedestal", new Vector3(0f, 0.2f, 0f), new Vector3(0.9f, 0.4f, 0.9f), stone));
        pieces.Add(("Legs", new Vector3(0f, 0.7f, 0f), new Vector3(0.5f, 0.6f, 0.36f), pale));
        pieces.Add(("Body", new Vector3(0f, 1.3f, 0f), new Vector3(0.66f, 0.6f, 0.4f), stone));
        pieces.Add(("Head", new Vector3(0f, 1.78f, 0f), new Vector3(0.36f, 0.36f, 0.36f), pale));
        pieces.Add(("Cap", new Vector3(0f, 2.01f, 0f), new Vector3(0.4f, 0.1f, 0.4f), moss));
        return new Vector3(0.9f, 2.06f, 0.9f);
    }

    // Boards with a darker frame round the edge, the same on every face.
    private static Texture CrateTexture(Scene scene, string name, Color wood)
    {
        var path = "Texture/Hazards/" + name;
        var cached = scene.engine.resources.TryLoad<Texture>(path);
        if (cached != null) return cached;
        const int size = 32;
        var texture = new Texture(size, size, name) { smooth = false };
        var frame = (wood * 0.72f) with { a = 1f };
        var seam = (wood * 0.82f) with { a = 1f };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edge = x < 4 || y < 4 || x >= size - 4 || y >= size - 4;
                var board = y % 8 == 0;
                texture.pixels[y * size + x] = (edge ? frame : board ? seam : wood).ToColor32();
            }
        }
        texture.MarkChanged();
        scene.engine.resources.AddAsset(path, texture);
        return texture;
    }
}
