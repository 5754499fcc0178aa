using System;
using System.Collections.Generic;
using System.Numerics;
using PlatformMesh = Hatchet.Platform.Rendering.Mesh;

namespace Hatchet.Desktop.Render;

/// <summary>
/// The vertices a mesh is uploaded with: which source vertex each one copies, whether it stands for the corner of
/// flat faces, and the triangles over them. A flat-shaded box has four vertices per side only to give each side its
/// normal; software GL shades every vertex on the drawing thread, so corners of flat faces that share a place and a
/// colour become one vertex with no normal, and the fragment shader takes the face's normal from the slope of its
/// position, which is the same normal.
/// </summary>
internal sealed class Corners
{
    // A face counts as flat when its corners' normals are within about a quarter of a degree of it, too little to
    // change a colour by one step. Only corners at exactly one place are shared: moving one by a rounding step moves
    // the edge pixels and the depth of faces laid over others (the eyes on a head).
    private const float FlatCosine = 0.99999f;

    public int[] source = Array.Empty<int>();
    public bool[] flat = Array.Empty<bool>();
    public int[] triangles = Array.Empty<int>();

    /// <summary>Every vertex as it is.</summary>
    public static Corners AsIs(PlatformMesh mesh)
    {
        var corners = new Corners { source = new int[mesh.vertexCount], flat = new bool[mesh.vertexCount], triangles = new int[mesh.triangles.Count] };
        for (var i = 0; i < corners.source.Length; i++) corners.source[i] = i;
        for (var i = 0; i < corners.triangles.Length; i++) corners.triangles[i] = mesh.triangles[i];
        return corners;
    }

    /// <summary>
    /// Corners of flat faces at one place with one texture coordinate made one vertex, other vertices kept, and the
    /// triangles another solid of the mesh hides left out (see <see cref="MeshIslands"/>).
    /// </summary>
    public static Corners Shared(PlatformMesh mesh)
    {
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var uv = mesh.uv;
        var sourceTriangles = mesh.triangles;
        var source = new List<int>(mesh.vertexCount);
        var flat = new List<bool>(mesh.vertexCount);
        var hidden = MeshIslands.Hidden(mesh);
        var triangles = new List<int>(sourceTriangles.Count);
        var kept = new Dictionary<int, int>();
        var welded = new Dictionary<(Vector3, Vector2), int>();
        for (var t = 0; t < sourceTriangles.Count; t += 3)
        {
            if (hidden.Contains(t)) continue;
            var isFlat = IsFlat(vertices, normals, sourceTriangles[t], sourceTriangles[t + 1], sourceTriangles[t + 2]);
            for (var c = 0; c < 3; c++)
            {
                var v = sourceTriangles[t + c];
                int at;
                if (isFlat)
                {
                    var key = (vertices[v], uv[v]);
                    if (!welded.TryGetValue(key, out at))
                    {
                        at = source.Count;
                        welded[key] = at;
                        source.Add(v);
                        flat.Add(true);
                    }
                }
                else if (!kept.TryGetValue(v, out at))
                {
                    at = source.Count;
                    kept[v] = at;
                    source.Add(v);
                    flat.Add(false);
                }
                triangles.Add(at);
            }
        }
        return new Corners { source = source.ToArray(), flat = flat.ToArray(), triangles = triangles.ToArray() };
    }

    private static bool IsFlat(IReadOnlyList<Vector3> vertices, IReadOnlyList<Vector3> normals, int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.LengthSquared() <= 1e-20f) return false;
        face = Vector3.Normalize(face);
        return Along(face, normals[a]) && Along(face, normals[b]) && Along(face, normals[c]);
    }

    private static bool Along(Vector3 face, Vector3 normal)
    {
        var length = normal.Length();
        return length > 0f && Vector3.Dot(face, normal) >= FlatCosine * length;
    }
}
