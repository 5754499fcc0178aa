using System;
using System.Collections.Generic;
using System.Numerics;

namespace Hatchet.Platform.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals and texture coordinates (v = 0 is the top row of a texture).
/// A front face is one whose corners a, b, c give (b - a) × (c - a) pointing out of the shape, which in the engine's
/// left-handed frame means clockwise seen from outside. The factories build low-poly shapes centred on the origin,
/// flat-shaded unless asked to be smooth. <see cref="version"/> rises on every change, so a renderer knows to re-upload.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] vertexArray = Array.Empty<Vector3>();
    private Vector3[] normalArray = Array.Empty<Vector3>();
    private Vector2[] uvArray = Array.Empty<Vector2>();
    private int[] triangleArray = Array.Empty<int>();

    /// <summary>How a sphere's texture coordinates are laid out.</summary>
    public enum UvMapping
    {
        /// <summary>The texture wraps once around the sphere, u along the equator, v from top to bottom.</summary>
        Wrap,

        /// <summary>The texture is projected flat onto the front (+Z, forward) half, for faces; the back takes the texture's rim.</summary>
        FrontPlanar,
    }

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }

    public IReadOnlyList<Vector3> vertices => vertexArray;

    public IReadOnlyList<Vector3> normals => normalArray;

    public IReadOnlyList<Vector2> uv => uvArray;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> triangles => triangleArray;

    public int vertexCount => vertexArray.Length;

    public int triangleCount => triangleArray.Length / 3;

    public Bounds bounds { get; private set; }

    /// <summary>Rises by one on every change of the data.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Replaces all data. Normals and texture coordinates may be null (normals are then computed, coordinates zero).
    /// Throws ArgumentException on mismatched lengths or indices out of range.
    /// </summary>
    public void SetData(Vector3[] newVertices, int[] newTriangles, Vector3[]? newNormals = null, Vector2[]? newUv = null)
    {
        ArgumentNullException.ThrowIfNull(newVertices);
        ArgumentNullException.ThrowIfNull(newTriangles);
        if (newTriangles.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': {newTriangles.Length} triangle indices is not a multiple of 3.");
        if (newNormals != null && newNormals.Length != newVertices.Length) throw new ArgumentException($"Mesh '{name}': {newNormals.Length} normals for {newVertices.Length} vertices.");
        if (newUv != null && newUv.Length != newVertices.Length) throw new ArgumentException($"Mesh '{name}': {newUv.Length} texture coordinates for {newVertices.Length} vertices.");
        foreach (var index in newTriangles)
        {
            if ((uint)index >= (uint)newVertices.Length) throw new ArgumentException($"Mesh '{name}': triangle index {index} is outside 0..{newVertices.Length - 1}.");
        }
        vertexArray = newVertices;
        triangleArray = newTriangles;
        uvArray = newUv ?? new Vector2[newVertices.Length];
        normalArray = newNormals ?? SmoothNormals(newVertices, newTriangles);
        MarkChanged();
    }

    /// <summary>Call after changing the arrays in place: refreshes the bounds and raises the version.</summary>
    public void MarkChanged()
    {
        bounds = Bounds.FromPoints(vertexArray);
        version++;
    }

    /// <summary>A copy in which no vertex is shared, each carrying its face's normal: the faceted low-poly look.</summary>
    public Mesh Flattened()
    {
        var count = triangleArray.Length;
        var v = new Vector3[count];
        var n = new Vector3[count];
        var t = new Vector2[count];
        var tri = new int[count];
        for (var i = 0; i < count; i += 3)
        {
            var a = vertexArray[triangleArray[i]];
            var b = vertexArray[triangleArray[i + 1]];
            var c = vertexArray[triangleArray[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            face = face.LengthSquared() > 0f ? Vector3.Normalize(face) : Vector3.UnitY;
            for (var k = 0; k < 3; k++)
            {
                v[i + k] = vertexArray[triangleArray[i + k]];
                t[i + k] = uvArray[triangleArray[i + k]];
                n[i + k] = face;
                tri[i + k] = i + k;
            }
        }
        var flat = new Mesh(name);
        flat.SetData(v, tri, n, t);
        return flat;
    }

    /// <summary>
    /// One mesh holding every part moved by its world matrix (row-vector System.Numerics convention):
    /// how static level geometry becomes a single draw.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<(Mesh mesh, Matrix4x4 transform)> parts, string name = "Combined")
    {
        var vertexTotal = 0;
        var indexTotal = 0;
        foreach (var (mesh, _) in parts)
        {
            vertexTotal += mesh.vertexCount;
            indexTotal += mesh.triangleArray.Length;
        }
        var v = new Vector3[vertexTotal];
        var n = new Vector3[vertexTotal];
        var t = new Vector2[vertexTotal];
        var tri = new int[indexTotal];
        var vBase = 0;
        var iBase = 0;
        foreach (var (mesh, transform) in parts)
        {
            Matrix4x4.Invert(transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < mesh.vertexCount; i++)
            {
                v[vBase + i] = Vector3.Transform(mesh.vertexArray[i], transform);
                var normal = Vector3.TransformNormal(mesh.normalArray[i], normalMatrix);
                n[vBase + i] = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normal;
                t[vBase + i] = mesh.uvArray[i];
            }
            // A mirroring transform turns the winding inside out; swap two corners to keep fronts outside.
            var mirrored = transform.GetDeterminant() < 0f;
            for (var i = 0; i < mesh.triangleArray.Length; i += 3)
            {
                tri[iBase + i] = vBase + mesh.triangleArray[i];
                tri[iBase + i + 1] = vBase + mesh.triangleArray[mirrored ? i + 2 : i + 1];
                tri[iBase + i + 2] = vBase + mesh.triangleArray[mirrored ? i + 1 : i + 2];
            }
            vBase += mesh.vertexCount;
            iBase += mesh.triangleArray.Length;
        }
        var combined = new Mesh(name);
        combined.SetData(v, tri, n, t);
        return combined;
    }

    private static Vector3[] SmoothNormals(Vector3[] v, int[] tri)
    {
        var n = new Vector3[v.Length];
        for (var i = 0; i + 2 < tri.Length; i += 3)
        {
            // The cross product's length is twice the area, so large faces weigh more.
            var face = Vector3.Cross(v[tri[i + 1]] - v[tri[i]], v[tri[i + 2]] - v[tri[i]]);
            n[tri[i]] += face;
            n[tri[i + 1]] += face;
            n[tri[i + 2]] += face;
        }
        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
        return n;
    }
}
