using System.Numerics;

namespace CrowdBattle.Desktop;

/// <summary>Collects vertices and triangles of a generated mesh.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];
    private readonly List<MeshPart> _parts = [];
    private MeshPart _open;

    public int Count => _positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle, wound counter-clockwise seen from the side its normals point to (see
    /// <see cref="Conventions"/> for why that is the side MonoGame keeps after the mirror).
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var facing = Vector3.Dot(Vector3.Cross(_positions[b] - pa, _positions[c] - pa), _normals[a] + _normals[b] + _normals[c]);
        _indices.Add(a);
        if (facing >= 0f)
        {
            _indices.Add(b);
            _indices.Add(c);
        }
        else
        {
            _indices.Add(c);
            _indices.Add(b);
        }
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// Ends the part being built and starts another; a flat one lies in the plane through <paramref name="point"/>
    /// facing <paramref name="normal"/>. Its triangles must use only its own vertices.
    /// </summary>
    public void Part(bool flat = false, Vector3 normal = default, Vector3 point = default)
    {
        Close();
        _open = new MeshPart(_positions.Count, 0, _indices.Count, 0, flat, normal, point);
    }

    public MeshData Build()
    {
        Close();
        return new([.. _positions], [.. _normals], [.. _uvs], [.. _indices], [.. _parts]);
    }

    private void Close()
    {
        var part = _open with { VertexCount = _positions.Count - _open.FirstVertex, IndexCount = _indices.Count - _open.FirstIndex };
        if (part.VertexCount > 0)
        {
            _parts.Add(part);
        }

        _open = new MeshPart(_positions.Count, 0, _indices.Count, 0, false, default, default);
    }
}
