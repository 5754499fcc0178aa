using System;
using System.Collections.Generic;
using Hatchet.Desktop.Autoplay;
using Hatchet.Desktop.Render;
using Hatchet.Desktop.Window;
using Hatchet.Game;
using Raylib_cs;

namespace Hatchet.Desktop.Bench;

/// <summary>
/// Shows that leaving out what the level's solids hide changes no pixel: the bot plays every built-in level (and the
/// crowded level 11), and every so often the same frame is drawn twice in the window, with hidden objects left out
/// and with everything drawn, and the two pictures are compared pixel for pixel. A lone pixel through which the whole
/// picture shows a hidden thing in the midst of a face is a hole in that face, counted apart.
/// </summary>
public static class OcclusionBench
{
    private const int Frames = 1500;
    private const int CompareEvery = 25;
    private const float FrameSeconds = 1f / 60f;

    public static IEnumerable<(string name, double value, string unit)> Run()
    {
        if (!GameWindow.HasDisplay()) throw new InvalidOperationException("The occlusion check needs a display.");
        var builtIn = GameSetup.BuiltIn();
        var setups = new List<GameSetup>();
        for (var level = 1; level <= builtIn.levels.Count; level++) setups.Add(builtIn with { loadLevel = level });
        setups.Add(PlayBench.Crowded(builtIn with { loadLevel = PlayBench.Level }));
        var compared = 0;
        var unsettled = 0;
        var verbose = Environment.GetEnvironmentVariable(Benchmarks.VerboseVariable) == "1";
        var differing = 0L;
        var holes = 0L;
        var hidden = 0L;
        var objects = 0L;
        GameWindow.OpenWindow(new WindowOptions { resizable = false, title = "Hatchet occlusion check" });
        try
        {
            Raylib.SetTargetFPS(0);
            using var renderer = new SceneRenderer(null);
            foreach (var setup in setups)
            {
                var engine = PlayBench.Start(setup, seed: 1);
                var bot = new AutoplayBot(BotKind.player, null, _ => { });
                for (var frame = 0; frame < Frames; frame++)
                {
                    engine.screen.width = Raylib.GetScreenWidth();
                    engine.screen.height = Raylib.GetScreenHeight();
                    bot.BeforeFrame(engine);
                    if (frame % CompareEvery != CompareEvery - 1)
                    {
                        engine.Frame(FrameSeconds);
                        continue;
                    }
                    engine.Frame(FrameSeconds, () =>
                    {
                        // Drawn whole before and after: the comparison counts only where those two agree.
                        var before = Picture(engine, renderer, hide: false);
                        var culled = Picture(engine, renderer, hide: true);
                        hidden += renderer.hiddenCount;
                        var after = Picture(engine, renderer, hide: false);
                        objects += renderer.drawCount;
                        if (Differing(before, after) == (0, 0))
                        {
                            var (changed, inHoles) = Differing(culled, before);
                            if ((changed > 0 || inHoles > 0) && verbose) Console.WriteLine($"occlusion: level {setup.loadLevel}{(setup.levels == builtIn.levels ? "" : " crowded")} frame {frame}: {changed} pixels changed, {inHoles} in holes of a solid");
                            differing += changed;
                            holes += inHoles;
                            compared++;
                        }
                        else
                        {
                            unsettled++;
                        }
                        Raylib.UnloadImage(before);
                        Raylib.UnloadImage(culled);
                        Raylib.UnloadImage(after);
                    });
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        yield return ("occlusion_frames_compared", compared, "count");
        yield return ("occlusion_frames_unsettled", unsettled, "count");
        yield return ("occlusion_pixels_changed", differing, "count");
        yield return ("occlusion_hole_pixels", holes, "count");
        yield return ("occlusion_hidden_share", objects == 0 ? 0 : (double)hidden / objects, "of draws");
    }

    private static Image Picture(Hatchet.Platform.Engine engine, SceneRenderer renderer, bool hide)
    {
        renderer.hideOccluded = hide;
        renderer.Prepare(engine);
        Raylib.BeginDrawing();
        renderer.Draw(engine);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        renderer.hideOccluded = true;
        return image;
    }

    /// <summary>
    /// The pixels where <paramref name="culled"/> differs from <paramref name="whole"/>, and apart from them those that
    /// are holes in a solid: a lone pixel of the whole picture in the midst of a face that both pictures otherwise
    /// show in one colour, where the culled picture shows that colour too. Software GL leaves such one-pixel cracks in
    /// large faces, and whatever stands behind the face shows through them; leaving it out mends the picture.
    /// </summary>
    private static unsafe (long changed, long holes) Differing(Image culled, Image whole)
    {
        if (culled.Width != whole.Width || culled.Height != whole.Height) return ((long)culled.Width * culled.Height, 0);
        var width = culled.Width;
        var height = culled.Height;
        var pc = new ReadOnlySpan<uint>(culled.Data, width * height);
        var pw = new ReadOnlySpan<uint>(whole.Data, width * height);
        var changed = 0L;
        var holes = 0L;
        for (var i = 0; i < pc.Length; i++)
        {
            if (pc[i] == pw[i]) continue;
            if (IsHole(pc, pw, i % width, i / width, width, height)) holes++;
            else changed++;
        }
        return (changed, holes);
    }

    internal static bool IsHole(ReadOnlySpan<uint> culled, ReadOnlySpan<uint> whole, int x, int y, int width, int height)
    {
        if (x == 0 || y == 0 || x == width - 1 || y == height - 1) return false;
        var face = culled[y * width + x];
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0) continue;
                var at = (y + dy) * width + x + dx;
                if (culled[at] != face || whole[at] != face) return false;
            }
        }
        return true;
    }
}
