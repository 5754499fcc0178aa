using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Rendering;
using Raylib_cs;

namespace Hatchet.Desktop.Render;

/// <summary>
/// Soft blob shadows: every caster's patch on the ground as one batch of vertex-coloured triangles, dark at the
/// centre and clear at the rim, fogged like the scene, drawn over the opaque world without writing depth. Runs inside
/// the world pass, whose camera matrices it draws with.
/// </summary>
internal sealed class ShadowPass
{
    private const int Segments = 12;

    /// <summary>Share of the radius that keeps the full darkness before it falls off toward the rim.</summary>
    private const float Core = 0.55f;

    private readonly List<BlobShadow.Spot> spots = new();
    private readonly List<(Vector3 at, byte alpha)> vertices = new();

    /// <summary>When set, the shadow triangles are kept there as well, for the frame benchmark's bare replay.</summary>
    public BareReplay? capture { get; set; }
    private readonly Vector2[] ring = new Vector2[Segments + 1];

    public ShadowPass()
    {
        for (var i = 0; i <= Segments; i++)
        {
            var angle = MathF.Tau * i / Segments;
            ring[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }

    /// <summary>Finds the patches and their triangles, touching no picture; called before <see cref="Draw"/>, after the world pass found what the level's solids hide.</summary>
    public void Prepare(Engine engine, Camera camera, Occlusion occlusion)
    {
        vertices.Clear();
        BlobShadow.Collect(engine, spots);
        if (spots.Count == 0) return;
        var settings = engine.renderSettings;
        var eye = camera.transform.position;
        var frustum = new Frustum(camera.worldToCameraMatrix * camera.projectionMatrix);
        foreach (var spot in spots)
        {
            var reach = MathF.Max(spot.axisA.Length(), spot.axisB.Length());
            if (!frustum.Sees(spot.centre, reach) || occlusion.Hides(spot.centre, reach)) continue;
            // Far patches melt into the fog with the ground they lie on.
            var fog = settings.fog ? Math.Clamp((Vector3.Distance(spot.centre, eye) - settings.fogStartDistance) / MathF.Max(settings.fogEndDistance - settings.fogStartDistance, 0.001f), 0f, 1f) : 0f;
            var alpha = (byte)Math.Clamp(spot.darkness * (1f - fog) * 255f, 0f, 255f);
            if (alpha == 0) continue;
            for (var i = 0; i < Segments; i++)
            {
                var a = spot.axisA * ring[i].X + spot.axisB * ring[i].Y;
                var b = spot.axisA * ring[i + 1].X + spot.axisB * ring[i + 1].Y;
                // The flat core, then the soft band out to the rim.
                vertices.Add((spot.centre, alpha));
                vertices.Add((spot.centre + a * Core, alpha));
                vertices.Add((spot.centre + b * Core, alpha));
                vertices.Add((spot.centre + a * Core, alpha));
                vertices.Add((spot.centre + a, 0));
                vertices.Add((spot.centre + b, 0));
                vertices.Add((spot.centre + a * Core, alpha));
                vertices.Add((spot.centre + b, 0));
                vertices.Add((spot.centre + b * Core, alpha));
            }
        }
    }

    /// <summary>Called by the world pass after its opaque objects, in its 3D mode.</summary>
    public void Draw()
    {
        if (vertices.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var (p, alpha) in vertices) Vertex(p, alpha);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Vertex(Vector3 p, byte alpha)
    {
        capture?.ShadowVertex(p, alpha);
        Rlgl.Color4ub(0, 0, 0, alpha);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
