/*
 * Builds a fixed test scene, renders it in a real window and reports two frame times. Run creates
 * the engine, has it build the scene through Build (which calls BuildHud for the canvas), opens
 * the window, then draws warm-up and measured frames in one loop. The measured times go into a
 * list that is sorted before Percentile reads it, since Percentile relies on that order.
 * CameraDolly moves the view while the loop runs. Run is an iterator, so nothing happens until its
 * result is enumerated, and enumerating it again runs the whole benchmark again.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Hatchet.Desktop.Render;
using Hatchet.Desktop.Window;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Services;
using Hatchet.Platform.Ui;
using Raylib_cs;
using Color = Hatchet.Platform.Rendering.Color;
using Image = Hatchet.Platform.Ui.Image;
using Material = Hatchet.Platform.Rendering.Material;
using Mesh = Hatchet.Platform.Rendering.Mesh;

namespace Hatchet.Desktop.Bench;

/// <summary>
/// Frame time of 300 lit, fogged low-poly meshes (drawn one by one, not merged) on a ground with the sky and a HUD-like
/// canvas, in a 540 × 960 window with an uncapped frame rate, while the camera moves along the scene.
/// </summary>
public static class RenderBench
{
    private const int MeshCount = 300;
    /// <summary>
    /// These frames are drawn like the others but not sampled, which keeps the one-time costs of
    /// the first frames out of the percentiles.
    /// </summary>
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 400;

    /// <summary>Opens a window (a display is needed) and returns the median and 95th percentile frame time in ms.</summary>
    public static IEnumerable<(string name, double value, string unit)> Run()
    {
        // Because this is an iterator, the exception surfaces at the first step of the enumeration
        // and not at the call to Run.
        if (!GameWindow.HasDisplay()) throw new InvalidOperationException("The render benchmark needs a display (DISPLAY or WAYLAND_DISPLAY).");
        var engine = new Engine(EngineServices.Recording(BenchSamples.FreshDataDir()), seed: 7);
        engine.LoadFirstScene(Build);
        var samples = new List<double>(MeasuredFrames);

        // The window the game would open here, anti-aliasing included.
        GameWindow.OpenWindow(new WindowOptions { resizable = false, title = "Hatchet render benchmark" });
        try
        {
            // Zero removes raylib's frame limit; with a limit, EndDrawing would wait and the
            // samples would show the wait instead of the work.
            Raylib.SetTargetFPS(0);
            // Declared inside the try, so it is disposed before the finally block closes the
            // window; its resources are released while the window still exists.
            using var renderer = new SceneRenderer(null);
            // The canvas is laid out for the size the window really got, so this has to follow
            // OpenWindow and precede the first frame.
            engine.screen.width = Raylib.GetScreenWidth();
            engine.screen.height = Raylib.GetScreenHeight();
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalMilliseconds;
            for (var frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
            {
                Raylib.BeginDrawing();
                // The step handed to the engine is a constant, whatever the frame really took, so
                // a slow machine gets the same steps as a fast one.
                engine.Frame(1f / 60f, () => renderer.Draw(engine, false));
                Raylib.EndDrawing();
                // Read after EndDrawing, so a sample runs from the end of one frame to the end of
                // the next and includes presenting the picture. Frames 0 to 59 only move last
                // forward; frames 60 to 459 give the 400 samples.
                var now = clock.Elapsed.TotalMilliseconds;
                if (frame >= WarmUpFrames) samples.Add(now - last);
                last = now;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        samples.Sort();
        yield return ("render300_ms_median", Math.Round(Percentile(samples, 0.5), 2), "ms");
        yield return ("render300_ms_p95", Math.Round(Percentile(samples, 0.95), 2), "ms");
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending list: the result is a measured value, not an
    /// interpolated one. With 400 samples, 0.5 gives index 199 and 0.95 gives index 379.
    /// </summary>
    private static double Percentile(List<double> sorted, double fraction)
    {
        // Must come before the clamp, which would throw for an empty list because its upper bound
        // would be -1.
        if (sorted.Count == 0) return double.NaN;
        var index = (int)Math.Ceiling(fraction * sorted.Count) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Count - 1)];
    }

    private static void Build(Scene scene)
    {
        var engine = scene.engine;
        var settings = engine.renderSettings;
        settings.fogColor = Color.FromHex("#ffd9b3");
        // The horizon takes the fog colour, so distant meshes fade into the sky without a visible
        // edge.
        settings.skybox.SetColor(RenderSettings.SkyHorizonColor, settings.fogColor);
        settings.fogStartDistance = 15f;
        settings.fogEndDistance = 90f;

        var ground = scene.Create("Ground");
        var groundRenderer = ground.Add<MeshRenderer>();
        groundRenderer.mesh = Mesh.Plane(200f, 400f);
        groundRenderer.sharedMaterial = new Material("Ground", Color.FromHex("#7ccf5a"));
        groundRenderer.isStatic = true;

        var shapes = new[]
        {
            Mesh.Box(1f, 1f, 1f), Mesh.Sphere(0.5f, 8, 6), Mesh.Capsule(0.4f, 1.6f, 8, 2), Mesh.Cylinder(0.5f, 1f, 8), Mesh.Cone(0.6f, 1.2f, 8),
        };
        var palette = new[] { "#e04a3a", "#3a8de0", "#f2c12e", "#9b59b6", "#2ecc71", "#e67e22" };
        var materials = Array.ConvertAll(palette, hex => new Material(hex, Color.FromHex(hex)));
        // Each mesh draws x, then height, then angle from this one generator; adding or reordering
        // a draw changes the layout of the meshes after it and makes results hard to compare with
        // earlier ones.
        var random = engine.random;
        // Spread over a wedge in front of the camera, so every mesh is drawn, the far ones deep in the fog.
        for (var i = 0; i < MeshCount; i++)
        {
            var obj = scene.Create($"Mesh {i}");
            // Depth grows by 0.2 per mesh, from 6 to 65.8. The sideways range below scales with
            // it: 1.5 to either side at the front, about 16.5 at the back.
            var z = 6f + 60f * i / MeshCount;
            obj.transform.position = new Vector3(random.Range(-0.25f, 0.25f) * z, random.Range(0.5f, 2.5f), z);
            obj.transform.eulerAngles = new Vector3(0f, random.Range(0f, 360f), 0f);
            var renderer = obj.Add<MeshRenderer>();
            // Five shapes and six materials share no common factor, so all 30 pairings occur, ten
            // times each over 300 meshes, and neighbours differ in both. Mesh 7 is a capsule in
            // the second colour.
            renderer.mesh = shapes[i % shapes.Length];
            renderer.sharedMaterial = materials[i % materials.Length];
        }

        var camera = scene.Create("Camera");
        camera.tag = Camera.MainCameraTag;
        camera.Add<Camera>();
        camera.Add<CameraDolly>();

        BuildHud(scene);
    }

    private static void BuildHud(Scene scene)
    {
        var canvas = scene.Create("Canvas");
        canvas.Add<Canvas>();
        // Creates a child with a UiRect and places it. The rectangle is returned so that callers
        // can add the visible component to its sceneObject or use that object as a parent, as the
        // coin panel does.
        UiRect Element(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var rect = scene.Create(name, parent).Add<UiRect>();
            rect.Anchor(anchor, position, size);
            return rect;
        }
        var level = Element("Level", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(700f, 140f)).sceneObject.Add<Label>();
        level.text = "LEVEL 12";
        level.fontSize = 96f;
        level.shadowColor = new Color(0f, 0f, 0f, 0.35f);
        var coins = Element("Coins", canvas, new Vector2(1f, 0f), new Vector2(-40f, 220f), new Vector2(330f, 110f));
        var panel = coins.sceneObject.Add<Image>();
        panel.color = new Color(0f, 0f, 0f, 0.35f);
        // Half the panel's height of 110, which rounds its ends into half circles; the icon's 40
        // on a side of 80 makes a disc in the same way.
        panel.cornerRadius = 55f;
        var icon = Element("Coin icon", coins.sceneObject, new Vector2(0f, 0.5f), new Vector2(15f, 0f), new Vector2(80f, 80f)).sceneObject.Add<Image>();
        icon.color = Color.FromHex("#ffd23f");
        icon.cornerRadius = 40f;
        var money = Element("Money", coins.sceneObject, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(200f, 100f)).sceneObject.Add<Label>();
        money.text = "1250";
        money.fontSize = 72f;
        money.alignment = Label.Alignment.Right;
        var hint = Element("Hint", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(900f, 140f)).sceneObject.Add<Label>();
        hint.text = "TAP TO THROW";
        hint.fontSize = 88f;
        var cover = Element("Cover", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        cover.FillParent();
        var fade = cover.sceneObject.Add<FadeGroup>();
        // Over the black image added below, this gives a see-through layer across the whole
        // canvas, so the frame time includes blending over the full screen.
        fade.alpha = 0.25f;
        fade.blocksRaycasts = false;
        cover.sceneObject.Add<Image>().color = Color.black;
    }

    /// <summary>Sways the camera a little in front of the meshes, so the view changes every frame.</summary>
    private sealed class CameraDolly : Behaviour
    {
        protected override void OnFrame()
        {
            // x stays within 0.5 of the centre and z between -4 and 0, so the camera remains at
            // least 6 in front of the nearest mesh.
            transform.position = new Vector3(MathF.Sin(Time.time) * 0.5f, 3f, MathF.Sin(Time.time * 0.5f) * 2f - 2f);
            // Tipped down a little (positive pitch looks down) and swaying from side to side.
            transform.eulerAngles = new Vector3(12f, MathF.Sin(Time.time * 0.7f) * 2f, 0f);
        }
    }
}
