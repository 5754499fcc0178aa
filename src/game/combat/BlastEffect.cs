using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Combat;

/// <summary>Plays the barrel's blast over about a second and a half of game time: flash, fireball, ring, smoke, chunks.</summary>
internal sealed class BlastEffect : Behaviour
{
    public const int FlameCount = 6;
    public const int SmokeCount = 6;
    public const int ChunkCount = 10;

    private const float Gravity = 9.81f;

    public SceneObject fireball = null!;
    public SceneObject core = null!;
    public SceneObject ring = null!;
    public readonly List<SceneObject> flames = new();
    public readonly List<SceneObject> smoke = new();
    public readonly List<SceneObject> chunks = new();

    private readonly List<Vector3> flameOffset = new();
    private readonly List<Vector3> smokeDrift = new();
    private readonly List<Vector3> chunkVelocity = new();
    private readonly List<Vector3> chunkSpin = new();
    private readonly Dictionary<SceneObject, Material> fades = new();
    private float age;

    protected override void OnFirstFrame()
    {
        foreach (var puff in flames)
        {
            var d = Random.onUnitSphere;
            flameOffset.Add(new Vector3(d.X, MathF.Abs(d.Y) * 0.8f + 0.2f, d.Z) * Random.Range(0.5f, 0.9f));
        }
        foreach (var puff in smoke)
        {
            var d = Random.insideUnitSphere;
            smokeDrift.Add(new Vector3(d.X * 1.2f, 0.9f + MathF.Abs(d.Y) * 0.8f, d.Z * 1.2f));
        }
        foreach (var piece in chunks)
        {
            var d = Random.onUnitSphere;
            var speed = Random.Range(4f, 8f);
            chunkVelocity.Add(new Vector3(d.X, MathF.Abs(d.Y) + 0.6f, d.Z) * speed);
            chunkSpin.Add(new Vector3(Random.Range(-720f, 720f), Random.Range(-720f, 720f), Random.Range(-720f, 720f)));
        }
        // Own copies: every blast fades on its own.
        foreach (var obj in Every()) fades[obj] = obj.Get<MeshRenderer>()!.material;
        Animate(0f);
    }

    protected override void OnFrame()
    {
        var dt = Time.deltaTime;
        age += dt;
        for (var i = 0; i < chunks.Count; i++)
        {
            var t = chunks[i].transform;
            chunkVelocity[i] += new Vector3(0f, -Gravity * dt, 0f);
            t.localPosition += chunkVelocity[i] * dt;
            t.Rotate(chunkSpin[i] * dt);
        }
        Animate(dt);
    }

    private IEnumerable<SceneObject> Every()
    {
        yield return fireball;
        yield return core;
        yield return ring;
        foreach (var f in flames) yield return f;
        foreach (var s in smoke) yield return s;
    }

    private void Animate(float dt)
    {
        // Fireball: swells fast to 2.4 m, then fades by 0.6 s.
        var burst = Ease(age / 0.25f);
        Set(fireball, 0.4f + 2.0f * burst, Fade(age, 0.15f, 0.6f) * 0.9f);
        // Core: a white flash that is gone by 0.25 s.
        Set(core, 0.3f + 1.1f * burst, Fade(age, 0.05f, 0.25f));
        // Flames: puffs thrown out round the fireball, burning out a little after it.
        for (var i = 0; i < flames.Count; i++)
        {
            var puff = flames[i].transform;
            puff.localPosition = new Vector3(0f, 0.5f, 0f) + flameOffset[i] * (0.3f + 1.2f * burst);
            var size = 0.3f + (0.9f + 0.2f * i / flames.Count) * burst;
            puff.localScale = new Vector3(size);
            Tint(flames[i], Fade(age, 0.2f, 0.7f) * 0.85f);
        }
        // Ring: spreads along the ground to twice the blast's reach.
        var spread = Ease(age / 0.45f);
        var ringScale = 0.5f + 4.5f * spread;
        ring.transform.localScale = new Vector3(ringScale, 1f, ringScale);
        Tint(ring, Fade(age, 0.1f, 0.45f) * 0.7f);
        // Smoke: rises, grows and thins out over the whole effect.
        for (var i = 0; i < smoke.Count; i++)
        {
            var puff = smoke[i].transform;
            puff.localPosition += smokeDrift[i] * dt * (1f - Math.Clamp(age / 1.5f, 0f, 1f) * 0.6f);
            var grow = 0.4f + 1.0f * Ease(age / 0.9f);
            puff.localScale = new Vector3(grow);
            Tint(smoke[i], age < 0.25f ? 0f : Fade(age, 0.6f, 1.45f) * 0.6f);
        }
        // Chunks: vanish once they fall through the ground.
        foreach (var piece in chunks)
        {
            if (piece.transform.localPosition.Y < -0.3f && piece.activeSelf) piece.SetActive(false);
        }
    }

    private void Set(SceneObject obj, float scale, float alpha)
    {
        obj.transform.localScale = new Vector3(scale);
        Tint(obj, alpha);
    }

    private void Tint(SceneObject obj, float alpha)
    {
        var material = fades[obj];
        material.color = material.color with { a = alpha };
        obj.SetActive(alpha > 0.005f);
    }

    // 1 until start, then down to 0 at end (seconds since the blast).
    private static float Fade(float t, float start, float end) => t <= start ? 1f : t >= end ? 0f : 1f - (t - start) / (end - start);

    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 1f - (1f - x) * (1f - x);
    }
}
