using System;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Combat;

/// <summary>The thrown axe: flies and spins until its trigger meets a collider, then sticks, drops or vanishes.</summary>
public sealed class Weapon : Behaviour
{
    public Vector3 direction;
    public float speed = 8f;
    public float FixeScale = 0.1f;
    public Template? hitEffect;

    public void DropAxe() => throw new NotImplementedException();
}
