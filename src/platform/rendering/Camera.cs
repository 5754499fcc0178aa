using System;
using System.Numerics;
using Hatchet.Platform.Core;
using CoreRay = Hatchet.Platform.Core.Ray;

namespace Hatchet.Platform.Rendering;

/// <summary>
/// A perspective view from its object's position along its forward (+Z) axis, filling the whole screen
/// (<see cref="Engine.screen"/>). Screen points are pixels from the top left, y down; a screen point's z is the
/// distance in world units in front of the camera along <see cref="forward"/>. Scale on the camera's object is ignored.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the one <see cref="Engine.mainCamera"/> finds.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.1f;

    public float farClipPlane { get; set; } = 500f;

    public int pixelWidth => Math.Max(1, engine.screen.width);

    public int pixelHeight => Math.Max(1, engine.screen.height);

    public float aspect => (float)pixelWidth / pixelHeight;

    public Vector3 forward => transform.forward;

    /// <summary>
    /// World to GL eye space (row-vector System.Numerics convention), looking along eye -Z. The engine's view is
    /// left-handed, so this flips z: it mirrors, and the renderer culls the other face to match.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Camera space to clip space, OpenGL style (depth -1 at the near plane, +1 at the far plane), row-vector.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(fieldOfView * EulerMath.Deg2Rad * 0.5f);
            var near = nearClipPlane;
            var far = farClipPlane;
            return new Matrix4x4(
                f / aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (far + near) / (near - far), -1f,
                0f, 0f, 2f * far * near / (near - far), 0f);
        }
    }

    /// <summary>The ray from the near plane through a screen point, in world space.</summary>
    public CoreRay ScreenPointToRay(Vector2 screenPoint)
    {
        var local = ScreenToCameraDirection(screenPoint);
        var rotation = transform.rotation;
        var direction = Vector3.Transform(local, rotation);
        var origin = transform.position + direction * nearClipPlane;
        return new CoreRay(origin, direction);
    }

    /// <summary>The world point under screen point (x, y) at z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var local = ScreenToCameraDirection(new Vector2(screenPoint.X, screenPoint.Y)) * screenPoint.Z;
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    /// <summary>Screen pixels (x, y) of a world point and its distance in front of the camera as z (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - transform.position, Quaternion.Inverse(transform.rotation));
        var depth = local.Z;
        var tan = MathF.Tan(fieldOfView * EulerMath.Deg2Rad * 0.5f);
        // A point on the camera plane has no screen position; keep the numbers finite.
        var d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = local.X / (d * tan * aspect);
        var ndcY = local.Y / (d * tan);
        return new Vector3((ndcX + 1f) * 0.5f * pixelWidth, (1f - ndcY) * 0.5f * pixelHeight, depth);
    }

    /// <summary>Direction through a screen point in the camera's own frame, scaled so its z (forward) is 1.</summary>
    private Vector3 ScreenToCameraDirection(Vector2 screenPoint)
    {
        var tan = MathF.Tan(fieldOfView * EulerMath.Deg2Rad * 0.5f);
        var ndcX = screenPoint.X / pixelWidth * 2f - 1f;
        var ndcY = 1f - screenPoint.Y / pixelHeight * 2f;
        return new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
    }

    /// <summary>The first live camera, in scene order, on an object tagged "MainCamera".</summary>
    internal static Camera? FindMain(Scene scene)
    {
        foreach (var root in scene.rootObjects)
        {
            var found = FindIn(root);
            if (found != null) return found;
        }
        return null;
    }

    private static Camera? FindIn(SceneObject obj)
    {
        if (!obj.activeInHierarchy) return null;
        if (obj.tag == MainCameraTag)
        {
            foreach (var component in obj.allComponents)
            {
                if (component is Camera camera && camera.isLive) return camera;
            }
        }
        foreach (var child in obj.transform.children)
        {
            var found = FindIn(child.sceneObject);
            if (found != null) return found;
        }
        return null;
    }
}
