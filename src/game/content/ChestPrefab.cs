using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Content;

/// <summary>The treasure chest, named "TreasureChestPrefab", with its "Idle" and "Open_anim" states and a look-at point.</summary>
public static class ChestPrefab
{
    public static SceneObject Build(Scene scene, ChestEntry entry) => throw new NotImplementedException();
}
