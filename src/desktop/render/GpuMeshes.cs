using System.Collections.Generic;
using Raylib_cs;
using PlatformMesh = Hatchet.Platform.Rendering.Mesh;

namespace Hatchet.Desktop.Render;

/// <summary>
/// GPU copies of platform meshes, uploaded on first use and again when the mesh's version changes, and freed when a
/// mesh has not been drawn for a while. Triangles are uploaded unindexed, so a mesh has no 65535-vertex limit.
/// </summary>
internal sealed class GpuMeshes
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<PlatformMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlatformMesh> stale = new();
    private long frame;

    private sealed class Entry
    {
        public Mesh gpu;
        public int version;
        public long lastUsed;
    }

    /// <summary>False for a mesh with no triangles, which draws nothing.</summary>
    public bool TryGet(PlatformMesh mesh, out Mesh gpu)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { gpu = Upload(mesh), version = mesh.version };
            entries[mesh] = entry;
        }
        else if (entry.version != mesh.version)
        {
            Unload(entry.gpu);
            entry.gpu = Upload(mesh);
            entry.version = mesh.version;
        }
        entry.lastUsed = frame;
        gpu = entry.gpu;
        return gpu.VertexCount > 0;
    }

    /// <summary>Called once per drawn frame; frees meshes that went unused.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.lastUsed > EvictAfterFrames) stale.Add(mesh);
        }
        foreach (var mesh in stale)
        {
            Unload(entries[mesh].gpu);
            entries.Remove(mesh);
        }
    }

    public void Clear()
    {
        foreach (var entry in entries.Values) Unload(entry.gpu);
        entries.Clear();
    }

    public static Mesh Upload(PlatformMesh source) => Upload(new[] { source }, pieceIndex: false);

    /// <summary>
    /// Uploads meshes one after the other as one unindexed mesh; with <paramref name="pieceIndex"/> each vertex
    /// carries the index of its mesh in texcoord2.x, for a shader that places every piece on its own.
    /// </summary>
    public static unsafe Mesh Upload(IReadOnlyList<PlatformMesh> pieces, bool pieceIndex)
    {
        var count = 0;
        for (var k = 0; k < pieces.Count; k++) count += pieces[k].triangles.Count;
        var gpu = new Mesh { VertexCount = count, TriangleCount = count / 3 };
        if (count == 0) return gpu;
        // raylib frees these with its own allocator in UnloadMesh.
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        if (pieceIndex) gpu.TexCoords2 = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        var i = 0;
        for (var k = 0; k < pieces.Count; k++)
        {
            var source = pieces[k];
            var triangles = source.triangles;
            var vertices = source.vertices;
            var normals = source.normals;
            var uv = source.uv;
            for (var j = 0; j < triangles.Count; j++, i++)
            {
                var index = triangles[j];
                var v = vertices[index];
                var n = normals[index];
                var t = uv[index];
                gpu.Vertices[i * 3] = v.X;
                gpu.Vertices[i * 3 + 1] = v.Y;
                gpu.Vertices[i * 3 + 2] = v.Z;
                gpu.Normals[i * 3] = n.X;
                gpu.Normals[i * 3 + 1] = n.Y;
                gpu.Normals[i * 3 + 2] = n.Z;
                gpu.TexCoords[i * 2] = t.X;
                gpu.TexCoords[i * 2 + 1] = t.Y;
                if (!pieceIndex) continue;
                gpu.TexCoords2[i * 2] = k;
                gpu.TexCoords2[i * 2 + 1] = 0f;
            }
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public static void Unload(Mesh gpu)
    {
        if (gpu.VertexCount > 0) Raylib.UnloadMesh(gpu);
    }
}
