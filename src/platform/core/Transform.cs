using System;
using System.Collections.Generic;
using System.Numerics;

namespace Hatchet.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Axes: right is +X, up is +Y,
/// forward is +Z (a left-handed view, so a positive turn about y turns right and a positive turn about x tips
/// forward down). Euler angles are degrees (yaw about y, pitch about x, roll about z, applied roll, then pitch,
/// then yaw) and read back normalised to 0..360. World values are derived from the
/// parent chain and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> childList = new();
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private bool worldDirty = true;
    private int worldRefreshes;
    private Matrix4x4 worldMatrix;
    private Quaternion worldRotation;
    private Vector3 worldScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        sceneObject = owner;
    }

    public SceneObject sceneObject { get; }

    public Transform? parent { get; private set; }

    /// <summary>The children in order; enumerating it allocates nothing.</summary>
    public ListView<Transform> children => new(childList);

    public int childCount => childList.Count;

    public Transform GetChild(int index) => childList[index];

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set { localRotationValue = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (value != localScaleValue) sceneObject.scene.scaleVersion++;
            localScaleValue = value;
            MarkDirty();
        }
    }

    /// <summary>Sets the local position unless it holds these very bits already; animation calls it every frame.</summary>
    internal void SetLocalPositionIfChanged(Vector3 value)
    {
        if (Bits.Same(localPositionValue, value)) return;
        localPositionValue = value;
        MarkDirty();
    }

    /// <summary>Sets the local rotation unless it holds the normalised value's very bits already.</summary>
    internal void SetLocalRotationIfChanged(Quaternion value)
    {
        var normalized = Quaternion.Normalize(value);
        if (Bits.Same(localRotationValue, normalized)) return;
        localRotationValue = normalized;
        MarkDirty();
    }

    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(localRotationValue);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Product of the local scales up the chain; exact only without rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return worldScale; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = EulerMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        position = worldPosition;
        rotation = worldRotationValue;
    }

    /// <summary>Rotates about the object's own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotationValue * EulerMath.FromEuler(eulerDegrees);

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 localOffset) => position += TransformDirection(localOffset);

    /// <summary>Turns the object so that its forward points at the target; no change when they coincide.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var direction = target - position;
        if (direction.LengthSquared() < VectorMath.TinyLengthSquared) return;
        rotation = EulerMath.LookRotation(direction, worldUp);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    public Transform? Find(string childName)
    {
        foreach (var child in childList)
        {
            if (child.sceneObject.name == childName) return child;
        }
        return null;
    }

    /// <summary>Reparents this transform, keeping its world placement or its local values.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{sceneObject.name}' cannot become a child of its own descendant '{newParent.sceneObject.name}'.");
        }
        var worldPosition = position;
        var worldRotationValue = rotation;
        var scaleBefore = lossyScale;
        var wasActive = sceneObject.activeInHierarchy;

        if (parent != null) parent.childList.Remove(this);
        else sceneObject.scene.RemoveRoot(sceneObject);
        parent = newParent;
        if (parent != null) parent.childList.Add(this);
        else sceneObject.scene.AddRoot(sceneObject);
        sceneObject.scene.hierarchyVersion++;
        sceneObject.scene.SubtreeChanged(sceneObject);

        if (keepWorld)
        {
            var parentScale = parent?.lossyScale ?? Vector3.One;
            localScaleValue = VectorMath.SafeDivide(scaleBefore, parentScale);
            MarkDirty();
            rotation = worldRotationValue;
            position = worldPosition;
        }
        else
        {
            MarkDirty();
        }
        sceneObject.HierarchyActiveMayHaveChanged(wasActive);
    }

    /// <summary>Moves this transform to a place among its siblings (clamped to the list); UI draws in this order, later on top.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = parent?.childList;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        sceneObject.scene.SubtreeChanged(sceneObject);
    }

    internal void DetachFromParentForDestroy()
    {
        if (parent != null) parent.childList.Remove(this);
        else sceneObject.scene.RemoveRoot(sceneObject);
        parent = null;
        sceneObject.scene.SubtreeChanged(sceneObject);
    }

    // A dirty transform always has dirty descendants, so marking can stop at the first dirty one.
    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        for (var i = 0; i < childList.Count; i++) childList[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScaleValue)
                    * Matrix4x4.CreateFromQuaternion(localRotationValue)
                    * Matrix4x4.CreateTranslation(localPositionValue);
        if (parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotationValue;
            worldScale = localScaleValue;
        }
        else
        {
            worldMatrix = local * parent.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.rotation * localRotationValue);
            worldScale = parent.lossyScale * localScaleValue;
        }
        worldDirty = false;
        worldRefreshes++;
    }

    /// <summary>
    /// Counts the times the world pose was worked out afresh, which it is after any change to this transform or one
    /// above it: while the count stands, the world pose is the one read before.
    /// </summary>
    internal int worldVersion
    {
        get
        {
            Refresh();
            return worldRefreshes;
        }
    }
}
