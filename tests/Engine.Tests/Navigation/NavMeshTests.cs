/*
 * Checks how a navigation mesh is built from outlines with holes and how it answers point queries.
 * The triangles are measured against the area left after subtracting the obstacles, positions are
 * sampled within a distance and an area mask, and regions with unusable shapes must be refused
 * when the mesh is built. Most tests use the shared arena, whose edge lies at 214 on the axes
 * sampled here; the others build small meshes of their own.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavMeshTests
{
    [Fact]
    public void Triangles_cover_the_region_and_leave_the_holes_out()
    {
        var mesh = Arena.Mesh();

        // Subtracting whole obstacles is right only while they lie inside the square and do not
        // overlap.
        var expected = Arena.PolygonArea(Arena.Square);
        foreach (var o in Arena.Obstacles)
        {
            expected -= Arena.PolygonArea(o);
        }

        Assert.Equal(expected, mesh.SurfaceArea(), expected * 1e-5f);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out var a, out var b, out var c);
            // A triangle's centroid lies strictly inside it. The area sum alone would miss a
            // covered obstacle offset by an equal gap elsewhere; this check finds it.
            var centre = (a + b + c) / 3f;
            foreach (var o in Arena.Obstacles)
            {
                Assert.False(Arena.Inside(o, new Vector2(centre.X, centre.Z)), $"triangle {t} lies in an obstacle");
            }
        }
    }

    [Theory]
    [InlineData(10f, 50f, 0f, 10f, true, 0f)] // on the mesh
    [InlineData(10f, 50f, 3f, 10f, true, 3f)] // above it, within reach
    [InlineData(10f, 50f, 11f, 10f, false, 0f)] // above it by more than the distance
    [InlineData(220f, 50f, 0f, 10f, true, 6f)] // outside the arena, within reach
    [InlineData(230f, 50f, 0f, 10f, false, 0f)] // outside, beyond reach
    [InlineData(0f, 2f, 0f, 10f, true, 3f)] // inside the wall: its nearest edge
    [InlineData(222f, 50f, 6f, 10f, true, 10f)] // the distance is three-dimensional: 8 across and 6 up
    public void Nearest_point_within_the_distance(float x, float z, float y, float maxDistance, bool found, float distance)
    {
        var mesh = Arena.Mesh();

        // The limit is inclusive: from (222, 6, 50) the edge at x = 214 is 8 across and 6 down, so
        // the distance is exactly the allowed 10 and counts as a hit.
        var hit = mesh.SamplePosition(new Vector3(x, y, z), out var result, maxDistance, NavMesh.AllAreas);

        Assert.Equal(found, hit);
        Assert.Equal(found, result.Hit);
        if (found)
        {
            Assert.Equal(distance, result.Distance, 1e-3f);
            Assert.Equal(Vector3.UnitY, result.Normal);
            Assert.Equal(0f, result.Position.Y);
            // Measures the distance again from the returned position, so position and reported
            // distance cannot disagree.
            Assert.Equal(distance, Vector3.Distance(new Vector3(x, y, z), result.Position), 1e-3f);
        }
    }

    [Fact]
    public void Points_inside_a_long_thin_triangle_are_on_it()
    {
        // A sliver along the arena's edge: single precision loses the side tests here.
        var mesh = NavMesh.Build(new NavMeshRegion([new Vector2(-214f, 214f), new Vector2(-133.46436f, 206.44969f), new Vector2(214f, 214f)]));
        var point = new Vector3(-69.51793f, 0f, 209.08102f);

        // At x = -69.5 the sliver spans z from about 207.84 to 214, which puts the point 1.24
        // inside. If the inside test failed, the nearest edge would be beyond the limit of 1 and
        // there would be no hit at all.
        Assert.True(mesh.SamplePosition(point, out var hit, 1f, NavMesh.AllAreas));

        Assert.Equal(0f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void Area_masks_select_the_regions()
    {
        // A road of area 2 fills a hole of the ground, sharing its edges.
        var road = NavMeshRegion.Rectangle(new Vector2(0f, 0f), new Vector2(10f, 30f));
        var ground = new NavMeshRegion(NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(50f))).AddHole(road);
        var mesh = NavMesh.Build(ground, new NavMeshRegion(road, 0f, 2));

        Assert.True(mesh.SamplePosition(new Vector3(0f, 0f, 0f), out var onRoad, 1f, NavMesh.AreaMask(2)));
        Assert.Equal(0f, onRoad.Distance);
        Assert.Equal(NavMesh.AreaMask(2), onRoad.Mask);
        // From the middle of the road the ground starts at x = ±10, nearer than z = ±30, hence the
        // distance of 10.
        Assert.True(mesh.SamplePosition(new Vector3(0f, 0f, 0f), out var offRoad, 20f, NavMesh.AreaMask(0)));
        Assert.Equal(10f, offRoad.Distance, 1e-4f);
        Assert.False(mesh.SamplePosition(new Vector3(0f, 0f, 0f), out _, 20f, NavMesh.AreaMask(5)));

        // The two regions are linked along the road's sides.
        var path = new NavMeshPath();
        // The way leads over ground, road and ground again. A length of 60 is the straight line,
        // possible only if the regions are linked on both sides of the road.
        Assert.True(mesh.CalculatePath(new Vector3(-30f, 0f, 0f), new Vector3(30f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(60f, path.Length, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(BadRegions))]
    public void Regions_that_cannot_be_walked_are_refused(Vector2[] outline, Vector2[][] holes)
    {
        // The region and its holes are put together outside the assertion, so these steps must
        // accept bad shapes; the refusal has to come from Build. Assert.Throws wants exactly
        // ArgumentException, not a derived type.
        var region = new NavMeshRegion(outline);
        foreach (var h in holes)
        {
            region.AddHole(h);
        }

        Assert.Throws<ArgumentException>(() => NavMesh.Build(region));
    }

    /// <summary>
    /// In order: too few points, points on one line, an outline crossing itself at (5, 5), a hole
    /// outside the square, a hole from 205 to 215 across its edge, two holes overlapping between x
    /// = 3 and 5, and a hole within a hole.
    /// </summary>
    public static TheoryData<Vector2[], Vector2[][]> BadRegions() => new()
    {
        { [new(0f, 0f), new(1f, 0f)], [] },
        { [new(0f, 0f), new(1f, 1f), new(2f, 2f)], [] },
        { [new(0f, 0f), new(10f, 10f), new(10f, 0f), new(0f, 10f)], [] },
        { Arena.Square, [NavMeshRegion.Rectangle(new Vector2(300f, 0f), new Vector2(5f))] },
        { Arena.Square, [NavMeshRegion.Rectangle(new Vector2(210f, 0f), new Vector2(5f))] },
        { Arena.Square, [NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(5f)), NavMeshRegion.Rectangle(new Vector2(8f, 0f), new Vector2(5f))] },
        { Arena.Square, [NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(20f)), NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(5f))] },
    };
}
