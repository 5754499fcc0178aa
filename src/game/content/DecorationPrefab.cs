using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Content;

/// <summary>A decoration, with its ambient motion when the entry asks for one.</summary>
public static class DecorationPrefab
{
    public static SceneObject Build(Scene scene, DecorationEntry entry) => throw new NotImplementedException();
}
