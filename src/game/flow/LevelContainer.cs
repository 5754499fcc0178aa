using Hatchet.Platform;

namespace Hatchet.Game.Flow;

/// <summary>Marks the node the current level is cloned under; the level manager reaches it through its field.</summary>
public sealed class LevelContainer : Behaviour
{
}
