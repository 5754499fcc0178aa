using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Rendering;

/// <summary>
/// A character's body: rigid mesh pieces carried by the bones of its rig, all drawn with one material.
/// Each piece sits at an offset in its bone's space and follows the bone as animation and ragdolls move it.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly List<Part> partList = new();

    /// <summary>One piece: the bone it rides on, its mesh and its placement in the bone's space (row-vector matrix).</summary>
    public readonly record struct Part(Transform bone, Mesh mesh, Matrix4x4 offset);

    /// <summary>The pieces in the order they were added; enumerating it allocates nothing.</summary>
    public ListView<Part> parts => new(partList);

    public void AddPart(Transform bone, Mesh mesh, Matrix4x4 offset) => partList.Add(new Part(bone, mesh, offset));

    public void AddPart(Transform bone, Mesh mesh, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var offset = Matrix4x4.CreateScale(scale ?? Vector3.One)
                     * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
                     * Matrix4x4.CreateTranslation(position);
        partList.Add(new Part(bone, mesh, offset));
    }
}
