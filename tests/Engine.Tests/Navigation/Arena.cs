/*
 * Supplies the walkable region the navigation tests bake, and plain geometry to judge results
 * independently of the mesh. Rings are lists of corners without a repeated end, lying in the
 * ground plane, so a ring's Y is the world's Z. InObstacle and Crosses drop the height and go
 * through InsideShrunk, which combines the even-odd test of Inside with a distance margin around
 * the edges.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Shared fixtures: the square arena of half-size 214 with a few obstacles.</summary>
internal static class Arena
{
    public const float HalfSize = 214f;

    public static readonly Vector2[] Square = NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(HalfSize));

    /// <summary>A wall across the middle, a turned block and an irregular rock.</summary>
    public static readonly Vector2[][] Obstacles =
    [
        NavMeshRegion.Rectangle(new Vector2(0f, 0f), new Vector2(60f, 5f)),
        NavMeshRegion.Rectangle(new Vector2(-120f, 120f), new Vector2(20f, 10f), 30f),
        [new(100f, 100f), new(140f, 90f), new(160f, 130f), new(130f, 125f), new(120f, 160f), new(95f, 140f)],
    ];

    /// <summary>
    /// Builds a new region on each call, with every obstacle cut out as a hole.
    /// </summary>
    public static NavMeshRegion Region(float height = 0f, int area = 0)
    {
        var region = new NavMeshRegion(Square, height, area);
        foreach (var o in Obstacles)
        {
            region.AddHole(o);
        }

        return region;
    }

    public static NavMesh Mesh() => NavMesh.Build(Region());

    /// <summary>
    /// Sums cross products over the edges, with j trailing i so that the closing edge is included.
    /// The absolute value makes the winding direction irrelevant. A 2 by 1 rectangle sums to 4 and
    /// so gives 2.
    /// </summary>
    public static float PolygonArea(Vector2[] ring)
    {
        var sum = 0f;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            sum += (ring[j].X * ring[i].Y) - (ring[i].X * ring[j].Y);
        }

        return MathF.Abs(sum) / 2f;
    }

    public static bool Inside(Vector2[] ring, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            // Counts the edges crossed by a ray towards +X; an odd number means inside. A level
            // edge has both ends on the same side and fails the first condition, so the division
            // never meets a zero height.
            if ((ring[i].Y > p.Y) != (ring[j].Y > p.Y)
                && p.X < ((ring[j].X - ring[i].X) * (p.Y - ring[i].Y) / (ring[j].Y - ring[i].Y)) + ring[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Whether the segment passes through the inside of the obstacle (sampled finely).</summary>
    public static bool Crosses(Vector2[] ring, Vector3 a, Vector3 b, float step = 0.05f)
    {
        // The extra one keeps the divisor above zero. Both end points are left out of the
        // sampling, and a segment of no length has no samples and crosses nothing.
        var steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / step) + 1;
        for (var i = 1; i < steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            if (InsideShrunk(ring, new Vector2(p.X, p.Z)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the point lies inside an obstacle (its edges are walkable).</summary>
    public static bool InObstacle(Vector3 p)
    {
        foreach (var o in Obstacles)
        {
            if (InsideShrunk(o, new Vector2(p.X, p.Z)))
            {
                return true;
            }
        }

        return false;
    }

    // Points on the obstacle's edge are walkable: only its inside, by more than rounding, counts.
    private static bool InsideShrunk(Vector2[] ring, Vector2 p)
    {
        if (!Inside(ring, p))
        {
            return false;
        }

        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            // For the wall, whose edge lies at -5, a Z of -4.995 still counts as walkable and -4.9
            // does not.
            if (DistanceToSegment(p, ring[j], ring[i]) < 1e-2f)
            {
                return false;
            }
        }

        return true;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point between the two ends. The ends must differ, since their
        // squared distance is the divisor.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
