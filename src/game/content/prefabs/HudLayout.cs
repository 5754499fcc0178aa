using System;
using System.Numerics;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Ui;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>Small builders for HUD elements, in reference pixels of the 1080 x 1920 canvas (y down).</summary>
internal static class HudLayout
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);

    public static readonly Color Text = Color.white;
    public static readonly Color TextShadow = new(0.08f, 0.06f, 0.16f, 0.55f);

    /// <summary>An element whose <paramref name="anchor"/> point sits <paramref name="position"/> from the same point of its parent.</summary>
    public static SceneObject Element(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var element = scene.Create(name, parent);
        element.Add<UiRect>().Anchor(anchor, position, size);
        return element;
    }

    /// <summary>An element covering its parent.</summary>
    public static SceneObject Fill(Scene scene, SceneObject parent, string name)
    {
        var element = scene.Create(name, parent);
        element.Add<UiRect>().FillParent();
        return element;
    }

    /// <summary>A filled shape; only images that block touches (screens, buttons) are ray cast targets.</summary>
    public static Image Paint(SceneObject element, Color colour, float cornerRadius = 0f, Texture? texture = null, bool blocksTouches = false)
    {
        var image = element.Add<Image>();
        image.color = colour;
        image.cornerRadius = cornerRadius;
        image.texture = texture;
        image.raycastTarget = blocksTouches;
        return image;
    }

    public static Label Write(SceneObject element, string text, float fontSize, Label.Alignment alignment = Label.Alignment.Center, Color? colour = null)
    {
        var label = element.Add<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = colour ?? Text;
        label.shadowColor = TextShadow;
        label.shadowOffset = new Vector2(0f, fontSize * 0.07f);
        return label;
    }

    /// <summary>A pill-shaped button with a caption; <paramref name="onClick"/> runs on a finished tap.</summary>
    public static SceneObject Button(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color colour, Action onClick, float fontSize = 64f)
    {
        var element = Element(scene, parent, name, anchor, position, size);
        Paint(element, colour, MathF.Min(size.X, size.Y) * 0.5f, blocksTouches: true);
        var button = element.Add<Button>();
        button.onClick.AddListener(onClick);
        element.Add<ButtonSound>();
        Write(Fill(scene, element, "Caption"), caption, fontSize);
        return element;
    }
}
