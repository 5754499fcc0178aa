using System;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Ui;

/// <summary>
/// The root of a screen-space UI drawn over the 3D view, laid out in reference pixels of a portrait
/// 1080 × 1920 screen. The canvas covers the whole window; one reference pixel is <see cref="scaleFactor"/> window
/// pixels, the smaller of the two axis ratios, so nothing is stretched and a layout made for 1080 × 1920 always fits
/// inside the window. A window of another shape gives the canvas extra room along one axis, which anchors to the
/// edges spread into.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public Vector2 referenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Window pixels per reference pixel.</summary>
    public float scaleFactor => ScaleFor(engine.screen, referenceResolution);

    /// <summary>The whole window, in window pixels.</summary>
    public Rect screenRect => new(0f, 0f, engine.screen.width, engine.screen.height);

    /// <summary>Size of the canvas in reference pixels: at least the reference resolution on both axes.</summary>
    public Vector2 referenceSize
    {
        get
        {
            var scale = scaleFactor;
            return scale > 0f ? new Vector2(engine.screen.width, engine.screen.height) / scale : referenceResolution;
        }
    }

    internal override void Attached() => engine.ui.canvases.Add(this);

    internal override void Detached() => engine.ui.canvases.Remove(this);

    internal static float ScaleFor(Screen screen, Vector2 reference)
    {
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        return Math.Max(0f, Math.Min(screen.width / reference.X, screen.height / reference.Y));
    }
}
