using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Enemies;

/// <summary>
/// The headshot effect's motion over its two seconds: it always faces the camera; the "HEADSHOT!" letters pop up
/// and drift upward, a flash ring widens, stars fly out spinning, and everything fades at the end.
/// </summary>
public sealed class HeadshotBurst : Behaviour
{
    public const float Lifetime = 2f;

    /// <summary>
    /// Bounds of the settled letters' width on screen, as shares of the screen's width: a burst close to the camera
    /// is shrunk, a far one grown. The pop overshoots the upper bound by its 30 % for a tenth of a second.
    /// </summary>
    public const float MinWidthShare = 0.22f;
    public const float MaxWidthShare = 0.5f;

    /// <summary>Nearer than this to the camera plane (metres), as when the hero runs through it, the burst shrinks away.</summary>
    public const float NearestDepth = 0.8f;

    /// <summary>Width of the letters at scale 1, in metres.</summary>
    public float textWidth = 1f;

    public Transform text = null!;
    public Transform flash = null!;
    public List<Transform> stars = new();

    private readonly List<(Material material, Color colour)> fading = new();
    private float born;

    protected override void OnFirstFrame()
    {
        born = Time.time;
        foreach (var renderer in sceneObject.GetAllInChildren<MeshRenderer>())
        {
            var material = renderer.material;
            fading.Add((material, material.color));
        }
        Pose(0f);
    }

    protected override void OnLateFrame() => Pose(Time.time - born);

    private void Pose(float age)
    {
        var camera = engine.mainCamera;
        if (camera != null)
        {
            transform.rotation = camera.transform.rotation;
            KeepOnScreenSize(camera);
        }

        // The letters pop to 130 % and settle, then drift up.
        var pop = age < 0.12f ? age / 0.12f * 1.3f : age < 0.25f ? 1.3f - (age - 0.12f) / 0.13f * 0.3f : 1f;
        text.localScale = new Vector3(MathF.Max(pop, 0.001f));
        text.localPosition = new Vector3(0f, 0.12f * age, 0f);

        var flashAge = Math.Clamp(age / 0.3f, 0f, 1f);
        flash.localScale = new Vector3(0.2f + 1.6f * flashAge);
        flash.sceneObject.SetActive(flashAge < 1f);

        var starAge = Math.Clamp(age / 1.2f, 0f, 1f);
        for (var i = 0; i < stars.Count; i++)
        {
            var angle = MathF.Tau * i / stars.Count + 0.3f;
            var reach = 0.2f + 1.0f * (1f - (1f - starAge) * (1f - starAge));
            var star = stars[i];
            star.localPosition = new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach * 0.7f, 0f);
            star.localRotation = EulerMath.FromEuler(0f, 0f, 400f * age * (i % 2 == 0 ? 1f : -1f));
            star.localScale = new Vector3(MathF.Max(1f - starAge * starAge, 0.001f));
            star.sceneObject.SetActive(starAge < 1f);
        }

        // Fade out over the last half second.
        var alpha = Math.Clamp((Lifetime - age) / 0.5f, 0f, 1f);
        foreach (var (material, colour) in fading) material.color = colour.WithAlpha(colour.a * alpha);
    }

    private void KeepOnScreenSize(Camera camera)
    {
        var depth = Vector3.Dot(transform.position - camera.transform.position, camera.forward);
        var held = MathF.Max(depth, NearestDepth);
        var viewWidth = 2f * held * MathF.Tan(camera.fieldOfView * EulerMath.Deg2Rad * 0.5f) * camera.aspect;
        var share = MathF.Max(textWidth, 1e-4f) / viewWidth;
        // Inside the nearest depth the words would sweep across the view: they shrink to nothing at the camera plane.
        var away = Math.Clamp(depth / NearestDepth, 0.001f, 1f);
        transform.localScale = new Vector3(Math.Clamp(share, MinWidthShare, MaxWidthShare) / share * away * away);
    }
}
