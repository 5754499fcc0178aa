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
/// and with everything drawn, and the two pictures are compared pixel for pixel.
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
                        if (Differing(before, after) == 0)
                        {
                            var changed = Differing(culled, before);
                            if (changed > 0 && verbose) Console.WriteLine($"occlusion: level {setup.loadLevel}{(setup.levels == builtIn.levels ? "" : " crowded")} frame {frame}: {changed} pixels changed");
                            differing += changed;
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

    private static unsafe long Differing(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return (long)a.Width * a.Height;
        var pixels = a.Width * a.Height;
        var pa = new ReadOnlySpan<uint>(a.Data, pixels);
        var pb = new ReadOnlySpan<uint>(b.Data, pixels);
        var count = 0L;
        for (var i = 0; i < pixels; i++)
        {
            if (pa[i] != pb[i]) count++;
        }
        return count;
    }
}
