using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Input;

namespace Hatchet.Platform.Ui;

/// <summary>
/// Screen-space UI: draw order, hit tests and button clicks from this frame's touches. Draw order is scene order:
/// canvases as they come in the scene, each object before its children, children in order, so later elements and
/// children are on top. Only live elements under a canvas take part.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly Dictionary<int, Button> pressedByFinger = new();
    private readonly List<Button> flaggedButtons = new();
    private readonly List<Graphic> drawList = new();
    private readonly List<Graphic> hitGraphics = new();
    private readonly List<UiRect> hitScratch = new();

    private readonly HashSet<SceneObject> canvasRoots = new(ReferenceEqualityComparer.Instance);

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>Every canvas in the scene, so the UI walks only the trees that hold one, not the whole level.</summary>
    internal List<Canvas> canvases { get; } = new();

    /// <summary>
    /// Lays out the UI, then delivers clicks: a click needs the press and the release of one finger over the same live,
    /// interactable button. Called once per frame before the frame ticks.
    /// </summary>
    internal void ProcessInput()
    {
        SyncTransforms();
        var input = engine.input;

        // Presses and releases of this frame.
        for (var i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    var pressed = ButtonAt(touch.position);
                    if (pressed != null && pressed.interactable) pressedByFinger[touch.fingerId] = pressed;
                    else pressedByFinger.Remove(touch.fingerId);
                    break;
                case TouchPhase.Ended:
                    if (pressedByFinger.Remove(touch.fingerId, out var button)
                        && button.isLive && button.interactable && ReferenceEquals(ButtonAt(touch.position), button))
                    {
                        button.onClick.Invoke();
                    }
                    break;
                case TouchPhase.Canceled:
                    pressedByFinger.Remove(touch.fingerId);
                    break;
            }
        }
        ForgetLostFingers(input);

        // Pressed and hovered looks.
        foreach (var b in flaggedButtons)
        {
            b.isPressed = false;
            b.isHovered = false;
        }
        flaggedButtons.Clear();
        foreach (var (fingerId, button) in pressedByFinger)
        {
            if (TryGetTouch(input, fingerId, out var touch) && ReferenceEquals(ButtonAt(touch.position), button))
            {
                button.isPressed = true;
                flaggedButtons.Add(button);
            }
        }
        var hovered = ButtonAt(input.mousePosition);
        if (hovered != null)
        {
            hovered.isHovered = true;
            flaggedButtons.Add(hovered);
        }
    }

    /// <summary>
    /// True if the finger's current position is over a live raycast target. Finger -1 means the mouse pointer,
    /// wherever it is; a finger that is not touching is over nothing.
    /// </summary>
    public bool IsPointerOverElement(int fingerId)
    {
        Vector2 position;
        if (TryGetTouch(engine.input, fingerId, out var touch)) position = touch.position;
        else if (fingerId == -1) position = engine.input.mousePosition;
        else return false;
        hitScratch.Clear();
        CollectHits(position, hitScratch, firstOnly: true);
        return hitScratch.Count > 0;
    }

    /// <summary>Every live raycast target under a screen point, top-most first, each element once.</summary>
    public List<UiRect> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<UiRect>();
        CollectHits(screenPoint, hits, firstOnly: false);
        return hits;
    }

    /// <summary>The live graphics of every canvas in draw order (first drawn first); the list is reused.</summary>
    public IReadOnlyList<Graphic> CollectGraphics()
    {
        Collect(drawList);
        return drawList;
    }

    /// <summary>Writes each element's pivot position in window pixels into its transform.</summary>
    public void SyncTransforms()
    {
        FindCanvasRoots();
        foreach (var root in engine.scene.rootObjects)
        {
            if (canvasRoots.Contains(root)) SyncUnder(root, insideCanvas: false);
        }
    }

    private void FindCanvasRoots()
    {
        canvasRoots.Clear();
        foreach (var canvas in canvases)
        {
            var t = canvas.transform;
            while (t.parent != null) t = t.parent;
            canvasRoots.Add(t.sceneObject);
        }
    }

    private static void SyncUnder(SceneObject obj, bool insideCanvas)
    {
        if (!obj.activeInHierarchy) return;
        insideCanvas |= obj.Get<Canvas>() != null;
        if (insideCanvas)
        {
            var rect = obj.Get<UiRect>();
            if (rect != null && obj.Get<Canvas>() == null)
            {
                var p = rect.screenPivot;
                var target = new Vector3(p.X, p.Y, 0f);
                if (Vector3.DistanceSquared(obj.transform.position, target) > 1e-6f) obj.transform.position = target;
            }
        }
        foreach (var child in obj.transform.children) SyncUnder(child.sceneObject, insideCanvas);
    }

    private void Collect(List<Graphic> into)
    {
        into.Clear();
        FindCanvasRoots();
        foreach (var root in engine.scene.rootObjects)
        {
            if (canvasRoots.Contains(root)) CollectUnderCanvas(root, insideCanvas: false, into);
        }
    }

    private static void CollectUnderCanvas(SceneObject obj, bool insideCanvas, List<Graphic> into)
    {
        if (!obj.activeInHierarchy) return;
        insideCanvas |= obj.Get<Canvas>() is { isLive: true };
        if (insideCanvas)
        {
            foreach (var component in obj.allComponents)
            {
                if (component is Graphic graphic && graphic.isLive && obj.Get<UiRect>() != null) into.Add(graphic);
            }
        }
        foreach (var child in obj.transform.children) CollectUnderCanvas(child.sceneObject, insideCanvas, into);
    }

    private void CollectHits(Vector2 point, List<UiRect> hits, bool firstOnly)
    {
        var graphics = hitGraphics;
        Collect(graphics);
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!g.raycastTarget) continue;
            var rect = g.rect;
            if (rect == null || !rect.isLive || !rect.drawRect.Contains(point)) continue;
            if (!FadeGroup.BlocksRaycastsAt(g.sceneObject)) continue;
            if (hits.Contains(rect)) continue;
            hits.Add(rect);
            if (firstOnly) return;
        }
    }

    /// <summary>The live button that a press at the point reaches: the nearest one at or above the top-most hit.</summary>
    private Button? ButtonAt(Vector2 point)
    {
        hitScratch.Clear();
        CollectHits(point, hitScratch, firstOnly: true);
        if (hitScratch.Count == 0) return null;
        for (var t = hitScratch[0].transform; t != null; t = t.parent)
        {
            foreach (var component in t.sceneObject.allComponents)
            {
                if (component is Button button && button.isLive) return button;
            }
        }
        return null;
    }

    private void ForgetLostFingers(InputState input)
    {
        if (pressedByFinger.Count == 0) return;
        List<int>? lost = null;
        foreach (var fingerId in pressedByFinger.Keys)
        {
            if (!TryGetTouch(input, fingerId, out _)) (lost ??= new List<int>()).Add(fingerId);
        }
        if (lost == null) return;
        foreach (var fingerId in lost) pressedByFinger.Remove(fingerId);
    }

    private static bool TryGetTouch(InputState input, int fingerId, out Touch touch)
    {
        for (var i = 0; i < input.touchCount; i++)
        {
            touch = input.GetTouch(i);
            if (touch.fingerId == fingerId) return true;
        }
        touch = default;
        return false;
    }
}
