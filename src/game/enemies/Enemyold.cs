using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Enemies;

/// <summary>The earlier enemy behaviour, kept beside <see cref="Enemy"/>.</summary>
public sealed class Enemyold : Behaviour
{
    public int stage;

    public void MoveToHero() => throw new NotImplementedException();
}
