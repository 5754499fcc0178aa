using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Hatchet.Platform.Rendering;
using GpuMesh = Raylib_cs.Mesh;
using PlatformMesh = Hatchet.Platform.Rendering.Mesh;

namespace Hatchet.Desktop.Render;

/// <summary>
/// Static level geometry merged into one mesh per material and ground cell, so a level costs a few draws and distant
/// cells can still be skipped. A batch is merged again whenever its members, their meshes or their placement change.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Side of a ground cell in world units: big enough for few draws, small enough to leave cells behind the camera.</summary>
    private const float CellSize = 40f;

    private readonly Dictionary<(Material material, int x, int z), Batch> batches = new();
    private readonly List<(Material material, int x, int z)> emptied = new();
    private readonly List<(PlatformMesh mesh, Matrix4x4 transform)> parts = new();

    public sealed class Batch
    {
        public readonly List<MeshRenderer> members = new();
        public int signature;
        public GpuMesh gpu;
        public Bounds bounds;
    }

    public int count => batches.Count;

    public IEnumerable<KeyValuePair<(Material material, int x, int z), Batch>> all => batches;

    /// <summary>Sorts this frame's static renderers into batches and merges the batches that changed.</summary>
    public void Update(List<(MeshRenderer renderer, Material material)> statics)
    {
        foreach (var batch in batches.Values) batch.members.Clear();
        foreach (var (renderer, material) in statics)
        {
            var world = renderer.transform.localToWorldMatrix;
            var centre = Vector3.Transform(renderer.mesh!.bounds.center, world);
            var key = (material, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new Batch { signature = 0 };
                batches[key] = batch;
            }
            batch.members.Add(renderer);
        }

        emptied.Clear();
        foreach (var (key, batch) in batches)
        {
            if (batch.members.Count == 0)
            {
                emptied.Add(key);
                continue;
            }
            var signature = Signature(batch.members);
            if (signature == batch.signature) continue;
            Merge(batch);
            batch.signature = signature;
        }
        foreach (var key in emptied)
        {
            GpuMeshes.Unload(batches[key].gpu);
            batches.Remove(key);
        }
    }

    public void Clear()
    {
        foreach (var batch in batches.Values) GpuMeshes.Unload(batch.gpu);
        batches.Clear();
    }

    private void Merge(Batch batch)
    {
        parts.Clear();
        foreach (var renderer in batch.members) parts.Add((renderer.mesh!, renderer.transform.localToWorldMatrix));
        var combined = PlatformMesh.Combine(parts, "Static batch");
        GpuMeshes.Unload(batch.gpu);
        batch.gpu = GpuMeshes.Upload(combined);
        batch.bounds = combined.bounds;
    }

    private static int Signature(List<MeshRenderer> members)
    {
        var hash = new HashCode();
        foreach (var renderer in members)
        {
            var mesh = renderer.mesh!;
            hash.Add(RuntimeHelpers.GetHashCode(renderer));
            hash.Add(RuntimeHelpers.GetHashCode(mesh));
            hash.Add(mesh.version);
            hash.Add(renderer.transform.localToWorldMatrix);
        }
        // Zero marks a batch that was never merged.
        var value = hash.ToHashCode();
        return value == 0 ? 1 : value;
    }
}
