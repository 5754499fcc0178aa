using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;

namespace Hatchet.Desktop.Render;

/// <summary>
/// The draw calls of one drawn frame, kept so that the frame benchmark can send exactly them again with nothing of
/// the game around: the same meshes, shaders, colours, textures and matrices straight to raylib, the blob shadows'
/// triangles where they came, transparent draws without depth writes, the sky as one full-screen quad with its
/// shader. The yardstick of what the game's frame adds.
/// </summary>
internal sealed class BareReplay
{
    private readonly List<Draw> draws = new();
    private readonly List<(Vector3 at, byte alpha)> shadow = new();
    private int shadowAt = -1;
    private int transparentAt = -1;
    private Matrix4x4 projection;
    private Matrix4x4 view;
    private float fieldOfView;
    private Color clear;
    private Shader sky;

    private readonly record struct Draw(Mesh gpu, Material material, Color color, Texture2D texture, Matrix4x4 transform, bool mirrored, float[]? rows, int rowsLoc, int rowCount);

    public int drawCount => draws.Count;

    public void Begin(Color clearColor, Shader skyShader)
    {
        draws.Clear();
        shadow.Clear();
        shadowAt = -1;
        transparentAt = -1;
        clear = clearColor;
        sky = skyShader;
    }

    public void Camera(Matrix4x4 projectionMatrix, Matrix4x4 viewMatrix, float fovDegrees)
    {
        projection = projectionMatrix;
        view = viewMatrix;
        fieldOfView = fovDegrees;
    }

    public void Add(Mesh gpu, Material material, Color color, Texture2D texture, Matrix4x4 transform, bool mirrored, float[]? rows, int rowsLoc, int rowCount) =>
        draws.Add(new Draw(gpu, material, color, texture, transform, mirrored, rows, rowsLoc, rowCount));

    /// <summary>The blob shadows' batch, one vertex at a time; it comes after the opaque draws.</summary>
    public void ShadowVertex(Vector3 at, byte alpha)
    {
        if (shadowAt < 0) shadowAt = draws.Count;
        shadow.Add((at, alpha));
    }

    /// <summary>The draws from here on are transparent: they do not write depth.</summary>
    public void BeginTransparent() => transparentAt = draws.Count;

    /// <summary>Sends the kept draws; between BeginDrawing and EndDrawing.</summary>
    public unsafe void Replay()
    {
        Raylib.ClearBackground(clear);
        Raylib.BeginShaderMode(sky);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Color.White);
        Raylib.EndShaderMode();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, fieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetCullFace(0);
        for (var i = 0; i <= draws.Count; i++)
        {
            if (i == shadowAt) Shadows();
            if (i == transparentAt) Rlgl.DisableDepthMask();
            if (i == draws.Count) break;
            var d = draws[i];
            var material = d.material;
            material.Maps[0].Color = d.color;
            material.Maps[0].Texture = d.texture;
            if (d.rows != null) Raylib.SetShaderValueV(material.Shader, d.rowsLoc, d.rows, ShaderUniformDataType.Vec4, d.rowCount);
            if (d.mirrored) Rlgl.SetCullFace(1);
            Raylib.DrawMesh(d.gpu, material, d.transform);
            if (d.mirrored) Rlgl.SetCullFace(0);
        }
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void Shadows()
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var (at, alpha) in shadow)
        {
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.Vertex3f(at.X, at.Y, at.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
