using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Content;

/// <summary>An enemy fighter of a stage, rigged with its ragdoll, sword or shield, optional helmet and face.</summary>
public static class EnemyPrefab
{
    public static SceneObject Build(Scene scene, EnemyEntry entry, int stage) => throw new NotImplementedException();
}
