using System;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using PlatformMesh = Hatchet.Platform.Rendering.Mesh;

namespace Hatchet.Desktop.Render;

/// <summary>
/// A box that holds everything a character draws, found without working out the world pose of each of its bones:
/// a character hidden behind a wall never needs those. The transforms of the top levels of its hierarchy (down to the
/// first bones of its limbs) are placed exactly; below them, each step down moves at most its local offset's length
/// times how much its parent stretches, and stretches at most by its largest scale, so every piece lies in a ball
/// about the nearest exactly placed transform above it.
/// </summary>
internal static class RigBounds
{
    /// <summary>Levels below the root placed exactly: for the enemies, as many as hide a character behind a wall as often as its pieces' own boxes do.</summary>
    internal const int ExactDepth = 4;

    /// <summary>The box, or false when a piece rides on a bone outside the character (then nothing can be said).</summary>
    public static bool Box(SceneObject root, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var world = root.transform.localToWorldMatrix;
        var at = new Place(world.Translation, 0f, Stretch(world));
        return Walk(root.transform, root.transform, 0, at, ref min, ref max);
    }

    /// <summary>Where a transform's origin can be: within <paramref name="distance"/> of <paramref name="anchor"/>; its world matrix lengthens a vector at most <paramref name="stretch"/> times.</summary>
    private readonly record struct Place(Vector3 anchor, float distance, float stretch);

    private static bool Walk(Transform root, Transform t, int depth, Place at, ref Vector3 min, ref Vector3 max)
    {
        foreach (var component in t.sceneObject.allComponents)
        {
            if (component is MeshRenderer { mesh: { } mesh })
            {
                Grow(at.anchor, at.distance + at.stretch * Radius(mesh), ref min, ref max);
            }
            else if (component is SkinnedMeshRenderer skinned)
            {
                foreach (var part in skinned.parts)
                {
                    if (!BonePlace(root, part.bone, out var bone, out _)) return false;
                    var offset = part.offset;
                    Grow(bone.anchor, bone.distance + bone.stretch * (offset.Translation.Length() + Stretch(offset) * Radius(part.mesh)), ref min, ref max);
                }
            }
        }
        foreach (var child in t.children)
        {
            if (!Walk(root, child, depth + 1, Below(child, depth + 1, at), ref min, ref max)) return false;
        }
        return true;
    }

    private static Place Below(Transform child, int depth, in Place parent)
    {
        if (depth <= ExactDepth)
        {
            var world = child.localToWorldMatrix;
            return new Place(world.Translation, 0f, Stretch(world));
        }
        return new Place(parent.anchor, parent.distance + parent.stretch * child.localPosition.Length(), parent.stretch * VectorMath.LargestAbs(child.localScale));
    }

    /// <summary>A bone's place, worked out down from the root; false for a bone outside the character.</summary>
    private static bool BonePlace(Transform root, Transform? bone, out Place place, out int depth)
    {
        place = default;
        depth = 0;
        if (bone == null) return false;
        if (bone == root)
        {
            var world = root.localToWorldMatrix;
            place = new Place(world.Translation, 0f, Stretch(world));
            return true;
        }
        if (!BonePlace(root, bone.parent, out var above, out var aboveDepth)) return false;
        depth = aboveDepth + 1;
        place = Below(bone, depth, above);
        return true;
    }

    private static void Grow(Vector3 centre, float radius, ref Vector3 min, ref Vector3 max)
    {
        // Room for the rounding of the world poses the drawing works out.
        var r = new Vector3(radius * 1.001f + 1e-4f);
        min = Vector3.Min(min, centre - r);
        max = Vector3.Max(max, centre + r);
    }

    private static float Radius(PlatformMesh mesh) => mesh.bounds.center.Length() + mesh.bounds.extents.Length();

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
