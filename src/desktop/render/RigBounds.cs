using System;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using PlatformMesh = Hatchet.Platform.Rendering.Mesh;

namespace Hatchet.Desktop.Render;

/// <summary>
/// A ball about a character's root that holds everything it draws, worked out from the local placements of its
/// hierarchy alone: reading where its bones stand in the world would make each of them work out its pose, which a
/// character hidden behind a wall never needs. Each step down the hierarchy moves at most the local offset's length
/// times how much the parent stretches, and stretches at most by its largest scale.
/// </summary>
internal static class RigBounds
{
    /// <summary>The ball, or false when a piece rides on a bone outside the character (then nothing can be said).</summary>
    public static bool Reach(SceneObject root, out Vector3 centre, out float reach)
    {
        var world = root.transform.localToWorldMatrix;
        centre = world.Translation;
        reach = 0f;
        var rootStretch = Stretch(world);
        if (!Walk(root.transform, rootStretch, root.transform, 0f, rootStretch, ref reach)) return false;
        // Room for the rounding of the world poses the drawing works out.
        reach = reach * 1.001f + 1e-4f;
        return true;
    }

    /// <param name="root">The character's root.</param>
    /// <param name="rootStretch">How much the root's world matrix can lengthen a vector.</param>
    /// <param name="t">The transform walked.</param>
    /// <param name="distance">How far <paramref name="t"/>'s origin can lie from the root's.</param>
    /// <param name="stretch">How much <paramref name="t"/>'s world matrix can lengthen a vector.</param>
    /// <param name="reach">The largest distance found so far.</param>
    private static bool Walk(Transform root, float rootStretch, Transform t, float distance, float stretch, ref float reach)
    {
        foreach (var component in t.sceneObject.allComponents)
        {
            if (component is MeshRenderer { mesh: { } mesh })
            {
                reach = MathF.Max(reach, distance + stretch * Radius(mesh));
            }
            else if (component is SkinnedMeshRenderer skinned)
            {
                foreach (var part in skinned.parts)
                {
                    if (!BoneReach(root, part.bone, rootStretch, out var boneDistance, out var boneStretch)) return false;
                    var offset = part.offset;
                    reach = MathF.Max(reach, boneDistance + boneStretch * (offset.Translation.Length() + Stretch(offset) * Radius(part.mesh)));
                }
            }
        }
        foreach (var child in t.children)
        {
            if (!Walk(root, rootStretch, child, distance + stretch * child.localPosition.Length(), stretch * LargestScale(child.localScale), ref reach)) return false;
        }
        return true;
    }

    /// <summary>How far a bone's origin can lie from the root's and how much its world matrix can stretch; false for a bone outside the character.</summary>
    private static bool BoneReach(Transform root, Transform? bone, float rootStretch, out float distance, out float stretch)
    {
        distance = 0f;
        stretch = rootStretch;
        if (bone == root) return true;
        if (bone == null || !BoneReach(root, bone.parent, rootStretch, out var above, out var aboveStretch)) return false;
        distance = above + aboveStretch * bone.localPosition.Length();
        stretch = aboveStretch * LargestScale(bone.localScale);
        return true;
    }

    private static float Radius(PlatformMesh mesh) => mesh.bounds.center.Length() + mesh.bounds.extents.Length();

    private static float LargestScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    /// <summary>How much a row-vector matrix's linear part can lengthen a vector: its longest row when the rows are square to each other, else the root of their squares' sum.</summary>
    private static float Stretch(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var lx = x.Length();
        var ly = y.Length();
        var lz = z.Length();
        const float square = 1e-5f;
        if (MathF.Abs(Vector3.Dot(x, y)) <= square * lx * ly && MathF.Abs(Vector3.Dot(y, z)) <= square * ly * lz && MathF.Abs(Vector3.Dot(x, z)) <= square * lx * lz)
        {
            return MathF.Max(lx, MathF.Max(ly, lz)) * (1f + 1e-4f);
        }
        return MathF.Sqrt(lx * lx + ly * ly + lz * lz);
    }
}
