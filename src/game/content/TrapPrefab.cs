using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Content;

/// <summary>A spike trap or a collapsing bridge with its "TRIGGER" button.</summary>
public static class TrapPrefab
{
    public static SceneObject Build(Scene scene, TrapEntry entry) => throw new NotImplementedException();
}
