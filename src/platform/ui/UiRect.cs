using System;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Ui;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle (the nearest ancestor with a UiRect, or the canvas).
/// Fractions run 0..1 from the parent's top left (y down). <see cref="anchorMin"/> and <see cref="anchorMax"/> pick
/// the anchor box in the parent; <see cref="size"/> (reference pixels) is added to the anchor box's size, so with
/// both anchors equal it is simply the size and with anchors 0 and 1 it is the margin. The <see cref="pivot"/> point
/// of the rectangle sits <see cref="anchoredPosition"/> reference pixels from the matching point of the anchor box.
/// Each frame the UI writes the pivot's window-pixel position into the object's transform position (z = 0), so a
/// UI object's position is its place on screen; move elements through <see cref="anchoredPosition"/>.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchoredPosition { get; set; }

    public Vector2 size { get; set; } = new(100f, 100f);

    /// <summary>Both anchors and the pivot at one point of the parent, e.g. (1, 0) for the top-right corner.</summary>
    public void Anchor(Vector2 point, Vector2 position, Vector2 elementSize)
    {
        anchorMin = point;
        anchorMax = point;
        pivot = point;
        anchoredPosition = position;
        size = elementSize;
    }

    /// <summary>Covers the parent's rectangle exactly.</summary>
    public void FillParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        size = Vector2.Zero;
    }

    /// <summary>Window pixels per reference pixel, from the canvas above (1 below no canvas).</summary>
    public float scaleFactor => sceneObject.GetInParent<Canvas>()?.scaleFactor ?? 1f;

    /// <summary>The laid-out rectangle in window pixels for the current window size.</summary>
    public Rect screenRect => Layout(out _);

    /// <summary>Where <see cref="pivot"/> lies, in window pixels.</summary>
    public Vector2 screenPivot
    {
        get
        {
            Layout(out var point);
            return point;
        }
    }

    /// <summary>
    /// The rectangle as drawn and hit: <see cref="screenRect"/> scaled about the pivot by the object's x and y scale.
    /// </summary>
    public Rect drawRect
    {
        get
        {
            var rect = Layout(out var point);
            var scale = transform.lossyScale;
            if (scale.X == 1f && scale.Y == 1f) return rect;
            var s = new Vector2(scale.X, scale.Y);
            return Rect.FromMinMax(point + (rect.min - point) * s, point + (rect.max - point) * s);
        }
    }

    /// <summary>The rectangle an element under <paramref name="obj"/> is laid out in: the nearest UiRect or canvas at or above it.</summary>
    internal static Rect ContainerRect(SceneObject? obj)
    {
        for (var t = obj?.transform; t != null; t = t.parent)
        {
            var o = t.sceneObject;
            var canvas = o.Get<Canvas>();
            if (canvas != null) return canvas.screenRect;
            var rect = o.Get<UiRect>();
            if (rect != null) return rect.screenRect;
        }
        var screen = obj?.scene.engine.screen;
        return screen == null ? default : new Rect(0f, 0f, screen.width, screen.height);
    }

    private Rect Layout(out Vector2 pivotPoint)
    {
        // The UiRect of a canvas object is the canvas itself.
        var ownCanvas = sceneObject.Get<Canvas>();
        if (ownCanvas != null)
        {
            var whole = ownCanvas.screenRect;
            pivotPoint = whole.min + whole.size * pivot;
            return whole;
        }
        var parentRect = ContainerRect(transform.parent?.sceneObject);
        var scale = scaleFactor;
        var boxMin = parentRect.min + anchorMin * parentRect.size;
        var boxMax = parentRect.min + anchorMax * parentRect.size;
        var pixelSize = boxMax - boxMin + size * scale;
        pixelSize = new Vector2(Math.Max(0f, pixelSize.X), Math.Max(0f, pixelSize.Y));
        pivotPoint = boxMin + (boxMax - boxMin) * pivot + anchoredPosition * scale;
        var min = pivotPoint - pivot * pixelSize;
        return new Rect(min.X, min.Y, pixelSize.X, pixelSize.Y);
    }
}
