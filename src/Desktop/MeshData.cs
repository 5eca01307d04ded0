using System.Numerics;

namespace CrowdBattle.Desktop;

/// <summary>A triangle mesh in the engine's local space: positions, normals, texture coordinates, indices.</summary>
internal sealed class MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
{
    public Vector3[] Positions { get; } = positions;

    public Vector3[] Normals { get; } = normals;

    public Vector2[] Uvs { get; } = uvs;

    public int[] Indices { get; } = indices;

    public int VertexCount => Positions.Length;
}
