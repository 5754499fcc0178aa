/*
 * Keeps one GPU texture per platform texture object, uploaded the first time it is asked for and
 * reused while the pixel version stays the same. Get stamps each entry with the current frame
 * number, and EndFrame advances that number and frees entries whose stamp has grown old. Both rely
 * on EndFrame running once per drawn frame.
 */
using System.Collections.Generic;
using Raylib_cs;
using PlatformTexture = Hatchet.Platform.Rendering.Texture;

namespace Hatchet.Desktop.Render;

/// <summary>GPU copies of textures made by code, refreshed when the texture's version changes.</summary>
internal sealed class GpuTextures
{
    private const int EvictAfterFrames = 600;

    /// <summary>
    /// Keyed by object identity, so two textures with equal pixels still get a GPU copy each.
    /// </summary>
    private readonly Dictionary<PlatformTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlatformTexture> stale = new();
    private long frame;

    private sealed class Entry
    {
        public Texture2D gpu;
        public int version;
        public bool smooth;
        public long lastUsed;
    }

    public Texture2D Get(PlatformTexture texture)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { gpu = Upload(texture), version = texture.version, smooth = texture.smooth };
            entries[texture] = entry;
        }
        else if (entry.version != texture.version)
        {
            // Rewrites the pixels of the existing GPU texture, so its handle and filter carry
            // over; width and height must still be those it was uploaded with.
            Raylib.UpdateTexture(entry.gpu, texture.pixels);
            entry.version = texture.version;
        }
        // Checked apart from the version, since changing the filter needs no new pixels.
        if (entry.smooth != texture.smooth)
        {
            Raylib.SetTextureFilter(entry.gpu, texture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.smooth = texture.smooth;
        }
        entry.lastUsed = frame;
        return entry.gpu;
    }

    public void EndFrame()
    {
        frame++;
        // Sweeping every 120 frames means an entry last used at frame 0 survives the sweep at 600
        // (600 is not above the limit) and goes at 720.
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (texture, entry) in entries)
        {
            if (frame - entry.lastUsed > EvictAfterFrames) stale.Add(texture);
        }
        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(entries[texture].gpu);
            entries.Remove(texture);
        }
    }

    /// <summary>
    /// Handles returned earlier by Get are dead after this; the next Get uploads again.
    /// </summary>
    public void Clear()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.gpu);
        entries.Clear();
    }

    private static unsafe Texture2D Upload(PlatformTexture texture)
    {
        Texture2D gpu;
        // LoadTextureFromImage copies the pixels to the GPU, so a pinned managed array is enough.
        fixed (Platform.Rendering.Color32* pixels = texture.pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Coordinates outside 0..1 take the edge pixels instead of repeating the picture.
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }
}
