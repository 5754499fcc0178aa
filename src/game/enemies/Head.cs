using Hatchet.Platform;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Enemies;

/// <summary>Marks an enemy's head collider ("Male_Head") and names the helmet worn on it, if any.</summary>
public sealed class Head : Behaviour
{
    public SceneObject? helmet;
}
