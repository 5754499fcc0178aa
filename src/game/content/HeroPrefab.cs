using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Content;

/// <summary>The hero: camera at eye height (tagged MainCamera, with Wobble), throw point and the axe arm with its throw animation.</summary>
public static partial class HeroPrefab
{
    public static SceneObject Build(Scene scene) => throw new NotImplementedException();
}
