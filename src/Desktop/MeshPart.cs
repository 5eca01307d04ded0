using System.Numerics;

namespace CrowdBattle.Desktop;

/// <summary>
/// A run of a mesh's vertices and of the indices that use them. A flat part lies in one plane through
/// <see cref="Point"/> facing <see cref="Normal"/>: seen from behind that plane, none of its triangles would be drawn.
/// </summary>
internal readonly record struct MeshPart(int FirstVertex, int VertexCount, int FirstIndex, int IndexCount, bool Flat, Vector3 Normal, Vector3 Point)
{
    /// <summary>Whether an eye at <paramref name="eye"/> (in the mesh's space) sees the part's front.</summary>
    public bool FacesTowards(Vector3 eye) => !Flat || Vector3.Dot(Normal, eye - Point) > 0f;
}
