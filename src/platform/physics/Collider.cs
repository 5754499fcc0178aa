using Hatchet.Platform.Core;

namespace Hatchet.Platform.Physics;

/// <summary>A collision shape: part of the rigid body above it, or static when there is none.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
}
