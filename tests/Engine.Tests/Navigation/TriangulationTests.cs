/*
 * Checks that triangulating an outline with holes covers the walkable ground once and nothing
 * else. Each test prepares an outline and a set of holes, and a shared check builds the mesh,
 * compares its area with the expected one and then counts the triangles over random points. The
 * area finds missing or surplus ground in total, the points find overlaps and gaps that cancel
 * out. Fixed seeds make every run use the same shapes and points.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class TriangulationTests
{
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 12)]
    [InlineData(3, 20)]
    [InlineData(4, 30)]
    public void Random_obstacle_fields_are_covered_exactly_once(int seed, int count) =>
        AssertCoveredOnce(Square(), RandomObstacles(new Random(seed), count), new Random(seed + 100));

    [Fact]
    public void Aligned_obstacles_with_shared_coordinates_are_covered_exactly_once()
    {
        // Corners on common lines are where hole bridges meet other vertices head on.
        var holes = new List<Vector2[]>();
        // Makes 7 × 7 = 49 squares with sides of 20, centred every 50 from -150 to 150, which
        // leaves lanes 30 wide between them.
        for (var x = -3; x <= 3; x++)
        {
            for (var z = -3; z <= 3; z++)
            {
                holes.Add(NavMeshRegion.Rectangle(new Vector2(x * 50f, z * 50f), new Vector2(10f)));
            }
        }

        AssertCoveredOnce(Square(), holes, new Random(5));
    }

    [Fact]
    public void Concave_outlines_with_collinear_points_are_covered_exactly_once()
    {
        // An L-shaped arena with extra points along its straight sides and a hole in each arm.
        Vector2[] outline =
        [
            new(-100f, -100f), new(0f, -100f), new(100f, -100f), new(100f, 0f), new(0f, 0f),
            new(0f, 50f), new(0f, 100f), new(-50f, 100f), new(-100f, 100f), new(-100f, 0f),
        ];
        // The last hole has a point in the middle of its straight lower side, (-40, -60), so
        // collinear points occur in holes as well as in the outline.
        Vector2[][] holes =
        [
            NavMeshRegion.Rectangle(new Vector2(50f, -50f), new Vector2(10f, 20f)),
            NavMeshRegion.Rectangle(new Vector2(-50f, 50f), new Vector2(20f, 10f), 45f),
            [new(-60f, -60f), new(-40f, -60f), new(-20f, -60f), new(-40f, -40f)],
        ];

        AssertCoveredOnce(outline, holes, new Random(9));
    }

    private static Vector2[] Square() => NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(214f));

    private static List<Vector2[]> RandomObstacles(Random random, int count)
    {
        var holes = new List<Vector2[]>();
        // Each circle encloses its whole obstacle. Keeping circles more than 1 apart therefore
        // keeps the holes apart without comparing polygons.
        var centres = new List<(Vector2 Centre, float Radius)>();
        while (holes.Count < count)
        {
            var radius = 5f + (random.NextSingle() * 20f);
            // Centres stay within 180 and radii below 25, so an obstacle reaches at most 205 and
            // remains inside the square, which ends at 214.
            var centre = new Vector2((random.NextSingle() * 360f) - 180f, (random.NextSingle() * 360f) - 180f);
            var apart = true;
            foreach (var (c, r) in centres)
            {
                apart &= Vector2.Distance(c, centre) > r + radius + 1f;
            }

            if (!apart)
            {
                continue;
            }

            centres.Add((centre, radius));

            // A star-like blob: corners around the centre at random radii, some of them reflex.
            var corners = 3 + random.Next(14);
            var ring = new Vector2[corners];
            for (var i = 0; i < corners; i++)
            {
                var angle = i * 2f * MathF.PI / corners;
                // The factor runs from 0.4 to 1, so a corner never leaves the circle. With angles
                // only increasing, the ring cannot cross itself.
                var r = radius * (0.4f + (0.6f * random.NextSingle()));
                ring[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
            }

            holes.Add(ring);
        }

        return holes;
    }

    private static void AssertCoveredOnce(Vector2[] outline, IReadOnlyList<Vector2[]> holes, Random random)
    {
        var region = new NavMeshRegion(outline);
        var expected = Arena.PolygonArea(outline);
        foreach (var h in holes)
        {
            region.AddHole(h);
            expected -= Arena.PolygonArea(h);
        }

        var mesh = NavMesh.Build(region);
        // The tolerance grows with the area, as float rounding does over many summed triangles.
        Assert.Equal(expected, mesh.SurfaceArea(), expected * 1e-5f);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        for (var i = 0; i < 400; i++)
        {
            // Points come from the outline's bounding box, so for a concave outline some fall in
            // the notch, where no triangle may lie.
            var p = min + ((max - min) * new Vector2(random.NextSingle(), random.NextSingle()));
            var walkable = Arena.Inside(outline, p);
            foreach (var h in holes)
            {
                walkable &= !Arena.Inside(h, p);
            }

            var covering = 0;
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                mesh.GetTriangle(t, out var a, out var b, out var c);
                if (Contains(a, b, c, p))
                {
                    covering++;
                }
            }

            Assert.Equal(walkable ? 1 : 0, covering);
        }
    }

    /// <summary>
    /// Strict comparisons make a point on an edge belong to neither neighbour. They also demand one
    /// winding: with (0, 0), (1, 0), (0, 1) and the point (0.25, 0.25) the values are 0.25, 0.5 and
    /// 0.25, while the reverse order gives negatives and contains nothing.
    /// </summary>
    private static bool Contains(Vector3 a, Vector3 b, Vector3 c, Vector2 p)
    {
        static float Cross(Vector3 u, Vector3 v, Vector2 w) => ((v.X - u.X) * (w.Y - u.Z)) - ((v.Z - u.Z) * (w.X - u.X));
        return Cross(a, b, p) > 0f && Cross(b, c, p) > 0f && Cross(c, a, p) > 0f;
    }
}
