using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A walkable piece of ground for building a navigation mesh: an outline on the xz plane with holes for obstacles,
/// at one height, of one area type. Holes lie inside the outline and apart from each other; regions of one mesh may
/// share edges (they are linked there) but must not overlap.
/// </summary>
public sealed class NavMeshRegion
{
    private readonly List<Vector2[]> _holes = [];

    /// <summary>A region from points on the xz plane (x, z as the vector's x, y).</summary>
    public NavMeshRegion(IEnumerable<Vector2> outline, float height = 0f, int area = 0)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (area is < 0 or >= NavMesh.AreaCount)
        {
            throw new ArgumentOutOfRangeException(nameof(area), area, $"Areas are 0 to {NavMesh.AreaCount - 1}.");
        }

        Outline = [.. outline];
        Height = height;
        Area = area;
    }

    /// <summary>A region from world points; their y is ignored in favour of <paramref name="height"/>.</summary>
    public NavMeshRegion(IEnumerable<Vector3> outline, float height = 0f, int area = 0)
        : this(ToPlane(outline), height, area)
    {
    }

    /// <summary>The outline, as (x, z) points.</summary>
    public Vector2[] Outline { get; }

    public IReadOnlyList<Vector2[]> Holes => _holes;

    /// <summary>The y of the region's surface.</summary>
    public float Height { get; }

    /// <summary>The area type, 0 to 31; queries select areas by mask bit.</summary>
    public int Area { get; }

    /// <summary>Cuts an obstacle out of the region; returns the region for chaining.</summary>
    public NavMeshRegion AddHole(IEnumerable<Vector2> hole)
    {
        ArgumentNullException.ThrowIfNull(hole);
        _holes.Add([.. hole]);
        return this;
    }

    /// <summary>Cuts an obstacle given by world points (their y is ignored).</summary>
    public NavMeshRegion AddHole(IEnumerable<Vector3> hole) => AddHole(ToPlane(hole));

    /// <summary>The corners of a rectangle on the xz plane around <paramref name="centre"/>, turned by <paramref name="yawDegrees"/> about y.</summary>
    public static Vector2[] Rectangle(Vector2 centre, Vector2 halfExtents, float yawDegrees = 0f)
    {
        // Yaw is clockwise seen from above (+z towards +x), as for the world's rotations.
        var r = yawDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        Vector2 Corner(float x, float z) => centre + new Vector2((x * cos) + (z * sin), (-x * sin) + (z * cos));
        return
        [
            Corner(-halfExtents.X, -halfExtents.Y),
            Corner(halfExtents.X, -halfExtents.Y),
            Corner(halfExtents.X, halfExtents.Y),
            Corner(-halfExtents.X, halfExtents.Y),
        ];
    }

    private static IEnumerable<Vector2> ToPlane(IEnumerable<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        foreach (var p in points)
        {
            yield return new Vector2(p.X, p.Z);
        }
    }
}
