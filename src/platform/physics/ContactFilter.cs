using Jitter2.Collision;
using Jitter2.Dynamics;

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

    /// <summary>
    /// Decides once, when two shapes' bounds begin to overlap, whether the tree keeps the pair at all: never for shapes
    /// of one ragdoll group, nor when neither body is dynamic (Jitter makes no contacts then); an animated skeleton
    /// would otherwise keep hundreds of pairs that every step walks for nothing. A body that turns dynamic or changes
    /// group rejoins the tree, so its pairs are decided again.
    /// </summary>
    public static bool MayEverTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.group != 0 && a.group == b.group) return false;
        return a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic;
    }
}
