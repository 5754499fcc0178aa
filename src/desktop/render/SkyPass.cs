/*
 * Paints the sky by covering the window with one rectangle whose pixels the sky shader colours.
 * The constructor compiles the shader and looks up its uniform locations once, so it needs an open
 * window; Draw then sends colours, size and camera before it turns the shader on. Dispose unloads
 * the shader, after which neither Draw nor a copy taken from gpuShader may be used.
 */
using System;
using System.Numerics;
using Hatchet.Platform.Rendering;
using Raylib_cs;
using PlatformColor = Hatchet.Platform.Rendering.Color;

namespace Hatchet.Desktop.Render;

/// <summary>The sky: a full-screen three-colour gradient drawn before the scene, which then draws over it.</summary>
internal sealed class SkyPass : IDisposable
{
    private readonly Shader shader;
    private readonly int topLoc, horizonLoc, bottomLoc, resolutionLoc, inverseLoc, cameraLoc, domeLoc;

    public SkyPass()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The sky shader did not compile; see the GL log above.");
        topLoc = Raylib.GetShaderLocation(shader, "skyTop");
        horizonLoc = Raylib.GetShaderLocation(shader, "skyHorizon");
        bottomLoc = Raylib.GetShaderLocation(shader, "skyBottom");
        resolutionLoc = Raylib.GetShaderLocation(shader, "resolution");
        inverseLoc = Raylib.GetShaderLocation(shader, "inverseViewProjection");
        cameraLoc = Raylib.GetShaderLocation(shader, "cameraPosition");
        domeLoc = Raylib.GetShaderLocation(shader, "dome");
    }

    public Shader gpuShader => shader;

    public void Draw(RenderSettings settings, Camera? camera)
    {
        var sky = settings.skybox;
        // Fallbacks chain: a missing horizon takes the fog colour, and a missing top or bottom
        // takes the horizon, so with no skybox the whole sky is plain fog colour.
        var horizon = Pick(sky, RenderSettings.SkyHorizonColor, settings.fogColor);
        Raylib.SetShaderValue(shader, topLoc, Pick(sky, RenderSettings.SkyTopColor, horizon).ToRgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, horizonLoc, horizon.ToRgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, bottomLoc, Pick(sky, RenderSettings.SkyBottomColor, horizon).ToRgb(), ShaderUniformDataType.Vec3);
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        // The shader divides gl_FragCoord by this, which counts framebuffer pixels, hence the
        // render size here and the screen size for the rectangle below.
        Raylib.SetShaderValue(shader, resolutionLoc, new Vector2(width, height), ShaderUniformDataType.Vec2);
        if (camera != null)
        {
            // System.Numerics multiplies row vectors, so view comes before projection; the shader
            // multiplies column vectors, so the inverse is transposed on upload.
            Matrix4x4.Invert(camera.worldToCameraMatrix * camera.projectionMatrix, out var inverse);
            Raylib.SetShaderValueMatrix(shader, inverseLoc, Matrix4x4.Transpose(inverse));
            Raylib.SetShaderValue(shader, cameraLoc, camera.transform.position, ShaderUniformDataType.Vec3);
        }
        // With 0 the shader takes its screen-height branch and ignores the matrix and camera
        // position, which may then stay unset.
        Raylib.SetShaderValue(shader, domeLoc, camera != null ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);

    private static PlatformColor Pick(Hatchet.Platform.Rendering.Material? sky, string name, PlatformColor otherwise) =>
        sky != null && sky.HasColor(name) ? sky.GetColor(name) : otherwise;
}
