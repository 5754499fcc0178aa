using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Art;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>Templates of the hazards: the barrel's blast, "Level/Explosion".</summary>
public static class HazardContent
{
    public const string ExplosionPath = "Level/Explosion";

    public static void Register(Resources resources) => resources.AddTemplate(ExplosionPath, BuildExplosion);

    // A white-hot core inside an orange fireball ringed by flame puffs, a shock ring on the ground, smoke that rises and spreads,
    // and chunks of the barrel thrown out; the blast effect animates them all and the barrel destroys the lot after 1.5 s.
    private static SceneObject BuildExplosion(Scene scene)
    {
        var root = scene.Create("Explosion");
        var sphere = Mesh.Sphere(0.5f, 10, 6);
        var fire = HazardLook.Look(scene, "Blast fire", Color.FromHex("#ff8c1a"), Material.Kind.Transparent);
        var core = HazardLook.Look(scene, "Blast core", Color.FromHex("#fff4b0"), Material.Kind.Transparent);
        var flame = HazardLook.Look(scene, "Blast flame", Color.FromHex("#ff4a1c"), Material.Kind.Transparent);
        var flameHot = HazardLook.Look(scene, "Blast flame hot", Color.FromHex("#ffc21f"), Material.Kind.Transparent);
        var smoke = HazardLook.Look(scene, "Blast smoke", Color.FromHex("#6e6878"), Material.Kind.Transparent);
        var ring = HazardLook.Look(scene, "Blast ring", Color.FromHex("#ffd27a"), Material.Kind.Transparent);
        // Mostly the barrel's red, some hoop and hazard-band yellow: what flies out is the barrel itself.
        var chunkLooks = new[]
        {
            HazardLook.Look(scene, "Blast chunk red", BarrelPrefab.Red),
            HazardLook.Look(scene, "Blast chunk hoop", BarrelPrefab.Hoop),
            HazardLook.Look(scene, "Blast chunk red", BarrelPrefab.Red),
            HazardLook.Look(scene, "Blast chunk yellow", BarrelPrefab.Yellow),
        };

        var effect = root.Add<BlastEffect>();
        effect.fireball = HazardLook.Shape(scene, root, "Fireball", sphere, fire, new Vector3(0f, 0.5f, 0f));
        effect.core = HazardLook.Shape(scene, root, "Core", sphere, core, new Vector3(0f, 0.5f, 0f));
        effect.ring = HazardLook.Shape(scene, root, "Ring", Mesh.Cylinder(0.5f, 0.04f, 16), ring, new Vector3(0f, 0.05f, 0f));
        for (var i = 0; i < BlastEffect.FlameCount; i++)
        {
            effect.flames.Add(HazardLook.Shape(scene, root, "Flame", sphere, i % 2 == 0 ? flame : flameHot, new Vector3(0f, 0.5f, 0f)));
        }
        for (var i = 0; i < BlastEffect.SmokeCount; i++)
        {
            effect.smoke.Add(HazardLook.Shape(scene, root, "Smoke", sphere, smoke, new Vector3(0f, 0.6f, 0f)));
        }
        var chunkMesh = Mesh.Box(0.12f, 0.09f, 0.1f);
        for (var i = 0; i < BlastEffect.ChunkCount; i++)
        {
            effect.chunks.Add(HazardLook.Shape(scene, root, "Chunk", chunkMesh, chunkLooks[i % chunkLooks.Length], new Vector3(0f, 0.5f, 0f)));
        }
        return root;
    }
}
