using System;
using System.Collections.Generic;
using Hatchet.Platform;
using Raylib_cs;

namespace Hatchet.Desktop.Render;

/// <summary>
/// Draws one frame of an engine's scene: the sky gradient, the 3D scene through the main camera, then the UI.
/// Made after the window opens (it loads shaders and fonts) and called from inside <see cref="Engine.Frame"/>.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new();
    private readonly FontLibrary fonts;
    private readonly SkyPass sky;
    private readonly WorldPass world;
    private readonly UiPass ui;
    private readonly OutlinePass outlines = new();
    private readonly ShadowPass shadows = new();
    private readonly PanelPass panel;
    private readonly Action drawShadows;
    private int preparedFrame = -1;

    public SceneRenderer(string? fontPath, FontAtlases? preparedFonts = null)
    {
        fonts = new FontLibrary(fontPath, preparedFonts);
        sky = new SkyPass();
        world = new WorldPass(meshes, textures);
        ui = new UiPass(textures, fonts);
        panel = new PanelPass(fonts);
        drawShadows = shadows.Draw;
    }

    public int drawCount => world.drawCount;

    /// <summary>Vertices the world's draws sent last frame.</summary>
    public int vertexCount => world.vertexCount;

    /// <summary>Whether what the level's solids hide is left out; see <see cref="WorldPass.hideOccluded"/>.</summary>
    public bool hideOccluded
    {
        get => world.hideOccluded;
        set => world.hideOccluded = value;
    }

    /// <summary>Objects the last prepared frame left out as hidden.</summary>
    public int hiddenCount => world.hiddenCount;

    /// <summary>Rigs drawn last frame and the draws they took.</summary>
    public (int rigs, int draws) rigFigures => world.rigFigures;

    /// <summary>When set, each frame's draw calls are kept for a bare replay (the frame benchmark).</summary>
    public BareReplay? capture
    {
        get => world.capture;
        set
        {
            world.capture = value;
            shadows.capture = value;
        }
    }

    /// <summary>
    /// Works out what the next <see cref="Draw"/> will draw, on the CPU alone, so that it can run while the frame
    /// before is still rasterising; <see cref="Draw"/> calls it itself when it has not run this frame.
    /// </summary>
    public void Prepare(Engine engine)
    {
        var camera = engine.mainCamera;
        if (camera != null)
        {
            world.Prepare(engine, camera);
            shadows.Prepare(engine, camera, world.occlusion);
        }
        preparedFrame = engine.time.frameCount;
    }

    /// <summary>Draws the frame; <paramref name="showColliders"/> adds the physics debug view over the scene.</summary>
    public void Draw(Engine engine, bool showColliders = false)
    {
        if (preparedFrame != engine.time.frameCount) Prepare(engine);
        var settings = engine.renderSettings;
        Raylib.ClearBackground(settings.fogColor.ToRaylib());
        world.capture?.Begin(settings.fogColor.ToRaylib(), sky.gpuShader);
        var camera = engine.mainCamera;
        sky.Draw(settings, camera);
        // Shadows lie on the opaque ground, under smoke, flames and the other see-through effects.
        if (camera != null) world.Draw(engine, camera, drawShadows);
        if (camera != null && showColliders) outlines.Draw(engine, camera);
        ui.Draw(engine);
        world.EndFrame();
        meshes.EndFrame();
        textures.EndFrame();
    }

    /// <summary>Lays the panel of level problems over the frame just drawn; nothing when there are none.</summary>
    public void DrawPanel(IReadOnlyList<string> problems) => panel.Draw(problems);

    public void Dispose()
    {
        world.Dispose();
        sky.Dispose();
        fonts.Dispose();
        meshes.Clear();
        textures.Clear();
    }
}
