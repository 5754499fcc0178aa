using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Physics;

/// <summary>
/// What a ray struck: the entry point on the collider's surface, the surface normal there, and the distance from
/// the ray's origin. Read it only when the cast reported a hit; a default value holds no collider.
/// </summary>
public readonly struct RaycastHit
{
    private readonly Collider? struck;

    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        struck = collider;
        rigidbody = collider.attachedRigidbody;
    }

    public Vector3 point { get; }

    public Vector3 normal { get; }

    public float distance { get; }

    public Collider collider => struck!;

    /// <summary>The rigid body the struck collider belongs to, or null for a static collider.</summary>
    public Rigidbody? rigidbody { get; }

    /// <summary>The struck collider's own transform (not its rigid body's).</summary>
    public Transform transform => collider.transform;

    public SceneObject sceneObject => collider.sceneObject;

    public override string ToString() => struck == null ? "RaycastHit(none)" : $"RaycastHit({struck.sceneObject.name} at {point}, distance {distance})";
}
