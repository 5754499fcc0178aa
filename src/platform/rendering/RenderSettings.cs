using System.Collections.Generic;
using System.Numerics;

namespace Hatchet.Platform.Rendering;

/// <summary>
/// The scene's light, fog and sky, read by the renderer every frame. The sky is a vertical gradient taken from the
/// <see cref="skybox"/> material's colours "_Color1" (top), "_Color2" (horizon) and "_Color3" (bottom).
/// </summary>
public sealed class RenderSettings
{
    public const string SkyTopColor = "_Color1";
    public const string SkyHorizonColor = "_Color2";
    public const string SkyBottomColor = "_Color3";

    public RenderSettings()
    {
        skybox = new Material("Sky", Color.white, Material.Kind.Unlit);
        skybox.SetColor(SkyTopColor, Color.FromHex("#4aa8ff"));
        skybox.SetColor(SkyHorizonColor, Color.FromHex("#bfe3ff"));
        skybox.SetColor(SkyBottomColor, Color.FromHex("#f2d9c0"));
    }

    /// <summary>The live scene's blob shadow casters, in the order they joined it.</summary>
    internal List<BlobShadow> shadowCasters { get; } = new();

    /// <summary>The casters waiting to look for their ground again this frame (scratch for <see cref="BlobShadow.Collect"/>).</summary>
    internal List<BlobShadow> shadowsDue { get; } = new();

    public bool fog { get; set; } = true;

    public Color fogColor { get; set; } = Color.FromHex("#bfe3ff");

    /// <summary>Distance from the camera in world units at which linear fog begins.</summary>
    public float fogStartDistance { get; set; } = 20f;

    /// <summary>Distance at which everything has the fog colour.</summary>
    public float fogEndDistance { get; set; } = 120f;

    /// <summary>Light that reaches every surface; the part facing the ground gets a little less.</summary>
    public Color ambientLight { get; set; } = new(0.52f, 0.52f, 0.58f);

    /// <summary>The direction in which sunlight travels (it need not be normalised); by default from above, over the left shoulder of a camera looking along +Z.</summary>
    public Vector3 lightDirection { get; set; } = new(0.4f, -1f, 0.6f);

    public Color lightColor { get; set; } = new(0.6f, 0.58f, 0.54f);

    public Material skybox { get; set; }
}
