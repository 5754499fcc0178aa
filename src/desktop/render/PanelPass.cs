/*
 * Lays problem texts over the finished frame in a bordered box whose height follows the number of
 * laid-out lines. Draw scales the text size, padding and margin by one factor, has
 * ProblemPanel.Layout turn the texts into lines, then paints fill, border and text in that order
 * so the text lands on top.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Desktop.Levels;
using Raylib_cs;

namespace Hatchet.Desktop.Render;

/// <summary>Draws the level-problem panel across the top of the window, over the game and its HUD.</summary>
internal sealed class PanelPass
{
    private static readonly Color Fill = new(36, 14, 16, 230);
    private static readonly Color Border = new(232, 84, 72, 255);
    private static readonly Color TitleColor = new(255, 214, 102, 255);
    private static readonly Color TextColor = new(250, 246, 240, 255);

    private readonly FontLibrary fonts;

    public PanelPass(FontLibrary fonts) => this.fonts = fonts;

    public void Draw(IReadOnlyList<string> problems)
    {
        if (problems.Count == 0) return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // The tighter of the two ratios decides: 1080 by 960 gives 1, while 270 by 480 gives 0.5
        // and is raised to 0.6.
        var scale = MathF.Max(0.6f, MathF.Min(width / 540f, height / 960f));
        var size = 15f * scale;
        var pad = 12f * scale;
        var margin = 10f * scale;
        var lineHeight = size * 1.3f;
        var textWidth = width - 2f * (margin + pad);
        var font = fonts.regular;
        // At 540 by 960 a line is 19.5 high, so 576 / 19.5 allows 29 lines; a very low window
        // still gets three.
        var maxLines = Math.Max(3, (int)(height * 0.6f / lineHeight));
        var lines = ProblemPanel.Layout(problems, s => Raylib.MeasureTextEx(font, s, size, fonts.Spacing(font, size)).X, textWidth, maxLines);

        var box = new Rectangle(margin, margin, width - 2f * margin, lines.Count * lineHeight + 2f * pad);
        Raylib.DrawRectangleRec(box, Fill);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, 2f * scale), Border);
        for (var i = 0; i < lines.Count; i++)
        {
            var title = i == 0;
            var f = title ? fonts.bold : fonts.regular;
            var at = new Vector2(margin + pad, margin + pad + i * lineHeight);
            Raylib.DrawTextEx(f, lines[i], at, size, fonts.Spacing(f, size), title ? TitleColor : TextColor);
        }
    }
}
