using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Content;

/// <summary>The screen-space HUD: level label, coins, tutorial hint, win and loss screens, the cover, the developer panel.</summary>
public static class HudPrefab
{
    public static SceneObject Build(Scene scene) => throw new NotImplementedException();
}
