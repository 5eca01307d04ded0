using System.Numerics;

namespace Engine.Navigation;

/// <summary>The result of a nearest-point query on a navigation mesh.</summary>
public struct NavMeshHit
{
    /// <summary>Whether a point was found.</summary>
    public bool Hit;

    /// <summary>The nearest point of the mesh.</summary>
    public Vector3 Position;

    /// <summary>The surface normal there (up on flat ground).</summary>
    public Vector3 Normal;

    /// <summary>The distance from the queried point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>The area mask bit of the triangle found.</summary>
    public int Mask;
}
