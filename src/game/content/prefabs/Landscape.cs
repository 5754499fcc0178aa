using System;
using System.Numerics;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Content.Levels;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>
/// The world around the levels: a ring of low-poly mountains on a wide valley floor, the sky, the fog and the sun.
/// The mountains share one material, so a colour scheme recolours them all at once.
/// </summary>
public static class Landscape
{
    public const string MountainMaterialPath = "Material/Mountains";
    public const string FloorMaterialPath = "Material/Valley Floor";

    /// <summary>The valley floor's colour around a level of the given terrain: the ground colour of the same name.</summary>
    public static Color FloorColor(Terrain terrain) => GroundPalette.Colors[terrain.ToString()];

    /// <summary>Levels run from the start along +Z; the ring is centred a little ahead so both ends look framed.</summary>
    private static readonly Vector3 RingCentre = new(0f, 0f, 25f);

    /// <summary>The landscape; the valley floor has its own material, which the level manager recolours per level.</summary>
    public static SceneObject Build(Scene scene, out Material mountainMat, out Material floorMat)
    {
        var resources = scene.engine.resources;
        mountainMat = resources.TryLoad<Material>(MountainMaterialPath) ?? new Material("Mountains", Color.FromHex("#6f8fc0"));
        resources.AddAsset(MountainMaterialPath, mountainMat);
        floorMat = resources.TryLoad<Material>(FloorMaterialPath) ?? new Material("Valley Floor", FloorColor(Terrain.grass));
        resources.AddAsset(FloorMaterialPath, floorMat);

        var settings = scene.engine.renderSettings;
        settings.fog = true;
        // Near play stays clear; the mountains stand deep in the haze and melt into the horizon.
        settings.fogStartDistance = 30f;
        settings.fogEndDistance = 260f;
        settings.lightDirection = new Vector3(-0.45f, -1f, 0.35f);

        var root = scene.Create("Landscape");
        var floor = scene.Create("Valley Floor", root);
        floor.transform.localPosition = new Vector3(RingCentre.X, -8f, RingCentre.Z);
        var floorRenderer = floor.Add<MeshRenderer>();
        floorRenderer.mesh = Mesh.Plane(700f, 700f);
        floorRenderer.sharedMaterial = floorMat;
        floorRenderer.isStatic = true;

        // Cones stand centred on their middle, so each is lifted by half its height. A fixed pattern, so every run and every reload shows the same skyline.
        var pattern = new Random(1207);
        const int peaks = 22;
        for (var i = 0; i < peaks; i++)
        {
            var angle = (i + (float)pattern.NextDouble() * 0.6f) / peaks * MathF.Tau;
            var distance = 150f + (float)pattern.NextDouble() * 70f;
            var height = 35f + (float)pattern.NextDouble() * 45f;
            var radius = height * (0.9f + (float)pattern.NextDouble() * 0.5f);
            var peak = scene.Create("Mountain " + (i + 1), root);
            peak.transform.localPosition = RingCentre + new Vector3(MathF.Sin(angle) * distance, -8f, MathF.Cos(angle) * distance) + new Vector3(0f, height * 0.5f, 0f);
            peak.transform.localRotation = EulerMath.FromEuler(0f, (float)pattern.NextDouble() * 360f, 0f);
            var renderer = peak.Add<MeshRenderer>();
            renderer.mesh = Mesh.Cone(radius, height, 5 + pattern.Next(3));
            renderer.sharedMaterial = mountainMat;
            renderer.isStatic = true;
        }
        return root;
    }
}
