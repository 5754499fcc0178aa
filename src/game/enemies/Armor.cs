using Hatchet.Platform;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Enemies;

/// <summary>An armour piece (helmet, shield) on the object of its collider: it takes axe hits in the enemy's place until it breaks.</summary>
public sealed class Armor : Behaviour
{
    /// <summary>Hits the piece takes before it breaks.</summary>
    public int armor;

    /// <summary>The node whose children fall off as loose pieces when the armour breaks; may be absent.</summary>
    public SceneObject? parts;

    /// <summary>The ragdoll part pushed when the armour is hit; without one a hit pushes nothing.</summary>
    public SceneObject? parant;
}
