/*
 * Lays out and draws the legend panel from one list of rows. Rows builds that list for a level,
 * LegendHeight adds up its height and DrawLegend paints it from top to bottom. Draw needs the
 * height first, to size the canvas, and paints the legend after the map, so both methods must
 * treat the rows alike. The symbols reuse the map's own colours and, for stands, enemies, crates
 * and buttons, its drawing helpers; the remaining samples are drawn here at fixed pixel sizes and
 * have to be kept in step with the map by hand.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Content.Levels;
using Raylib_cs;

namespace Hatchet.Desktop.Map;

/// <summary>The legend beside the map: what each mark means, the stages' colours and a scale bar.</summary>
public static partial class LevelMap
{
    private const int RowHeight = 24;
    private const int HeaderHeight = 32;
    private const int SymbolColumn = 22;
    private const int TextColumn = 48;

    private static int LegendHeight(LevelData level)
    {
        var rows = Rows(level);
        var headers = rows.FindAll(r => r.header != null).Count;
        // The 16 is 8 pixels above the first row, where DrawLegend starts, and 8 below the last. A
        // level with 3 stages has 5 headers and 23 other rows: 160 + 552 + 16 = 728 pixels.
        return headers * HeaderHeight + (rows.Count - headers) * RowHeight + 16;
    }

    private static void DrawLegend(MapCanvas canvas, LevelData level, Vector2 at, MapFont? bold, MapFont? regular)
    {
        var panel = new[] { at, at + new Vector2(LegendWidth, 0), at + new Vector2(LegendWidth, LegendHeight(level)), at + new Vector2(0, LegendHeight(level)) };
        canvas.FillPolygon(panel, new Color(40, 50, 63, 255));
        var y = at.Y + 8f;
        foreach (var row in Rows(level))
        {
            if (row.header != null)
            {
                // Without a font the text is left out, but y still advances, so the symbols keep
                // their places and the panel its height.
                bold?.Draw(canvas, row.header, new Vector2(at.X + 14f, y + 10f), JumpRoute);
                y += HeaderHeight;
                continue;
            }
            var centre = new Vector2(at.X + SymbolColumn, y + RowHeight / 2f);
            // A row that is not a header has both a symbol and a text; the two null-forgiving
            // marks here depend on Rows keeping to that.
            row.symbol!(canvas, centre);
            regular?.Draw(canvas, row.text!, new Vector2(at.X + TextColumn, y + 4f), Paper);
            y += RowHeight;
        }
    }

    /// <summary>
    /// Takes one of two forms: a header alone, or a symbol with its text and a null header. The
    /// symbol is a callback that receives the canvas and the centre of its cell.
    /// </summary>
    private sealed record Row(string? header, Action<MapCanvas, Vector2>? symbol, string? text);

    private static List<Row> Rows(LevelData level)
    {
        // The ground samples use grass whatever colours the level has; they explain shading and
        // hatching, not the colour itself.
        var grass = GroundColor("grass");
        // The callbacks run only when DrawLegend calls them, which is why LegendHeight can build
        // the same list before a canvas exists. The factors 0.8 and 1.1 are the ends of the height
        // shading in DrawGround, and the hatch of 9 is the one it gives scenery.
        var rows = new List<Row>
        {
            new("Ground", null, null),
            new(null, (c, p) => Swatch(c, p, MapCanvas.Shade(grass, 0.8f), 0f), "walkable ground"),
            new(null, (c, p) => Swatch(c, p, MapCanvas.Shade(grass, 1.1f), 0f), "higher ground is lighter"),
            new(null, (c, p) => Swatch(c, p, MapCanvas.Shade(grass, 0.7f), 9f), "scenery, not walkable"),
            new("Route", null, null),
            new(null, (c, p) => StandMarker(c, p, 0, null), "start: stage 1 is fought here"),
            new(null, (c, p) => StandMarker(c, p, 1, null), "stop point: the next stage"),
            new(null, (c, p) => RouteSample(c, p, jump: false), "walk"),
            new(null, (c, p) => RouteSample(c, p, jump: true), "jump"),
            new(null, (c, p) => WaypointSample(c, p, WalkRoute), "\"walk\" waypoint"),
            new(null, (c, p) => WaypointSample(c, p, JumpRoute), "\"jump\" waypoint"),
            new("Stages", null, null),
        };
        for (var s = 0; s < level.stages.Count; s++)
        {
            // The copy is needed because the callbacks run after the loop, and they would all
            // share the one loop variable. With 3 stages, each mark would then take StageColor(3).
            var stage = s;
            var count = level.stages[s].enemies.Count;
            // A heading of 180 degrees points the tick straight down, inside the row's symbol
            // column.
            rows.Add(new(null, (c, p) => EnemyMark(c, p, 7f, 180f, false, false, StageColor(stage)), $"stage {s + 1}: {count} {(count == 1 ? "enemy" : "enemies")}"));
        }
        rows.AddRange(new Row[]
        {
            new("Enemies", null, null),
            new(null, (c, p) => EnemyMark(c, p, 7f, 180f, false, false, Paper), "sword fighter, tick: heading"),
            new(null, (c, p) => EnemyMark(c, p, 7f, 180f, true, false, Paper), "shield fighter"),
            new(null, (c, p) => EnemyMark(c, p, 7f, 180f, false, true, Paper), "wears a helmet"),
            new("Things", null, null),
            new(null, (c, p) => Square(c, p, 6f, 0f, Wood), "crate"),
            new(null, (c, p) => Swatch(c, p, new Color(240, 226, 196, 255), 0f, thin: true), "fence"),
            new(null, (c, p) =>
            {
                // A dark disc 1.5 pixels larger lies under the grey one and shows as its rim, the
                // same margin DrawProps uses.
                c.FillCircle(p, 7.5f, Ink);
                c.FillCircle(p, 6f, StoneGrey);
            }, "statue"),
            new(null, (c, p) =>
            {
                // Painted from the largest disc to the smallest, since each covers what lies below
                // it.
                c.FillCircle(p, 10f, Translucent(BarrelRed, 60));
                c.FillCircle(p, 6.5f, Ink);
                c.FillCircle(p, 5f, BarrelRed);
            }, "explosive barrel, blast reach"),
            new(null, (c, p) => Swatch(c, p, StoneGrey, 6f), "spikes trap"),
            new(null, (c, p) => Swatch(c, p, Wood, 10f), "bridge trap"),
            new(null, (c, p) => Square(c, p, 6f, 0f, ButtonYellow), "trap's trigger button"),
            new(null, (c, p) =>
            {
                var corners = new[] { p + new Vector2(-9, -6), p + new Vector2(9, -6), p + new Vector2(9, 6), p + new Vector2(-9, 6) };
                c.FillPolygon(corners, Gold);
                Outline(c, corners, 2f, new Color(92, 58, 24, 255));
            }, "treasure chest: the end"),
        });
        return rows;
    }

    /// <summary>
    /// A sample rectangle of 22 by 16 pixels, or 22 by 6 when thin; a hatch of 0 is passed for
    /// plain fills. The outline is a darker shade of the fill, so it suits whatever colour is
    /// given.
    /// </summary>
    private static void Swatch(MapCanvas canvas, Vector2 at, Color color, float hatch, bool thin = false)
    {
        var half = thin ? new Vector2(11f, 3f) : new Vector2(11f, 8f);
        var corners = new[] { at - half, at + new Vector2(half.X, -half.Y), at + half, at + new Vector2(-half.X, half.Y) };
        canvas.FillPolygon(corners, color, hatch);
        Outline(canvas, corners, 1.5f, MapCanvas.Shade(color, 0.55f));
    }

    private static void RouteSample(MapCanvas canvas, Vector2 at, bool jump)
    {
        var a = at - new Vector2(13f, 0f);
        var b = at + new Vector2(13f, 0f);
        // The wider dark line goes first and shows on both sides of the coloured one, and through
        // the gaps of the dashes.
        canvas.Line(a, b, 6f, Ink);
        if (jump) canvas.DashedLine(a, b, 3.5f, 6f, JumpRoute);
        else canvas.Line(a, b, 3.5f, WalkRoute);
    }

    private static void WaypointSample(MapCanvas canvas, Vector2 at, Color color)
    {
        canvas.FillCircle(at, 6.5f, Ink);
        canvas.FillCircle(at, 4.5f, color);
    }
}
