using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Content;

/// <summary>A breakable prop made of pieces.</summary>
public static class PropPrefab
{
    public static SceneObject Build(Scene scene, PropEntry entry) => throw new NotImplementedException();
}
