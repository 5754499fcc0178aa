using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using PlatformMesh = Hatchet.Platform.Rendering.Mesh;

namespace Hatchet.Desktop.Render;

/// <summary>
/// GPU copies of platform meshes, uploaded on first use and again when the mesh's version changes, and freed when a
/// mesh has not been drawn for a while.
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
    /// Uploads meshes one after the other as one mesh; with <paramref name="pieceIndex"/> each vertex carries the
    /// index of its mesh in texcoord2.x, for a shader that places every piece on its own. Indexed while the vertices
    /// fit raylib's 16-bit indices, so software GL shades a corner shared by several triangles once; unindexed beyond.
    /// With <paramref name="pieceIndex"/> the corners of flat faces are shared as well (see <see cref="Corners"/>).
    /// </summary>
    public static unsafe Mesh Upload(IReadOnlyList<PlatformMesh> pieces, bool pieceIndex)
    {
        var corners = 0;
        var unique = 0;
        var shared = new Corners[pieces.Count];
        for (var k = 0; k < pieces.Count; k++)
        {
            shared[k] = pieceIndex ? Corners.Shared(pieces[k]) : Corners.AsIs(pieces[k]);
            corners += shared[k].triangles.Length;
            unique += shared[k].source.Length;
        }
        var indexed = unique <= ushort.MaxValue + 1;
        var count = indexed ? unique : corners;
        var gpu = new Mesh { VertexCount = count, TriangleCount = corners / 3 };
        if (corners == 0) return new Mesh();
        // raylib frees these with its own allocator in UnloadMesh.
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        if (pieceIndex) gpu.TexCoords2 = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        if (indexed) gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(corners * sizeof(ushort)));
        var i = 0;
        var corner = 0;
        for (var k = 0; k < pieces.Count; k++)
        {
            var source = pieces[k];
            var map = shared[k];
            var first = i;
            if (indexed)
            {
                for (var j = 0; j < map.source.Length; j++, i++) Put(gpu, i, source, map.source[j], map.flat[j], pieceIndex ? k : -1);
                for (var j = 0; j < map.triangles.Length; j++) gpu.Indices[corner++] = (ushort)(first + map.triangles[j]);
            }
            else
            {
                for (var j = 0; j < map.triangles.Length; j++, i++)
                {
                    var v = map.triangles[j];
                    Put(gpu, i, source, map.source[v], map.flat[v], pieceIndex ? k : -1);
                }
            }
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static unsafe void Put(Mesh gpu, int i, PlatformMesh source, int index, bool flat, int piece)
    {
        var v = source.vertices[index];
        // A zero normal tells the fragment shader to take the face's own.
        var n = flat ? Vector3.Zero : source.normals[index];
        var t = source.uv[index];
        gpu.Vertices[i * 3] = v.X;
        gpu.Vertices[i * 3 + 1] = v.Y;
        gpu.Vertices[i * 3 + 2] = v.Z;
        gpu.Normals[i * 3] = n.X;
        gpu.Normals[i * 3 + 1] = n.Y;
        gpu.Normals[i * 3 + 2] = n.Z;
        gpu.TexCoords[i * 2] = t.X;
        gpu.TexCoords[i * 2 + 1] = t.Y;
        if (piece < 0) return;
        gpu.TexCoords2[i * 2] = piece;
        gpu.TexCoords2[i * 2 + 1] = 0f;
    }

    public static void Unload(Mesh gpu)
    {
        if (gpu.VertexCount > 0) Raylib.UnloadMesh(gpu);
    }
}
