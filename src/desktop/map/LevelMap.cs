/*
 * Turns a level's data into a top-down picture and saves it. Run loads and checks the levels,
 * picks one, has Draw paint it and writes the file. Draw measures the level with Extent, chooses a
 * scale, and builds a View that the drawing steps share to turn metres into pixels. Those steps
 * paint over one another on a single canvas, so their order decides what stays visible. Ground
 * positions are Vector2 values whose Y holds the world's z; it grows upwards in the picture, while
 * pixel y grows downwards.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Hatchet.Desktop.App;
using Hatchet.Desktop.Render;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Hatchet.Game.Heroes;
using Raylib_cs;

namespace Hatchet.Desktop.Map;

/// <summary>
/// A level seen from above as a PNG: ground and platforms shaded by height, the route with its waypoint kinds, the
/// points the stages are fought from, each stage's enemies in the stage's colour, props, barrels, traps, the chest
/// and a legend. North (+Z, the way the hero sets off) is up.
/// </summary>
public static partial class LevelMap
{
    private const int Margin = 28;
    private const int TitleHeight = 78;
    private const int LegendWidth = 300;
    /// <summary>
    /// The length in pixels aimed at for the map's longer side. The limits on the scale in Draw can
    /// make the real side shorter or longer.
    /// </summary>
    private const float MapLongSide = 940f;

    /// <summary>Scenery boxes with a side longer than this, in metres, are backdrops and do not widen the map.</summary>
    private const float BackdropSide = 30f;

    private static readonly Color Background = new(31, 40, 51, 255);
    private static readonly Color GridMinor = new(38, 48, 61, 255);
    private static readonly Color GridMajor = new(48, 60, 76, 255);
    private static readonly Color Ink = new(24, 26, 32, 255);
    private static readonly Color Paper = new(245, 245, 240, 255);
    private static readonly Color Shadow = new(0, 0, 0, 70);
    private static readonly Color WalkRoute = new(255, 255, 255, 255);
    private static readonly Color JumpRoute = new(255, 224, 102, 255);
    private static readonly Color Wood = new(176, 122, 68, 255);
    private static readonly Color StoneGrey = new(150, 154, 166, 255);
    private static readonly Color BarrelRed = new(200, 54, 44, 255);
    private static readonly Color Gold = new(240, 180, 41, 255);
    private static readonly Color ButtonYellow = new(255, 210, 63, 255);

    /// <summary>Stage colours in order, chosen to stand out from every ground colour; a dark rim keeps them apart from it.</summary>
    internal static readonly Color[] StageColors =
    {
        new(255, 77, 77, 255),
        new(178, 102, 255, 255),
        new(51, 196, 255, 255),
        new(255, 102, 196, 255),
        new(255, 150, 40, 255),
        new(120, 240, 200, 255),
    };

    /// <summary>Writes the map of the level chosen by the options; 0 when written, 2 when the level cannot be read, 1 when the file cannot be written.</summary>
    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        // One broken file stops the map, even when the chosen level is sound: the number is a
        // position in the full list, which a missing entry would shift.
        var (levels, problems) = LevelLoader.LoadAll(options.levelsDir);
        if (problems.Count > 0)
        {
            foreach (var problem in problems) error.WriteLine(problem);
            error.WriteLine("hatchet: the levels above are broken; no map was drawn.");
            return 2;
        }
        // Zero means no level was chosen, and the first is drawn. An empty list ends in the next
        // check, since 1 is more than 0.
        var number = options.level == 0 ? 1 : options.level;
        if (number > levels.Count)
        {
            error.WriteLine($"hatchet: --level {number}: there are only {levels.Count} levels.");
            return 2;
        }
        // raylib would announce every file it writes; the map's own line says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var canvas = Draw(levels[number - 1], number);
        // The caller must have set the map path before calling Run; it is not checked here.
        var path = options.map!;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        // Does nothing when the folder exists. The folder name is null only for a path that is
        // itself a root.
        if (folder != null) Directory.CreateDirectory(folder);
        if (!canvas.SavePng(path))
        {
            error.WriteLine($"hatchet: {path}: the map could not be written.");
            return 1;
        }
        output.WriteLine($"map of level {number} ({levels[number - 1].name}) written to {path}");
        return 0;
    }

    /// <summary>Draws the whole map of <paramref name="level"/>, numbered <paramref name="number"/> in its list.</summary>
    internal static MapCanvas Draw(LevelData level, int number)
    {
        var bold = MapFont.Load(FontLibrary.Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf"), 15);
        var title = MapFont.Load(FontLibrary.Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf"), 28);
        var regular = MapFont.Load(FontLibrary.Find("DejaVu Sans", "DejaVuSans.ttf"), 14);

        var (min, max) = Extent(level);
        var size = max - min;
        // Pixels per metre. An extent of 40 by 94 m gives 940 / 94 = 10 and a map of 400 by 940
        // pixels. A side of 20 m would give 47 and is held at 28 (560 pixels); one of 200 m would
        // give 4.7 and is raised to 6 (1200 pixels). Extent's border makes each side at least 4 m,
        // so the division is never by zero.
        var ppm = Math.Clamp(MapLongSide / MathF.Max(size.X, size.Y), 6f, 28f);
        var mapWidth = (int)MathF.Ceiling(size.X * ppm);
        var mapHeight = (int)MathF.Ceiling(size.Y * ppm);
        var legendHeight = LegendHeight(level);
        var width = Margin + mapWidth + Margin + LegendWidth + Margin;
        // The taller of map and legend sets the height, so a small map still leaves room for its
        // whole legend.
        var height = TitleHeight + Math.Max(mapHeight, legendHeight) + Margin;
        var canvas = new MapCanvas(width, height, Background);
        var view = new View(min, max, ppm, new Vector2(Margin, TitleHeight));

        // Left, top, right and bottom in pixels. Ground that reaches beyond the extent is cut here
        // and would otherwise run into the margins and the legend. The clip must be cleared before
        // the title and legend, which lie outside it.
        canvas.clip = (Margin, TitleHeight, Margin + mapWidth, TitleHeight + mapHeight);
        // From here to the chest, later steps cover earlier ones: the ground hides the grid, and
        // the route and enemies stay readable on top of props and blast circles.
        DrawGrid(canvas, view, mapWidth, mapHeight);
        DrawGround(canvas, level, view);
        DrawDecorations(canvas, level, view);
        if (regular != null) DrawHeights(canvas, level, view, regular);
        DrawTraps(canvas, level, view);
        DrawProps(canvas, level, view);
        DrawBarrels(canvas, level, view);
        DrawRoute(canvas, level, view, bold);
        DrawEnemies(canvas, level, view);
        DrawChest(canvas, level.chest!, view);
        canvas.ClearClip();

        title?.Draw(canvas, $"Level {number}: {level.name}", new Vector2(Margin, 18), Paper);
        var facts = $"{level.stages.Count} stages, {level.stages.Sum(s => s.enemies.Count)} enemies, {level.waypoints.Count} waypoints    north is up, grid 5 m";
        regular?.Draw(canvas, facts, new Vector2(Margin, 52), Dim(Paper));
        DrawLegend(canvas, level, new Vector2(Margin + mapWidth + Margin, TitleHeight), bold, regular);
        return canvas;
    }

    /// <summary>
    /// The ground plane's rectangle that the map covers, in metres (x, z), with a border: everything the hero and the
    /// enemies can reach and the scenery blocks beside it; a backdrop larger than <see cref="BackdropSide"/> is cut at the edge.
    /// </summary>
    private static (Vector2 min, Vector2 max) Extent(LevelData level)
    {
        // The hero's start at the origin is part of the map even when nothing else is near it.
        var points = new List<Vector2> { Vector2.Zero };
        // Walkable ground counts at any size, other ground only up to the limit. Decorations are
        // not counted at all, so one standing far out can be cut off.
        foreach (var g in level.ground.Where(g => g.walkable || MathF.Max(g.size[0], g.size[2]) <= BackdropSide)) points.AddRange(Corners(g.position, g.size[0], g.size[2], g.rotationY));
        points.AddRange(level.waypoints.Select(w => Flat(w.position)));
        points.AddRange(level.stages.SelectMany(s => s.enemies).Select(e => Flat(e.position)));
        points.AddRange(level.props.Select(p => Flat(p.position)));
        // The opposite corners of the square around the blast circle, so the whole reach fits on
        // the map and not just the barrel.
        foreach (var b in level.barrels) points.AddRange(new[] { Flat(b.position) - new Vector2(b.radius), Flat(b.position) + new Vector2(b.radius) });
        foreach (var t in level.traps) points.AddRange(Corners(t.position, t.size[0], t.size[2], t.rotationY).Append(Flat(t.button)));
        if (level.chest != null) points.Add(Flat(level.chest.position));
        // Smallest x and smallest z are taken separately, then 2 m are added all round. Ground 10
        // by 50 m centred on x 0, z 20 spans -5 to 5 and -5 to 45, which becomes -7 to 7 and -7 to
        // 47.
        var min = points.Aggregate(Vector2.Min) - new Vector2(2f);
        var max = points.Aggregate(Vector2.Max) + new Vector2(2f);
        return (min, max);
    }

    private static void DrawGrid(MapCanvas canvas, View view, int mapWidth, int mapHeight)
    {
        var corner = view.origin;
        canvas.FillPolygon(new[] { corner, corner + new Vector2(mapWidth, 0), corner + new Vector2(mapWidth, mapHeight), corner + new Vector2(0, mapHeight) }, new Color(27, 35, 45, 255));
        // Starts at the first multiple of 5 inside the extent, so lines fall on round coordinates
        // and not on the map's edge: from -7, the first is at -5.
        for (var x = MathF.Ceiling(view.min.X / 5f) * 5f; x <= view.max.X; x += 5f)
        {
            // Multiples of 10 get the stronger line. The remainder keeps the sign of x, so -5
            // gives -5, and the absolute value lets negative coordinates pass the same test.
            var major = MathF.Abs(x % 10f) < 0.01f;
            canvas.Line(view.ToPixel(new Vector2(x, view.min.Y)), view.ToPixel(new Vector2(x, view.max.Y)), major ? 1.5f : 1f, major ? GridMajor : GridMinor);
        }
        for (var z = MathF.Ceiling(view.min.Y / 5f) * 5f; z <= view.max.Y; z += 5f)
        {
            var major = MathF.Abs(z % 10f) < 0.01f;
            canvas.Line(view.ToPixel(new Vector2(view.min.X, z)), view.ToPixel(new Vector2(view.max.X, z)), major ? 1.5f : 1f, major ? GridMajor : GridMinor);
        }
    }

    private static void DrawGround(MapCanvas canvas, LevelData level, View view)
    {
        // Needs at least one ground box, because Min and Max throw on an empty list.
        var lowest = level.ground.Min(g => g.position[1]);
        var highest = level.ground.Max(g => g.position[1]);
        // Lower tops first, so a platform lies over the ground it stands above; its shadow falls on what is below.
        foreach (var g in level.ground.OrderBy(g => g.position[1]))
        {
            var corners = Corners(g.position, g.size[0], g.size[2], g.rotationY).Select(view.ToPixel).ToArray();
            // The shadow's offset in pixels follows the box's thickness, held between 0.5 and 4 m.
            // At 10 pixels per metre, a 1 m box gets 1.2 pixels and the thickest 4.8.
            var lift = Math.Clamp(g.size[1], 0.5f, 4f) * view.ppm * 0.12f;
            canvas.FillPolygon(corners.Select(c => c + new Vector2(lift, lift)).ToArray(), Shadow);
            // Height as a fraction of the level's range; a flat level takes the middle, which also
            // avoids dividing by zero. With heights from 0 to 4, a top at 3 gives 0.75 and a shade
            // of 0.8 + 0.225 = 1.025.
            var t = highest > lowest ? (g.position[1] - lowest) / (highest - lowest) : 0.5f;
            var color = MapCanvas.Shade(GroundColor(g.color), 0.8f + 0.3f * t);
            // Scenery is darkened once more and hatched, so it can't be taken for low walkable
            // ground, which is dark too.
            canvas.FillPolygon(corners, g.walkable ? color : MapCanvas.Shade(color, 0.78f), hatch: g.walkable ? 0f : 9f);
            Outline(canvas, corners, 1.5f, MapCanvas.Shade(color, 0.55f));
        }
    }

    /// <summary>The height of each walkable top that has room for it, by its corner nearest the top left of the picture.</summary>
    private static void DrawHeights(MapCanvas canvas, LevelData level, View view, MapFont font)
    {
        // Compares the shorter side in pixels, so the scale decides which boxes are labelled: at
        // 10 pixels per metre it must be longer than 7 m.
        foreach (var g in level.ground.Where(g => g.walkable && MathF.Min(g.size[0], g.size[2]) * view.ppm > 70f))
        {
            var corners = Corners(g.position, g.size[0], g.size[2], g.rotationY).Select(view.ToPixel).ToArray();
            // In pixels the top left has the smallest sum of x and y, which picks the right corner
            // for turned boxes too, whatever order Corners gives.
            var corner = corners.MinBy(c => c.X + c.Y);
            var label = "y " + g.position[1].ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
            font.DrawOutlined(canvas, label, corner + new Vector2(7f, 5f), Ink, MapCanvas.Mix(GroundColor(g.color), Paper, 0.5f));
        }
    }

    private static void DrawDecorations(MapCanvas canvas, LevelData level, View view)
    {
        foreach (var d in level.decorations)
        {
            var at = view.ToPixel(Flat(d.position));
            // At least 3 pixels, so small things stay visible on a large map. Scale 1 at 10 pixels
            // per metre gives 9.
            var r = MathF.Max(3f, 0.9f * d.scale * view.ppm);
            // A kind without a case here is left off the map without any message.
            switch (d.kind)
            {
                case DecorationKind.tree:
                case DecorationKind.pine:
                case DecorationKind.bush:
                    var leaf = d.kind == DecorationKind.pine ? new Color(36, 86, 58, 255) : d.kind == DecorationKind.bush ? new Color(79, 143, 58, 255) : new Color(47, 107, 58, 255);
                    // Applied after the minimum, so a bush can be smaller than 3 pixels: the least
                    // is 1.8.
                    if (d.kind == DecorationKind.bush) r *= 0.6f;
                    // Shadow down and to the right, highlight up and to the left, which matches
                    // the direction of the ground's shadows.
                    canvas.FillCircle(at + new Vector2(r * 0.25f), r, Shadow);
                    canvas.FillCircle(at, r, leaf);
                    canvas.FillCircle(at - new Vector2(r * 0.3f), r * 0.45f, MapCanvas.Shade(leaf, 1.3f));
                    break;
                case DecorationKind.rock:
                    canvas.FillCircle(at, r * 0.8f, new Color(124, 127, 136, 255));
                    canvas.FillCircle(at - new Vector2(r * 0.25f), r * 0.35f, new Color(160, 163, 172, 255));
                    break;
                case DecorationKind.crystal:
                    canvas.FillPolygon(new[] { at + new Vector2(0, -r), at + new Vector2(r * 0.6f, 0), at + new Vector2(0, r), at + new Vector2(-r * 0.6f, 0) }, new Color(127, 214, 255, 255));
                    break;
                case DecorationKind.windmill:
                    canvas.FillCircle(at, r * 0.9f, new Color(120, 96, 80, 255));
                    canvas.Line(at - new Vector2(r * 1.6f, 0), at + new Vector2(r * 1.6f, 0), 3f, new Color(230, 220, 200, 255));
                    canvas.Line(at - new Vector2(0, r * 1.6f), at + new Vector2(0, r * 1.6f), 3f, new Color(230, 220, 200, 255));
                    break;
                case DecorationKind.flag:
                    canvas.Line(at, at - new Vector2(0, r), 2f, Ink);
                    // Pixel y grows downwards, so subtracting r goes up: the pennant hangs from
                    // the top of the pole and points right.
                    canvas.FillPolygon(new[] { at - new Vector2(0, r), at - new Vector2(-r * 0.8f, r * 0.75f), at - new Vector2(0, r * 0.5f) }, new Color(230, 60, 60, 255));
                    break;
            }
        }
    }

    private static void DrawTraps(MapCanvas canvas, LevelData level, View view)
    {
        foreach (var t in level.traps)
        {
            var corners = Corners(t.position, t.size[0], t.size[2], t.rotationY).Select(view.ToPixel).ToArray();
            // A trap that is not spikes is drawn as a bridge, so a new kind would look like one
            // until it gets its own branch.
            var spikes = t.kind == Traps.TrapTypes.spikes;
            canvas.FillPolygon(corners, spikes ? StoneGrey : Wood, hatch: spikes ? 6f : 10f);
            Outline(canvas, corners, 2f, Ink);
            var centre = view.ToPixel(Flat(t.position));
            var button = view.ToPixel(Flat(t.button));
            // Ties each button to its trap, which matters when several traps stand close together.
            // The button is drawn afterwards and covers the end of the line.
            canvas.DashedLine(centre, button, 1.5f, 4f, ButtonYellow);
            Square(canvas, button, 6f, 0f, ButtonYellow);
        }
    }

    private static void DrawProps(MapCanvas canvas, LevelData level, View view)
    {
        foreach (var p in level.props)
        {
            var at = view.ToPixel(Flat(p.position));
            var yaw = p.rotationY * MathF.PI / 180f;
            switch (p.kind)
            {
                case PropKind.crate:
                    // Half the side, in pixels: 4.5 for scale 1 at 10 pixels per metre, and not
                    // below 4.
                    Square(canvas, at, MathF.Max(4f, 0.45f * p.scale * view.ppm), yaw, Wood);
                    break;
                case PropKind.fence:
                    // Built in metres through Corners, because a fence is long and thin and Square
                    // draws only equal sides. It has no minimum size.
                    var corners = Corners(p.position, 2.06f * p.scale, 0.25f * p.scale, p.rotationY).Select(view.ToPixel).ToArray();
                    canvas.FillPolygon(corners, new Color(240, 226, 196, 255));
                    Outline(canvas, corners, 1.5f, Ink);
                    break;
                // Kinds other than crate and fence share this rimmed grey disc, the one the legend
                // calls a statue.
                default:
                    canvas.FillCircle(at, MathF.Max(4f, 0.45f * p.scale * view.ppm) + 1.5f, Ink);
                    canvas.FillCircle(at, MathF.Max(4f, 0.45f * p.scale * view.ppm), StoneGrey);
                    break;
            }
        }
    }

    private static void DrawBarrels(MapCanvas canvas, LevelData level, View view)
    {
        foreach (var b in level.barrels)
        {
            var at = view.ToPixel(Flat(b.position));
            // The blast reach is drawn to scale, while the barrel itself has a minimum of 5
            // pixels. The low alpha keeps the ground and props below visible.
            canvas.FillCircle(at, b.radius * view.ppm, Translucent(BarrelRed, 45));
            canvas.StrokeCircle(at, b.radius * view.ppm, 1.5f, Translucent(BarrelRed, 160));
            var r = MathF.Max(5f, 0.4f * view.ppm);
            canvas.FillCircle(at, r + 1.5f, Ink);
            canvas.FillCircle(at, r, BarrelRed);
            canvas.StrokeCircle(at, r * 0.55f, 1.5f, MapCanvas.Shade(BarrelRed, 0.6f));
        }
    }

    private static void DrawRoute(MapCanvas canvas, LevelData level, View view, MapFont? font)
    {
        // The start is put in front of the waypoints, so points[i] is waypoints[i - 1] for i from
        // 1; the jump test below relies on this shift.
        var points = new List<Vector2> { Vector2.Zero };
        points.AddRange(level.waypoints.Select(w => Flat(w.position)));
        if (level.chest != null) points.Add(Flat(level.chest.position));
        // The hero walks from the start and after each stop; he leaves a "jump" point in the air.
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = view.ToPixel(points[i]);
            var b = view.ToPixel(points[i + 1]);
            // The point a leg leaves decides its style. For the waypoints stop, jump, stop and
            // then the chest, only the leg from the second waypoint to the third is dashed; the
            // first leg leaves the start and is a walk.
            var jump = i >= 1 && level.waypoints[i - 1].type == LevelPoints.PoitnType.jump;
            canvas.Line(a, b, 6f, Ink);
            if (jump) canvas.DashedLine(a, b, 3.5f, 8f, JumpRoute);
            else canvas.Line(a, b, 3.5f, WalkRoute);
        }
        // Stops are left out here because they get the larger numbered markers below.
        foreach (var w in level.waypoints.Where(w => w.type != LevelPoints.PoitnType.stop))
        {
            var at = view.ToPixel(Flat(w.position));
            canvas.FillCircle(at, 6.5f, Ink);
            canvas.FillCircle(at, 4.5f, w.type == LevelPoints.PoitnType.jump ? JumpRoute : WalkRoute);
        }
        // The start is stand 0 and the n-th stop is stand n, so the index serves both as stage
        // colour and, plus one, as the printed number. Drawn last, the markers cover the ends of
        // the route lines.
        var stands = new List<Vector2> { Vector2.Zero };
        stands.AddRange(level.waypoints.Where(w => w.type == LevelPoints.PoitnType.stop).Select(w => Flat(w.position)));
        for (var s = 0; s < stands.Count; s++) StandMarker(canvas, view.ToPixel(stands[s]), s, font);
    }

    private static void StandMarker(MapCanvas canvas, Vector2 at, int stage, MapFont? font)
    {
        canvas.FillCircle(at + new Vector2(2f), 13f, Shadow);
        canvas.FillCircle(at, 13f, Paper);
        canvas.FillCircle(at, 10.5f, StageColor(stage));
        // The marker is complete without its number; the legend passes null on purpose to get a
        // plain one.
        if (font == null) return;
        var label = (stage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Moves the text left by half its measured width to centre it, and up by a share of the
        // font size: 9.3 pixels for size 15.
        font.Draw(canvas, label, at - new Vector2(font.Measure(label) / 2f, font.size * 0.62f), Ink);
    }

    private static void DrawEnemies(MapCanvas canvas, LevelData level, View view)
    {
        for (var s = 0; s < level.stages.Count; s++)
        {
            var color = StageColor(s);
            // The mark grows with the scale but is at least 6 pixels: 0.42 m at 10 pixels per
            // metre would be only 4.2.
            foreach (var e in level.stages[s].enemies) EnemyMark(canvas, view.ToPixel(Flat(e.position)), MathF.Max(6f, 0.42f * view.ppm), e.rotationY, e.type == Enemy.EnemyType.shield, e.helmet, color);
        }
    }

    /// <summary>A sword fighter is a disc, a shield fighter a square; a tick shows the heading, a dark dot a helmet.</summary>
    private static void EnemyMark(MapCanvas canvas, Vector2 at, float r, float rotationY, bool shield, bool helmet, Color color)
    {
        var yaw = rotationY * MathF.PI / 180f;
        // Heading 0 points to +Z, which is up, hence the minus before the cosine; 90 degrees gives
        // (1, 0), to the right.
        var facing = new Vector2(MathF.Sin(yaw), -MathF.Cos(yaw));
        // The tick starts at the centre and is drawn before the body, which hides its inner part.
        // The dark line is slightly longer than the coloured one, so its tip has a rim as well:
        // 10.85 against 10.15 pixels for a radius of 7.
        canvas.Line(at, at + facing * r * 1.55f, 4.5f, Ink);
        canvas.Line(at, at + facing * r * 1.45f, 2f, color);
        if (shield)
        {
            // The square turns with the heading, so its front side stays at right angles to the
            // tick.
            Square(canvas, at, r + 1.5f, yaw, Ink);
            Square(canvas, at, r - 0.5f, yaw, color);
        }
        else
        {
            canvas.FillCircle(at, r + 2f, Ink);
            canvas.FillCircle(at, r, color);
        }
        if (helmet) canvas.FillCircle(at, r * 0.42f, Ink);
    }

    private static void DrawChest(MapCanvas canvas, ChestEntry chest, View view)
    {
        // Corners works in metres, so the least size of 16 by 11 pixels is divided by the scale.
        // At 10 pixels per metre the width is 1.6 m instead of 0.9; at 28 the real 0.9 m is larger
        // and is used.
        var corners = Corners(chest.position, MathF.Max(0.9f, 16f / view.ppm), MathF.Max(0.58f, 11f / view.ppm), chest.rotationY).Select(view.ToPixel).ToArray();
        canvas.FillPolygon(corners.Select(c => c + new Vector2(2f)).ToArray(), Shadow);
        canvas.FillPolygon(corners, Gold);
        Outline(canvas, corners, 2.5f, new Color(92, 58, 24, 255));
        // Corners 0 and 3 are the ends of one short side, 1 and 2 of the other, so this line runs
        // lengthwise through the middle. It depends on the order Corners returns.
        canvas.Line((corners[0] + corners[3]) / 2f, (corners[1] + corners[2]) / 2f, 2f, new Color(92, 58, 24, 255));
    }

    /// <summary>
    /// Works in pixels: half is half the side and yaw is in radians. With y pointing down, the x
    /// axis (cos, sin) turns the same way as the boxes from Corners do on the map.
    /// </summary>
    private static void Square(MapCanvas canvas, Vector2 at, float half, float yaw, Color color)
    {
        var (sin, cos) = MathF.SinCos(yaw);
        var x = new Vector2(cos, sin) * half;
        var y = new Vector2(-sin, cos) * half;
        canvas.FillPolygon(new[] { at - x - y, at + x - y, at + x + y, at - x + y }, color);
    }

    private static void Outline(MapCanvas canvas, Vector2[] corners, float thickness, Color color)
    {
        // The remainder joins the last corner back to the first. Corners must be in order round
        // the shape, or the lines would cross it.
        for (var i = 0; i < corners.Length; i++) canvas.Line(corners[i], corners[(i + 1) % corners.Length], thickness, color);
    }

    /// <summary>
    /// Colours repeat when they run out: with six in the list, the seventh stage (index 6) takes
    /// the first again.
    /// </summary>
    internal static Color StageColor(int stage) => StageColors[stage % StageColors.Length];

    private static Color GroundColor(string name)
    {
        // A name from the palette wins; anything else is read as a hex colour. The platform's
        // colour type is then converted, because Color in this class is raylib's.
        var c = GroundPalette.Colors.TryGetValue(name, out var named) ? named : Hatchet.Platform.Rendering.Color.FromHex(name);
        return c.ToRaylib();
    }

    /// <summary>
    /// Returns a changed copy; the shared colour passed in keeps its own alpha.
    /// </summary>
    private static Color Translucent(Color c, byte alpha) => c with { A = alpha };

    private static Color Dim(Color c) => MapCanvas.Mix(c, Background, 0.35f);

    /// <summary>
    /// Drops the height and keeps x and z, so the array needs at least three values.
    /// </summary>
    private static Vector2 Flat(float[] p) => new(p[0], p[2]);

    /// <summary>The four corners, on the ground plane, of a box of <paramref name="width"/> by <paramref name="depth"/> turned by <paramref name="rotationY"/> degrees.</summary>
    private static Vector2[] Corners(float[] centre, float width, float depth, float rotationY)
    {
        var turn = Quaternion.CreateFromYawPitchRoll(rotationY * MathF.PI / 180f, 0f, 0f);
        var c = new Vector3(centre[0], 0f, centre[2]);
        // The order goes round the box, which the fills, Outline and DrawChest need. Width 4 and
        // depth 2 around x 0, z 10 without a turn give (-2, 9), (2, 9), (2, 11), (-2, 11).
        return new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) }
            .Select(k => c + Vector3.Transform(new Vector3(k.Item1 * width / 2f, 0f, k.Item2 * depth / 2f), turn))
            .Select(v => new Vector2(v.X, v.Z))
            .ToArray();
    }

    /// <summary>From metres on the ground plane to pixels: x to the right, z up the picture.</summary>
    private readonly record struct View(Vector2 min, Vector2 max, float ppm, Vector2 origin)
    {
        /// <summary>
        /// The extent's smallest x and largest z land on origin, the map's top left. With min (-7,
        /// -7), max (7, 47), 10 pixels per metre and origin (28, 78), the start (0, 0) lands on
        /// (98, 548).
        /// </summary>
        public Vector2 ToPixel(Vector2 p) => origin + new Vector2(p.X - min.X, max.Y - p.Y) * ppm;
    }
}
