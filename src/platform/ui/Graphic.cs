using System;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Platform.Ui;

/// <summary>Something drawn in its object's <see cref="UiRect"/>: a colour, and whether it catches pointers.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    /// <summary>When true the element is hit by UI ray casts, so touches on it do not reach the 3D view.</summary>
    public abstract bool raycastTarget { get; set; }

    public UiRect? rect => sceneObject.Get<UiRect>();

    /// <summary>
    /// The colour as drawn this frame: <see cref="color"/> times the tint of a button that shows through this graphic,
    /// with the alpha of the fade groups above multiplied in and held within 0..1.
    /// </summary>
    public Color drawColor
    {
        get
        {
            var c = color;
            var button = sceneObject.Get<Button>();
            if (button != null && button.isLive && ReferenceEquals(button.targetGraphic, this)) c *= button.currentTint;
            return c with { a = Math.Clamp(c.a * FadeGroup.AlphaAt(sceneObject), 0f, 1f) };
        }
    }

    /// <summary>
    /// Turn about the screen's z axis in degrees from the object's world rotation; positive turns counter-clockwise.
    /// It shows in the drawing only: hit tests use the unturned <see cref="UiRect.drawRect"/>.
    /// </summary>
    public float rotation => EulerMath.ToEuler(transform.rotation).Z;
}
