using Jitter2.Collision;

namespace Hatchet.Platform.Physics;

/// <summary>
/// Decides, for every pair of shapes whose bounds overlap, whether Jitter may make contacts between them: never for
/// triggers, bodies that do not detect collisions, bodies of one ragdoll group, or pairs told to ignore each other.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld physics;

    public ContactFilter(PhysicsWorld physics) => this.physics = physics;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.isTrigger || b.isTrigger || !a.detectCollisions || !b.detectCollisions) return false;
        if (a.group != 0 && a.group == b.group) return false;
        return !physics.IsIgnored(a.colliderId, b.colliderId);
    }
}
