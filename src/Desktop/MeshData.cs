using System.Numerics;

namespace CrowdBattle.Desktop;

/// <summary>
/// A triangle mesh in the engine's local space: positions, normals, texture coordinates, indices, and the parts they
/// fall into (a flat face can be left out when it is turned away from the camera).
/// </summary>
internal sealed class MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, MeshPart[] parts)
{
    public Vector3[] Positions { get; } = positions;

    public Vector3[] Normals { get; } = normals;

    public Vector2[] Uvs { get; } = uvs;

    public int[] Indices { get; } = indices;

    /// <summary>Runs of vertices and of the indices that use only them, in order, covering the whole mesh.</summary>
    public MeshPart[] Parts { get; } = parts;

    public int VertexCount => Positions.Length;

    /// <summary>Each triangle's normal (not of unit length), the way its corners run: the side it is drawn from.</summary>
    public Vector3[] TriangleNormals { get; } = TriangleNormalsOf(positions, indices);

    /// <summary>
    /// The mesh with the vertices that differ only in their texture coordinates (along a seam, round a pole) made one,
    /// for drawing without a texture: the same look from fewer vertices.
    /// </summary>
    public MeshData Untextured { get => field ??= Weld(); private set; }

    /// <summary>The radius of a sphere about the local origin that holds every vertex.</summary>
    public float Radius { get; } = BoundingRadius(positions);

    private MeshData Weld()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new int[Indices.Length];
        var parts = new MeshPart[Parts.Length];
        var first = new Dictionary<(Vector3, Vector3), int>();
        var welded = new int[VertexCount];
        for (var p = 0; p < Parts.Length; p++)
        {
            // Within a part only, so that each part still uses its own vertices.
            var part = Parts[p];
            first.Clear();
            var start = positions.Count;
            for (var v = part.FirstVertex; v < part.FirstVertex + part.VertexCount; v++)
            {
                // Rounded, since the seam's last column and a pole's ring come out of sines a rounding apart.
                var key = (Round(Positions[v], 1e5f), Round(Normals[v], 1e4f));
                if (!first.TryGetValue(key, out var at))
                {
                    at = positions.Count;
                    first.Add(key, at);
                    positions.Add(Positions[v]);
                    normals.Add(Normals[v]);
                    uvs.Add(Uvs[v]);
                }

                welded[v] = at;
            }

            for (var i = part.FirstIndex; i < part.FirstIndex + part.IndexCount; i++)
            {
                indices[i] = welded[Indices[i]];
            }

            parts[p] = part with { FirstVertex = start, VertexCount = positions.Count - start };
        }

        if (positions.Count == VertexCount)
        {
            return this;
        }

        var mesh = new MeshData([.. positions], [.. normals], [.. uvs], indices, parts);
        mesh.Untextured = mesh;
        return mesh;
    }

    private static Vector3[] TriangleNormalsOf(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[indices.Length / 3];
        for (var t = 0; t < normals.Length; t++)
        {
            var a = positions[indices[3 * t]];
            normals[t] = Vector3.Cross(positions[indices[(3 * t) + 1]] - a, positions[indices[(3 * t) + 2]] - a);
        }

        return normals;
    }

    private static Vector3 Round(Vector3 v, float scale) =>
        new(MathF.Round(v.X * scale), MathF.Round(v.Y * scale), MathF.Round(v.Z * scale));

    private static float BoundingRadius(Vector3[] positions)
    {
        var most = 0f;
        foreach (var p in positions)
        {
            most = MathF.Max(most, p.LengthSquared());
        }

        return MathF.Sqrt(most);
    }
}
