using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Combat;

/// <summary>The burst where an axe strikes: its child pieces fly apart, tumble, fall and shrink away within <see cref="life"/>.</summary>
public sealed class HitChips : Behaviour
{
    /// <summary>Seconds until the last piece has shrunk away.</summary>
    public float life = 0.5f;

    /// <summary>Launch speed range of the pieces, in units per second.</summary>
    public float minSpeed = 1.6f;
    public float maxSpeed = 3.4f;

    private readonly List<Piece> pieces = new();
    private float age;

    private sealed class Piece
    {
        public Transform transform = null!;
        public Vector3 velocity;
        public Vector3 spin;
        public Vector3 size;
    }

    protected override void OnFirstFrame()
    {
        foreach (var child in transform.children)
        {
            // Mostly outward and up; the surface they fly off is not known, so every side gets some.
            var direction = Vector3.Normalize(Random.onUnitSphere + new Vector3(0f, 0.9f, 0f));
            pieces.Add(new Piece
            {
                transform = child,
                velocity = direction * Random.Range(minSpeed, maxSpeed),
                spin = new Vector3(Random.Range(-900f, 900f), Random.Range(-900f, 900f), Random.Range(-900f, 900f)),
                size = child.localScale,
            });
        }
    }

    protected override void OnFrame()
    {
        var dt = Time.deltaTime;
        age += dt;
        var left = System.Math.Max(0f, 1f - age / life);
        foreach (var p in pieces)
        {
            p.velocity += Physics.gravity * dt;
            p.transform.localPosition += p.velocity * dt;
            p.transform.Rotate(p.spin * dt);
            p.transform.localScale = p.size * left;
        }
        if (left <= 0f) sceneObject.SetActive(false);
    }
}
