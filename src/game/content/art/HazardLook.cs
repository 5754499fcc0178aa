using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Art;

/// <summary>Shared materials and mesh helpers of the hazard and decoration builders; one material per look, so static geometry merges.</summary>
internal static class HazardLook
{
    /// <summary>The engine's shared material of this name, made on first use.</summary>
    public static Material Look(Scene scene, string name, Color colour, Material.Kind kind = Material.Kind.Lit, Texture? texture = null)
    {
        var path = "Material/Hazards/" + name;
        var resources = scene.engine.resources;
        var material = resources.TryLoad<Material>(path);
        if (material != null) return material;
        material = new Material(name, colour, kind) { mainTexture = texture };
        resources.AddAsset(path, material);
        return material;
    }

    /// <summary>An object showing <paramref name="mesh"/> at a local position and rotation.</summary>
    public static SceneObject Shape(Scene scene, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, bool isStatic = false)
    {
        var obj = scene.Create(name, parent);
        obj.transform.localPosition = position;
        if (rotation.HasValue) obj.transform.localRotation = rotation.Value;
        var renderer = obj.Add<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        renderer.isStatic = isStatic;
        return obj;
    }

    /// <summary>Merges shapes given in one object's space into one mesh: one draw instead of many.</summary>
    public static Mesh Merge(string name, List<(Mesh mesh, Matrix4x4 transform)> parts) => Mesh.Combine(parts, name);

    public static Matrix4x4 Place(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    public static Vector3 Vector(float[] values) => new(values[0], values[1], values[2]);
}
