/*
 * Walks the graphics the engine's UI collects each time Draw is called and issues immediate raylib
 * calls for them, so a later graphic covers an earlier one. Draw filters out what has no rect or
 * no opacity, then hands images and labels to their own methods; other kinds of graphic draw
 * nothing. Both methods turn their output about the element's screen pivot. Nothing is kept
 * between calls except the texture and font sources passed in.
 */
using System;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Ui;
using Raylib_cs;
using Image = Hatchet.Platform.Ui.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Hatchet.Desktop.Render;

/// <summary>Draws every canvas over the 3D view in the UI's draw order: images, textures and labels, faded by their groups.</summary>
internal sealed class UiPass
{
    private readonly GpuTextures textures;
    private readonly FontLibrary fonts;

    public UiPass(GpuTextures textures, FontLibrary fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    public void Draw(Engine engine)
    {
        foreach (var graphic in engine.ui.CollectGraphics())
        {
            var rect = graphic.rect;
            if (rect == null) continue;
            var color = graphic.drawColor;
            // Skipping here loses no label shadow, since a shadow's alpha is multiplied by this
            // same alpha.
            if (color.a <= 0f) continue;
            switch (graphic)
            {
                case Image image:
                    DrawImage(image, rect, color.ToRaylib());
                    break;
                case Label label:
                    DrawLabel(label, rect, color.ToRaylib());
                    break;
            }
        }
    }

    private void DrawImage(Image image, UiRect rect, Raylib_cs.Color color)
    {
        var r = rect.drawRect;
        if (r.width <= 0f || r.height <= 0f) return;
        // raylib turns clockwise on a y-down screen; the UI's angle turns counter-clockwise.
        var turn = -image.rotation;
        var pivot = rect.screenPivot;
        // raylib puts this point of the rectangle at the target position and turns about it. With
        // r.min (100, 50) and pivot (150, 70) it is (50, 20), so an unturned image starts at (100,
        // 50) again.
        var origin = pivot - r.min;
        var target = new Rectangle(pivot.X, pivot.Y, r.width, r.height);
        if (image.texture != null)
        {
            var texture = textures.Get(image.texture);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), target, origin, turn, color);
            return;
        }
        var radius = image.cornerRadius * rect.scaleFactor;
        if (MathF.Abs(turn) > 0.01f && MathF.Abs(turn - 360f) > 0.01f)
        {
            Raylib.DrawRectanglePro(target, origin, turn, color);
        }
        else if (radius > 0.5f)
        {
            // raylib takes roundness as a share of half the shorter side: radius 10 on a 100 by 40
            // box gives 20 / 40 = 0.5. The cap stops at fully round ends.
            var roundness = Math.Min(1f, 2f * radius / Math.Min(r.width, r.height));
            Raylib.DrawRectangleRounded(new Rectangle(r.x, r.y, r.width, r.height), roundness, 12, color);
        }
        else
        {
            Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), color);
        }
    }

    private void DrawLabel(Label label, UiRect rect, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(label.text)) return;
        var r = rect.drawRect;
        var scale = rect.scaleFactor * MathF.Abs(rect.transform.lossyScale.Y);
        var size = label.fontSize * scale;
        if (size < 1f) return;
        var font = label.bold ? fonts.bold : fonts.regular;
        var spacing = fonts.Spacing(font, size);
        var lines = label.text.Split('\n');
        var lineHeight = size * 1.15f;
        // The last line adds only its size, without the gap below it: three lines of size 20 take
        // 23 * 2 + 20 = 66.
        var blockHeight = lineHeight * (lines.Length - 1) + size;
        var (column, row) = Placement(label.alignment);
        var top = r.y + (r.height - blockHeight) * row;
        var pivot = rect.screenPivot;
        var turn = -label.rotation;
        var shadow = label.shadowColor with { a = label.shadowColor.a * label.drawColor.a };
        var shadowOffset = label.shadowOffset * scale;
        for (var i = 0; i < lines.Length; i++)
        {
            var width = Raylib.MeasureTextEx(font, lines[i], size, spacing).X;
            // Each line is aligned by its own width. A line wider than the rect makes the
            // difference negative, so centred text spills equally on both sides.
            var at = new Vector2(r.x + (r.width - width) * column, top + lineHeight * i);
            // Drawn about the element's pivot so a turned label turns as one piece.
            if (shadow.a > 0f) Raylib.DrawTextPro(font, lines[i], pivot + shadowOffset, pivot - at, turn, size, spacing, shadow.ToRaylib());
            Raylib.DrawTextPro(font, lines[i], pivot, pivot - at, turn, size, spacing, color);
        }
    }

    /// <summary>
    /// Shares of the free space left of and above the text; BottomRight falls to the default arm.
    /// </summary>
    private static (float column, float row) Placement(Label.Alignment alignment) => alignment switch
    {
        Label.Alignment.TopLeft => (0f, 0f),
        Label.Alignment.Top => (0.5f, 0f),
        Label.Alignment.TopRight => (1f, 0f),
        Label.Alignment.Left => (0f, 0.5f),
        Label.Alignment.Center => (0.5f, 0.5f),
        Label.Alignment.Right => (1f, 0.5f),
        Label.Alignment.BottomLeft => (0f, 1f),
        Label.Alignment.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
