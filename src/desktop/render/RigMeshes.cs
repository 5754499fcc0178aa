using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Raylib_cs;
using PlatformMesh = Hatchet.Platform.Rendering.Mesh;

namespace Hatchet.Desktop.Render;

/// <summary>
/// GPU meshes made of a rig's pieces one after the other, each vertex naming its piece, shared by every rig whose
/// pieces are the same meshes in the same order (every enemy of a kind). Made on first use, again when a piece's
/// mesh changes, and freed when no rig has drawn one for a while.
/// </summary>
internal sealed class RigMeshes
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<int, List<Entry>> bySignature = new();
    private readonly List<int> stale = new();
    private long frame;

    private sealed class Entry
    {
        public PlatformMesh[] meshes = Array.Empty<PlatformMesh>();
        public int[] versions = Array.Empty<int>();
        public Mesh gpu;
        public long lastUsed;
    }

    /// <summary>The merged mesh of these pieces, in this order.</summary>
    public Mesh Get(List<PlatformMesh> pieces)
    {
        var hash = new HashCode();
        foreach (var mesh in pieces)
        {
            hash.Add(RuntimeHelpers.GetHashCode(mesh));
            hash.Add(mesh.version);
        }
        var signature = hash.ToHashCode();
        if (!bySignature.TryGetValue(signature, out var entries))
        {
            entries = new List<Entry>(1);
            bySignature[signature] = entries;
        }
        foreach (var entry in entries)
        {
            if (!Same(entry, pieces)) continue;
            entry.lastUsed = frame;
            return entry.gpu;
        }
        var made = new Entry { meshes = pieces.ToArray(), versions = new int[pieces.Count], gpu = GpuMeshes.Upload(pieces, pieceIndex: true), lastUsed = frame };
        for (var i = 0; i < pieces.Count; i++) made.versions[i] = pieces[i].version;
        entries.Add(made);
        return made.gpu;
    }

    /// <summary>Called once per drawn frame; frees merged meshes that went unused.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (signature, entries) in bySignature)
        {
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                if (frame - entries[i].lastUsed <= EvictAfterFrames) continue;
                GpuMeshes.Unload(entries[i].gpu);
                entries.RemoveAt(i);
            }
            if (entries.Count == 0) stale.Add(signature);
        }
        foreach (var signature in stale) bySignature.Remove(signature);
    }

    public void Clear()
    {
        foreach (var entries in bySignature.Values)
        {
            foreach (var entry in entries) GpuMeshes.Unload(entry.gpu);
        }
        bySignature.Clear();
    }

    private static bool Same(Entry entry, List<PlatformMesh> pieces)
    {
        if (entry.meshes.Length != pieces.Count) return false;
        for (var i = 0; i < pieces.Count; i++)
        {
            if (!ReferenceEquals(entry.meshes[i], pieces[i]) || entry.versions[i] != pieces[i].version) return false;
        }
        return true;
    }
}
