using System;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// Marks an object whose shape agents walk on or around: a box or a triangle list in the object's local space.
/// Only sources that are live when a rebuild is requested count.
/// </summary>
public sealed class NavMeshSource : Component
{
    public enum Shape
    {
        Box,
        Triangles,
    }

    public Shape shape { get; private set; } = Shape.Box;

    public Vector3 center { get; private set; }

    public Vector3 size { get; private set; } = Vector3.One;

    public Vector3[]? vertices { get; private set; }

    public int[]? indices { get; private set; }

    /// <summary>Makes the source a box of <paramref name="size"/> around the local point <paramref name="center"/>.</summary>
    public NavMeshSource Box(Vector3 center, Vector3 size)
    {
        if (!IsFinite(center) || !IsFinite(size)) throw new ArgumentException($"NavMeshSource box on '{sceneObject.name}' has a coordinate that is not a number.");
        shape = Shape.Box;
        this.center = center;
        this.size = Vector3.Abs(size);
        vertices = null;
        indices = null;
        return this;
    }

    /// <summary>
    /// Makes the source a triangle list. Either winding works: the side that faces up is worked out from the
    /// whole list when the geometry is collected. The arrays are read at each rebuild request, not copied here.
    /// </summary>
    public NavMeshSource Triangles(Vector3[] vertices, int[] indices)
    {
        var where = $"NavMeshSource triangles on '{sceneObject.name}'";
        if (indices.Length % 3 != 0) throw new ArgumentException($"{where}: {indices.Length} indices is not a multiple of 3.");
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException($"{where}: index {i} is {indices[i]}, outside the {vertices.Length} vertices.");
            }
        }
        for (var i = 0; i < vertices.Length; i++)
        {
            if (!IsFinite(vertices[i])) throw new ArgumentException($"{where}: vertex {i} is not a finite point.");
        }
        shape = Shape.Triangles;
        this.vertices = vertices;
        this.indices = indices;
        return this;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
