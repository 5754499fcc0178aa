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
        if (camera != null) transform.rotation = camera.transform.rotation;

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
}
