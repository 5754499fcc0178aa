using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;

namespace Hatchet.Desktop.Render;

/// <summary>
/// The draw calls of one drawn frame, kept so that the frame benchmark can send exactly them again with nothing of
/// the game around: the same meshes, shaders, colours, textures and matrices straight to raylib, the sky as one
/// full-screen quad with its shader. The yardstick of what the game's frame adds.
/// </summary>
internal sealed class BareReplay
{
    private readonly List<Draw> draws = new();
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
        foreach (var d in draws)
        {
            var material = d.material;
            material.Maps[0].Color = d.color;
            material.Maps[0].Texture = d.texture;
            if (d.rows != null) Raylib.SetShaderValueV(material.Shader, d.rowsLoc, d.rows, ShaderUniformDataType.Vec4, d.rowCount);
            if (d.mirrored) Rlgl.SetCullFace(1);
            Raylib.DrawMesh(d.gpu, material, d.transform);
            if (d.mirrored) Rlgl.SetCullFace(0);
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }
}
