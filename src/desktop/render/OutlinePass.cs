using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using Raylib_cs;

namespace Hatchet.Desktop.Render;

/// <summary>The physics debug view: every live collider's outline over the scene, triggers in another colour.</summary>
internal sealed class OutlinePass
{
    private static readonly Raylib_cs.Color Solid = new(40, 255, 90, 255);
    private static readonly Raylib_cs.Color Trigger = new(255, 200, 30, 255);
    private readonly List<ColliderOutline> outlines = new();

    public void Draw(Engine engine, Camera camera)
    {
        outlines.Clear();
        engine.physics.CollectOutlines(outlines);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, camera.fieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.projectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.worldToCameraMatrix));
        // Outlines show through what hides them: the point is to see colliders inside models.
        Rlgl.DisableDepthTest();
        foreach (var line in outlines) Raylib.DrawLine3D(line.start, line.end, line.isTrigger ? Trigger : Solid);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
    }
}
