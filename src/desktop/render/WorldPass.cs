using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using Raylib_cs;
using PlatformMaterial = Hatchet.Platform.Rendering.Material;
using PlatformMesh = Hatchet.Platform.Rendering.Mesh;
using RaylibMaterial = Raylib_cs.Material;

namespace Hatchet.Desktop.Render;

/// <summary>
/// Draws the scene's mesh renderers and skinned mesh renderers through the main camera with the lit, fogged shader:
/// static batches, then opaque objects, then transparent ones from far to near.
/// </summary>
internal sealed class WorldPass : IDisposable
{
    private readonly GpuMeshes meshes;
    private readonly GpuTextures textures;
    private readonly StaticBatches statics = new();
    private readonly Shader shader;
    private readonly RaylibMaterial material;
    private readonly Texture2D white;
    private readonly int lightDirectionLoc, lightColorLoc, ambientColorLoc, viewPositionLoc, fogColorLoc, fogStartLoc, fogEndLoc, fogOnLoc, unlitLoc;
    private readonly PlatformMaterial fallback = new("Missing material");
    private readonly List<(MeshRenderer renderer, PlatformMaterial material)> staticList = new();
    private readonly List<Item> opaque = new();
    private readonly List<Item> transparent = new();
    private int unlitValue = -1;

    private readonly record struct Item(PlatformMesh mesh, PlatformMaterial material, Matrix4x4 world, float distance);

    public WorldPass(GpuMeshes meshes, GpuTextures textures)
    {
        this.meshes = meshes;
        this.textures = textures;
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The lit shader did not compile; see the GL log above.");
        lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientColorLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogStartLoc = Raylib.GetShaderLocation(shader, "fogStart");
        fogEndLoc = Raylib.GetShaderLocation(shader, "fogEnd");
        fogOnLoc = Raylib.GetShaderLocation(shader, "fogOn");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Draws of the last frame: batches plus objects (for the benchmark's figures).</summary>
    public int drawCount { get; private set; }

    public void Draw(Engine engine, Camera camera)
    {
        // What there is to draw this frame.
        Collect(engine.scene, camera.transform.position);
        statics.Update(staticList);

        // The camera's own matrices, so the picture matches its screen conversions exactly.
        var view = camera.worldToCameraMatrix;
        var projection = camera.projectionMatrix;
        var frustum = new Frustum(view * projection);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, camera.fieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(0);
        SetSceneUniforms(engine.renderSettings, camera.transform.position);
        drawCount = 0;

        // Static batches and opaque objects, lit before unlit to change the switch once.
        foreach (var (key, batch) in statics.all)
        {
            if (!frustum.Sees(batch.bounds.center, batch.bounds.extents.Length())) continue;
            DrawOne(batch.gpu, key.material, Matrix4x4.Identity);
        }
        // Compared as integers: an enum's CompareTo takes an object and boxes both sides.
        opaque.Sort((a, b) => ((int)a.material.kind).CompareTo((int)b.material.kind));
        foreach (var d in opaque)
        {
            if (!frustum.Sees(d.mesh.bounds, d.world) || !meshes.TryGet(d.mesh, out var gpu)) continue;
            DrawOne(gpu, d.material, d.world);
        }

        // Transparent objects from far to near, over what is already there, without hiding each other.
        transparent.Sort((a, b) => b.distance.CompareTo(a.distance));
        Rlgl.DisableDepthMask();
        foreach (var d in transparent)
        {
            if (!frustum.Sees(d.mesh.bounds, d.world) || !meshes.TryGet(d.mesh, out var gpu)) continue;
            DrawOne(gpu, d.material, d.world);
        }
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        statics.Clear();
        Raylib.UnloadShader(shader);
    }

    private void Collect(Scene scene, Vector3 eye)
    {
        staticList.Clear();
        opaque.Clear();
        transparent.Clear();
        foreach (var root in scene.rootObjects) CollectFrom(root, eye);
    }

    private void CollectFrom(SceneObject obj, Vector3 eye)
    {
        if (!obj.activeInHierarchy) return;
        foreach (var component in obj.allComponents)
        {
            if (component is MeshRenderer meshRenderer && meshRenderer.isLive && meshRenderer.mesh != null)
            {
                var mat = meshRenderer.sharedMaterial ?? fallback;
                if (meshRenderer.isStatic && mat.kind != PlatformMaterial.Kind.Transparent) staticList.Add((meshRenderer, mat));
                else Add(meshRenderer.mesh, mat, obj.transform.localToWorldMatrix, eye);
            }
            else if (component is SkinnedMeshRenderer skinned && skinned.isLive)
            {
                var mat = skinned.sharedMaterial ?? fallback;
                foreach (var part in skinned.parts)
                {
                    var bone = part.bone.sceneObject;
                    if (bone.destroyed || !bone.activeInHierarchy) continue;
                    Add(part.mesh, mat, part.offset * part.bone.localToWorldMatrix, eye);
                }
            }
        }
        foreach (var child in obj.transform.children) CollectFrom(child.sceneObject, eye);
    }

    private void Add(PlatformMesh mesh, PlatformMaterial mat, Matrix4x4 world, Vector3 eye)
    {
        if (mat.kind == PlatformMaterial.Kind.Transparent) transparent.Add(new Item(mesh, mat, world, Vector3.DistanceSquared(world.Translation, eye)));
        else opaque.Add(new Item(mesh, mat, world, 0f));
    }

    private void SetSceneUniforms(RenderSettings settings, Vector3 eye)
    {
        var sun = settings.lightDirection.LengthSquared() > 0f ? Vector3.Normalize(settings.lightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(shader, lightDirectionLoc, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColorLoc, settings.lightColor.ToRgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientColorLoc, settings.ambientLight.ToRgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, viewPositionLoc, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColorLoc, settings.fogColor.ToRgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogStartLoc, settings.fogStartDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, fogEndLoc, settings.fogEndDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, fogOnLoc, settings.fog ? 1 : 0, ShaderUniformDataType.Int);
        unlitValue = -1;
    }

    private unsafe void DrawOne(Raylib_cs.Mesh gpu, PlatformMaterial mat, Matrix4x4 world)
    {
        if (gpu.VertexCount == 0) return;
        var unlit = mat.kind == PlatformMaterial.Kind.Lit ? 0 : 1;
        if (unlit != unlitValue)
        {
            Raylib.SetShaderValue(shader, unlitLoc, unlit, ShaderUniformDataType.Int);
            unlitValue = unlit;
        }
        material.Maps[0].Color = mat.color.ToRaylib();
        material.Maps[0].Texture = mat.mainTexture != null ? textures.Get(mat.mainTexture) : white;
        // The view mirrors (see Camera.worldToCameraMatrix), so front faces wind clockwise on screen and GL's
        // "front" is culled; a mirroring model transform turns that around once more.
        var mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(1);
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(world));
        if (mirrored) Rlgl.SetCullFace(0);
        drawCount++;
    }
}
