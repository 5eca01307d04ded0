using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Navigation;

/// <summary>A path over a navigation mesh: its corners from start to end and its status. Reused by repeated queries.</summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> _corners = new(16);

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>The corners, the start first and the end last; empty when the path is invalid.</summary>
    public ReadOnlySpan<Vector3> Corners => CollectionsMarshal.AsSpan(_corners);

    public int CornerCount => _corners.Count;

    /// <summary>The length of the polyline through the corners.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < _corners.Count; i++)
            {
                sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return sum;
        }
    }

    public Vector3 GetCorner(int index) => _corners[index];

    /// <summary>Empties the path and marks it invalid.</summary>
    public void Clear()
    {
        _corners.Clear();
        Status = NavMeshPathStatus.Invalid;
    }

    internal List<Vector3> CornerList => _corners;
}
