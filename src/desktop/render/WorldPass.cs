using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform;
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
    private readonly RigMeshes rigMeshes = new();
    private readonly LitShader lit;
    private readonly LitShader rigLit;
    private readonly int piecesLoc;
    private readonly Texture2D white;
    private readonly PlatformMaterial fallback = new("Missing material");
    private readonly List<(MeshRenderer renderer, PlatformMaterial material)> staticList = new();
    private readonly List<Item> opaque = new();
    private readonly List<Item> transparent = new();
    private readonly List<Piece> rigPieces = new();
    private readonly List<PlatformMaterial> rigMaterials = new();
    private readonly List<RigDraw> rigDraws = new();
    private readonly List<int> drawsPerRig = new();
    private int rigDrawsUsed;
    private readonly List<(SceneObject root, long slot)> deferredRigs = new();
    private long walkSlot;
    private long orderBase = -1;
    private readonly Predicate<Item> isHidden;

    /// <summary>What one draw needs: a mesh at a world matrix, or a rig's merged pieces (then mesh is unused).</summary>
    /// <remarks><paramref name="order"/> is the item's place in the walk of the scene, ties of a sort keeping it.</remarks>
    private readonly record struct Item(PlatformMesh mesh, PlatformMaterial material, Matrix4x4 world, float distance, RigDraw? rig, int rigIndex, long order);

    private readonly record struct Piece(PlatformMesh mesh, Matrix4x4 world, PlatformMaterial material);

    /// <summary>The pieces of one rig that share a material, placed this frame: one draw.</summary>
    private sealed class RigDraw
    {
        public readonly List<PlatformMesh> meshes = new();
        public readonly float[] rows = new float[Shaders.MaxRigPieces * 12];
        public Vector3 min;
        public Vector3 max;
    }

    /// <summary>A lit shader with its raylib material and uniform locations.</summary>
    private sealed class LitShader
    {
        public readonly Shader shader;
        public RaylibMaterial material;
        public readonly int lightDirection, lightColor, ambientColor, viewPosition, fogColor, fogStart, fogEnd, fogOn, unlit;
        public int unlitValue = -1;

        public LitShader(string vertex, string fragment)
        {
            shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("A lit shader did not compile; see the GL log above.");
            lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
            viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogStart = Raylib.GetShaderLocation(shader, "fogStart");
            fogEnd = Raylib.GetShaderLocation(shader, "fogEnd");
            fogOn = Raylib.GetShaderLocation(shader, "fogOn");
            unlit = Raylib.GetShaderLocation(shader, "unlit");
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }
    }

    public WorldPass(GpuMeshes meshes, GpuTextures textures)
    {
        this.meshes = meshes;
        this.textures = textures;
        lit = new LitShader(Shaders.LitVertex, Shaders.LitFragment);
        rigLit = new LitShader(Shaders.RigVertex, Shaders.RigFragment);
        piecesLoc = Raylib.GetShaderLocation(rigLit.shader, "pieces");
        isHidden = IsHidden;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>When set, every draw call is kept there as well, for the frame benchmark's bare replay.</summary>
    public BareReplay? capture { get; set; }

    /// <summary>Draws of the last frame: batches plus objects (for the benchmark's figures).</summary>
    public int drawCount { get; private set; }

    /// <summary>Vertices those draws sent, which software GL shades one by one on the drawing thread.</summary>
    public int vertexCount { get; private set; }

    /// <summary>Rigs (characters drawn by a skinned mesh renderer) that were drawn last frame, and the draws they took.</summary>
    public (int rigs, int draws) rigFigures
    {
        get
        {
            var rigs = 0;
            var draws = 0;
            foreach (var count in drawsPerRig)
            {
                if (count == 0) continue;
                rigs++;
                draws += count;
            }
            return (rigs, draws);
        }
    }

    /// <summary>
    /// Finds what there is to draw this frame, in order, touching no picture: called before <see cref="Draw"/>, while
    /// the frame before may still be rasterising.
    /// </summary>
    public void Prepare(Engine engine, Camera camera)
    {
        var eye = camera.transform.position;
        hiddenCount = 0;
        Collect(engine.scene, eye);
        if (hideOccluded)
        {
            // The characters wait until the solids are known: one they hide is never gathered.
            StartOcclusion(camera);
            GatherDeferredRigs(eye);
        }
        statics.Update(staticList);
        opaque.Sort(KindThenWalk);
        transparent.Sort(FarThenWalk);
        if (hideOccluded) hiddenCount += opaque.RemoveAll(isHidden) + transparent.RemoveAll(isHidden);
    }

    // Ties keep the walk's order (characters gathered after the rest take their places in it), so that what is left
    // out never changes the order of the rest. Kinds compare as integers: an enum's CompareTo boxes both sides.
    private static readonly Comparison<Item> KindThenWalk = (a, b) =>
    {
        var kind = ((int)a.material.kind).CompareTo((int)b.material.kind);
        return kind != 0 ? kind : a.order.CompareTo(b.order);
    };

    private static readonly Comparison<Item> FarThenWalk = (a, b) =>
    {
        var far = b.distance.CompareTo(a.distance);
        return far != 0 ? far : a.order.CompareTo(b.order);
    };

    /// <summary>What the level's solid boxes hide from the camera this frame; see <see cref="Prepare"/>.</summary>
    public Occlusion occlusion { get; } = new();

    /// <summary>Whether what the level's solids hide is left out (on; the benchmark turns it off to show that no pixel changes).</summary>
    public bool hideOccluded
    {
        get => hiding;
        set
        {
            hiding = value;
            if (!value) occlusion.Clear();
        }
    }

    private bool hiding = true;

    /// <summary>Objects the last <see cref="Prepare"/> left out as hidden.</summary>
    public int hiddenCount { get; private set; }

    // The static solids as this frame's occluders (most enemies of a level wait behind its walls).
    private void StartOcclusion(Camera camera)
    {
        var tan = MathF.Tan(camera.fieldOfView * EulerMath.Deg2Rad * 0.5f);
        var nearReach = camera.nearClipPlane * MathF.Sqrt(1f + tan * tan * (1f + camera.aspect * camera.aspect));
        occlusion.Begin(camera.worldToCameraMatrix * camera.projectionMatrix, camera.transform.position, nearReach, camera.pixelWidth, camera.pixelHeight);
        foreach (var (renderer, material) in staticList)
        {
            var opaque = material.color.ToRaylib().A == 255 && (material.mainTexture == null || Occlusion.IsOpaque(material.mainTexture));
            occlusion.AddSolid(renderer.mesh!, renderer.sceneObject.transform.localToWorldMatrix, opaque);
        }
    }

    /// <summary>Gathers the characters the walk put off, in its places, but not one that lies wholly behind the solids.</summary>
    private void GatherDeferredRigs(Vector3 eye)
    {
        foreach (var (root, slot) in deferredRigs)
        {
            if (RigBounds.Box(root, out var min, out var max) && occlusion.Hides(min, max))
            {
                hiddenCount++;
                continue;
            }
            orderBase = slot << SlotBits;
            CollectFrom(root, eye, inRig: false, deferring: false);
        }
        orderBase = -1;
        deferredRigs.Clear();
    }

    // A character's items take the place in the walk where it stood, one after another.
    private const int SlotBits = 20;

    private long NextOrder() => orderBase >= 0 ? orderBase++ : (long)walkSlot++ << SlotBits;

    private bool IsHidden(Item d)
    {
        if (d.rig is { } rig) return occlusion.Hides(rig.min, rig.max);
        var (centre, radius) = Frustum.Ball(d.mesh.bounds, d.world);
        return occlusion.Hides(centre, radius);
    }

    /// <summary>Draws what <see cref="Prepare"/> found; <paramref name="underTransparent"/> draws with the same camera between the opaque and the transparent objects.</summary>
    public void Draw(Engine engine, Camera camera, Action? underTransparent = null)
    {
        // The camera's own matrices, so the picture matches its screen conversions exactly.
        var view = camera.worldToCameraMatrix;
        var projection = camera.projectionMatrix;
        var frustum = new Frustum(view * projection);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, camera.fieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        capture?.Camera(Matrix4x4.Transpose(projection), Matrix4x4.Transpose(view), camera.fieldOfView);
        Rlgl.SetCullFace(0);
        SetSceneUniforms(lit, engine.renderSettings, camera.transform.position);
        SetSceneUniforms(rigLit, engine.renderSettings, camera.transform.position);
        drawCount = 0;
        vertexCount = 0;

        // Static batches and opaque objects, lit before unlit to change the switch once.
        foreach (var (key, batch) in statics.all)
        {
            if (!frustum.Sees(batch.bounds.center, batch.bounds.extents.Length())) continue;
            DrawOne(lit, batch.gpu, key.material, Matrix4x4.Identity);
        }
        foreach (var d in opaque) DrawItem(d, frustum);

        underTransparent?.Invoke();

        // Transparent objects from far to near, over what is already there, without hiding each other.
        Rlgl.DisableDepthMask();
        capture?.BeginTransparent();
        foreach (var d in transparent) DrawItem(d, frustum);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <summary>Called once per drawn frame, after the draws.</summary>
    public void EndFrame() => rigMeshes.EndFrame();

    public void Dispose()
    {
        statics.Clear();
        rigMeshes.Clear();
        Raylib.UnloadShader(lit.shader);
        Raylib.UnloadShader(rigLit.shader);
    }

    private void Collect(Scene scene, Vector3 eye)
    {
        staticList.Clear();
        opaque.Clear();
        transparent.Clear();
        drawsPerRig.Clear();
        deferredRigs.Clear();
        rigDrawsUsed = 0;
        walkSlot = 0;
        orderBase = -1;
        foreach (var root in scene.rootObjects) CollectFrom(root, eye, inRig: false, deferring: hideOccluded);
    }

    private void CollectFrom(SceneObject obj, Vector3 eye, bool inRig, bool deferring)
    {
        if (!obj.activeInHierarchy) return;
        // A character's body and everything it carries are gathered below the object that holds its skinned mesh
        // renderer, so that its pieces of one material become one draw.
        var rigHere = !inRig && HasRigBelow(obj);
        if (rigHere && deferring)
        {
            deferredRigs.Add((obj, walkSlot++));
            return;
        }
        if (rigHere)
        {
            rigPieces.Clear();
            drawsPerRig.Add(0);
        }
        var gathering = inRig || rigHere;
        foreach (var component in obj.allComponents)
        {
            if (component is MeshRenderer meshRenderer && meshRenderer.isLive && meshRenderer.mesh != null)
            {
                var mat = meshRenderer.sharedMaterial ?? fallback;
                var world = obj.transform.localToWorldMatrix;
                if (meshRenderer.isStatic && mat.kind != PlatformMaterial.Kind.Transparent) staticList.Add((meshRenderer, mat));
                else if (gathering && CanMerge(mat, world)) rigPieces.Add(new Piece(meshRenderer.mesh, world, mat));
                else Add(meshRenderer.mesh, mat, world, eye, gathering ? drawsPerRig.Count - 1 : -1);
            }
            else if (component is SkinnedMeshRenderer skinned && skinned.isLive)
            {
                var mat = skinned.sharedMaterial ?? fallback;
                foreach (var part in skinned.parts)
                {
                    var bone = part.bone.sceneObject;
                    if (bone.destroyed || !bone.activeInHierarchy) continue;
                    var world = part.offset * part.bone.localToWorldMatrix;
                    if (gathering && CanMerge(mat, world)) rigPieces.Add(new Piece(part.mesh, world, mat));
                    else Add(part.mesh, mat, world, eye, gathering ? drawsPerRig.Count - 1 : -1);
                }
            }
        }
        foreach (var child in obj.transform.children) CollectFrom(child.sceneObject, eye, gathering, deferring);
        if (rigHere) AddRig(eye, drawsPerRig.Count - 1);
    }

    private static bool HasRigBelow(SceneObject obj)
    {
        foreach (var child in obj.transform.children)
        {
            if (child.sceneObject.Get<SkinnedMeshRenderer>() is { isLive: true }) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a piece can join its rig's merged draw: an opaque material, and a transform that neither mirrors nor
    /// stretches, since the merged shader turns normals with the same rows as positions.
    /// </summary>
    private static bool CanMerge(PlatformMaterial mat, in Matrix4x4 m)
    {
        if (mat.kind == PlatformMaterial.Kind.Transparent) return false;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var xx = x.LengthSquared();
        var tolerance = 1e-3f * xx;
        return Vector3.Dot(Vector3.Cross(x, y), z) > 0f
               && MathF.Abs(y.LengthSquared() - xx) <= tolerance && MathF.Abs(z.LengthSquared() - xx) <= tolerance
               && MathF.Abs(Vector3.Dot(x, y)) <= tolerance && MathF.Abs(Vector3.Dot(y, z)) <= tolerance && MathF.Abs(Vector3.Dot(x, z)) <= tolerance;
    }

    /// <summary>Turns the gathered pieces of one rig into one draw per material (more only past the shader's piece limit).</summary>
    private void AddRig(Vector3 eye, int rigIndex)
    {
        rigMaterials.Clear();
        foreach (var piece in rigPieces)
        {
            if (!rigMaterials.Contains(piece.material)) rigMaterials.Add(piece.material);
        }
        foreach (var mat in rigMaterials)
        {
            RigDraw? draw = null;
            Piece single = default;
            var count = 0;
            foreach (var piece in rigPieces)
            {
                if (piece.material != mat) continue;
                if (count == 1 && draw == null)
                {
                    draw = RentRigDraw();
                    Place(draw, single);
                }
                if (count == 0) single = piece;
                else Place(draw!, piece);
                count++;
                if (draw != null && draw.meshes.Count == Shaders.MaxRigPieces)
                {
                    FinishRigDraw(draw, mat, rigIndex);
                    draw = null;
                    count = 0;
                }
            }
            if (draw != null) FinishRigDraw(draw, mat, rigIndex);
            else if (count == 1) Add(single.mesh, mat, single.world, eye, rigIndex);
        }
        rigPieces.Clear();
    }

    private RigDraw RentRigDraw()
    {
        if (rigDrawsUsed == rigDraws.Count) rigDraws.Add(new RigDraw());
        var draw = rigDraws[rigDrawsUsed++];
        draw.meshes.Clear();
        return draw;
    }

    /// <summary>Adds a piece: its transform as the three rows the shader reads (the column-vector form of the row-vector matrix).</summary>
    private static void Place(RigDraw draw, in Piece piece)
    {
        var m = piece.world;
        var at = draw.meshes.Count * 12;
        var rows = draw.rows;
        rows[at] = m.M11; rows[at + 1] = m.M21; rows[at + 2] = m.M31; rows[at + 3] = m.M41;
        rows[at + 4] = m.M12; rows[at + 5] = m.M22; rows[at + 6] = m.M32; rows[at + 7] = m.M42;
        rows[at + 8] = m.M13; rows[at + 9] = m.M23; rows[at + 10] = m.M33; rows[at + 11] = m.M43;
        draw.meshes.Add(piece.mesh);
    }

    private void FinishRigDraw(RigDraw draw, PlatformMaterial mat, int rigIndex)
    {
        // Bounds over every piece's box, for the view and occlusion tests.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < draw.meshes.Count; i++)
        {
            var at = i * 12;
            var rows = draw.rows;
            var bounds = draw.meshes[i].bounds;
            var c = bounds.center;
            var centre = new Vector3(
                rows[at] * c.X + rows[at + 1] * c.Y + rows[at + 2] * c.Z + rows[at + 3],
                rows[at + 4] * c.X + rows[at + 5] * c.Y + rows[at + 6] * c.Z + rows[at + 7],
                rows[at + 8] * c.X + rows[at + 9] * c.Y + rows[at + 10] * c.Z + rows[at + 11]);
            var e = bounds.extents;
            var reach = new Vector3(
                MathF.Abs(rows[at]) * e.X + MathF.Abs(rows[at + 1]) * e.Y + MathF.Abs(rows[at + 2]) * e.Z,
                MathF.Abs(rows[at + 4]) * e.X + MathF.Abs(rows[at + 5]) * e.Y + MathF.Abs(rows[at + 6]) * e.Z,
                MathF.Abs(rows[at + 8]) * e.X + MathF.Abs(rows[at + 9]) * e.Y + MathF.Abs(rows[at + 10]) * e.Z);
            min = Vector3.Min(min, centre - reach);
            max = Vector3.Max(max, centre + reach);
        }
        draw.min = min;
        draw.max = max;
        opaque.Add(new Item(draw.meshes[0], mat, Matrix4x4.Identity, 0f, draw, rigIndex, NextOrder()));
    }

    private void Add(PlatformMesh mesh, PlatformMaterial mat, Matrix4x4 world, Vector3 eye, int rigIndex)
    {
        if (mat.kind == PlatformMaterial.Kind.Transparent) transparent.Add(new Item(mesh, mat, world, Vector3.DistanceSquared(world.Translation, eye), null, rigIndex, NextOrder()));
        else opaque.Add(new Item(mesh, mat, world, 0f, null, rigIndex, NextOrder()));
    }

    private void DrawItem(in Item d, in Frustum frustum)
    {
        if (d.rig is { } rig)
        {
            if (!frustum.Sees((rig.min + rig.max) * 0.5f, (rig.max - rig.min).Length() * 0.5f)) return;
            var gpu = rigMeshes.Get(rig.meshes);
            if (gpu.VertexCount == 0) return;
            Raylib.SetShaderValueV(rigLit.shader, piecesLoc, rig.rows, ShaderUniformDataType.Vec4, rig.meshes.Count * 3);
            DrawOne(rigLit, gpu, d.material, Matrix4x4.Identity, rig.rows, rig.meshes.Count * 3);
        }
        else
        {
            if (!frustum.Sees(d.mesh.bounds, d.world) || !meshes.TryGet(d.mesh, out var gpu)) return;
            DrawOne(lit, gpu, d.material, d.world);
        }
        if (d.rigIndex >= 0) drawsPerRig[d.rigIndex]++;
    }

    private static void SetSceneUniforms(LitShader target, RenderSettings settings, Vector3 eye)
    {
        var shader = target.shader;
        var sun = settings.lightDirection.LengthSquared() > 0f ? Vector3.Normalize(settings.lightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(shader, target.lightDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, target.lightColor, settings.lightColor.ToRgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, target.ambientColor, settings.ambientLight.ToRgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, target.viewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, target.fogColor, settings.fogColor.ToRgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, target.fogStart, settings.fogStartDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, target.fogEnd, settings.fogEndDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, target.fogOn, settings.fog ? 1 : 0, ShaderUniformDataType.Int);
        target.unlitValue = -1;
    }

    private unsafe void DrawOne(LitShader target, Raylib_cs.Mesh gpu, PlatformMaterial mat, Matrix4x4 world, float[]? rows = null, int rowCount = 0)
    {
        if (gpu.VertexCount == 0) return;
        var unlit = mat.kind == PlatformMaterial.Kind.Lit ? 0 : 1;
        if (unlit != target.unlitValue)
        {
            Raylib.SetShaderValue(target.shader, target.unlit, unlit, ShaderUniformDataType.Int);
            target.unlitValue = unlit;
        }
        var material = target.material;
        material.Maps[0].Color = mat.color.ToRaylib();
        material.Maps[0].Texture = mat.mainTexture != null ? textures.Get(mat.mainTexture) : white;
        // The view mirrors (see Camera.worldToCameraMatrix), so front faces wind clockwise on screen and GL's
        // "front" is culled; a mirroring model transform turns that around once more.
        var mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(1);
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(world));
        if (mirrored) Rlgl.SetCullFace(0);
        capture?.Add(gpu, material, material.Maps[0].Color, material.Maps[0].Texture, Matrix4x4.Transpose(world), mirrored, rows, piecesLoc, rowCount);
        drawCount++;
        vertexCount += gpu.VertexCount;
    }
}
