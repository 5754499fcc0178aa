/*
 * Declares a stateless static call that takes a scene and one BarrelEntry, typed to return a
 * SceneObject.
 */
using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Content;

/// <summary>An explosive barrel.</summary>
public static class BarrelPrefab
{
    public static SceneObject Build(Scene scene, BarrelEntry entry) => throw new NotImplementedException();
}
