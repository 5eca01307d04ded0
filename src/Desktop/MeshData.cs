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

    /// <summary>The radius of a sphere about the local origin that holds every vertex.</summary>
    public float Radius { get; } = BoundingRadius(positions);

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
