/*
 * Checks paths over a navigation mesh by their status, corners and length: around a wall, in the
 * open, through a partly shared edge, and towards targets that are blocked, cut off or masked out.
 * Random routes are compared with the lengths ShortestWays finds without the mesh. Ground points
 * are held as x and z in a Vector2, so its Y becomes the Z of a Vector3. xUnit builds a new
 * instance of the class for each test, so the path object the tests write into carries nothing
 * from one to the next.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavMeshPathTests
{
    private readonly NavMesh _mesh = Arena.Mesh();
    /// <summary>
    /// The random test refills this one object 150 times, so a calculation has to replace the
    /// corners left by the one before.
    /// </summary>
    private readonly NavMeshPath _path = new();

    [Fact]
    public void A_path_around_the_wall_hugs_its_end_and_never_crosses_it()
    {
        var from = new Vector3(-10f, 0f, -40f);
        var to = new Vector3(10f, 0f, 40f);

        Assert.True(_mesh.CalculatePath(from, to, NavMesh.AllAreas, _path));

        Assert.Equal(NavMeshPathStatus.Complete, _path.Status);
        Assert.Equal(from, _path.GetCorner(0));
        Assert.Equal(to, _path.GetCorner(_path.CornerCount - 1));
        AssertClear(_path);

        // The shortest way passes two corners of the wall's short side: 60 + 5 at x = ±60 with z = ±5.
        var viaCorners = Vector3.Distance(from, new(-60f, 0f, -5f)) + 10f + Vector3.Distance(new(-60f, 0f, 5f), to);
        var viaOtherEnd = Vector3.Distance(from, new(60f, 0f, -5f)) + 10f + Vector3.Distance(new(60f, 0f, 5f), to);
        // The two points mirror each other through the origin, so both ways round tie at about
        // 61.03 + 10 + 78.26 = 149.3 and either one passes.
        Assert.Equal(MathF.Min(viaCorners, viaOtherEnd), _path.Length, 1e-2f);
        Assert.Equal(4, _path.CornerCount);
    }

    [Fact]
    public void A_path_with_a_clear_view_is_one_straight_segment()
    {
        var from = new Vector3(-200f, 0f, -200f);
        var to = new Vector3(200f, 0f, -100f);

        Assert.True(_mesh.CalculatePath(from, to, NavMesh.AllAreas, _path));

        Assert.Equal(NavMeshPathStatus.Complete, _path.Status);
        Assert.Equal(2, _path.CornerCount);
        Assert.Equal(Vector3.Distance(from, to), _path.Length, 1e-2f);
    }

    [Fact]
    public void Paths_across_the_arena_are_the_shortest_ways_and_stay_clear()
    {
        var reference = new ShortestWays(Arena.Obstacles);
        var random = new Random(7);
        for (var i = 0; i < 150; i++)
        {
            var from = RandomPoint(random);
            var to = RandomPoint(random);

            Assert.True(_mesh.CalculatePath(from, to, NavMesh.AllAreas, _path));

            Assert.Equal(NavMeshPathStatus.Complete, _path.Status);
            AssertClear(_path);
            var shortest = reference.Length(from, to);
            Assert.True(MathF.Abs(_path.Length - shortest) < 0.05f, $"{from} → {to}: {_path.Length}, shortest {shortest}");
        }
    }

    [Fact]
    public void Regions_that_share_part_of_an_edge_are_crossed_only_through_that_part()
    {
        // A tall field with a smaller one against the middle of its right side.
        var mesh = NavMesh.Build(
            new NavMeshRegion(NavMeshRegion.Rectangle(new Vector2(-25f, 0f), new Vector2(25f, 50f))),
            new NavMeshRegion(NavMeshRegion.Rectangle(new Vector2(25f, 0f), new Vector2(25f, 20f))));

        // The regions meet at x = 0, but only for z from -20 to 20. The straight line would reach
        // x = 0 at z = 40 - 55 × 10/50 = 29, so the path has to bend at the end of the shared
        // part, (0, 20).
        Assert.True(mesh.CalculatePath(new Vector3(-10f, 0f, 40f), new Vector3(40f, 0f, -15f), NavMesh.AllAreas, _path));

        Assert.Equal(NavMeshPathStatus.Complete, _path.Status);
        Assert.Equal(3, _path.CornerCount);
        Assert.Equal(0f, _path.GetCorner(1).X, 1e-4f);
        Assert.Equal(20f, _path.GetCorner(1).Z, 1e-4f);
    }

    [Fact]
    public void A_target_in_an_obstacle_gives_a_partial_path_to_its_nearest_point()
    {
        // The target lies 4 from the wall's side at z = -5 and 6 from the one at z = 5, so the
        // path ends on the nearer side. A partial path still returns true.
        Assert.True(_mesh.CalculatePath(new Vector3(0f, 0f, -40f), new Vector3(0f, 0f, -1f), NavMesh.AllAreas, _path));

        Assert.Equal(NavMeshPathStatus.Partial, _path.Status);
        Assert.Equal(new Vector3(0f, 0f, -5f), _path.GetCorner(_path.CornerCount - 1));
    }

    [Fact]
    public void A_target_out_of_reach_gives_a_partial_path_to_the_nearest_point_that_can_be_reached()
    {
        // Two islands 20 apart.
        var mesh = NavMesh.Build(
            new NavMeshRegion(NavMeshRegion.Rectangle(new Vector2(-30f, 0f), new Vector2(10f))),
            new NavMeshRegion(NavMeshRegion.Rectangle(new Vector2(30f, 0f), new Vector2(10f))));

        // The target is on the mesh but on the other island. The first island ends at x = -20,
        // where the point nearest to (30, 5) keeps z = 5.
        Assert.True(mesh.CalculatePath(new Vector3(-30f, 0f, 0f), new Vector3(30f, 0f, 5f), NavMesh.AllAreas, _path));

        Assert.Equal(NavMeshPathStatus.Partial, _path.Status);
        var end = _path.GetCorner(_path.CornerCount - 1);
        Assert.Equal(-20f, end.X, 1e-4f);
        Assert.Equal(5f, end.Z, 1e-4f);
    }

    [Fact]
    public void Without_walkable_areas_the_path_is_invalid()
    {
        Assert.False(_mesh.CalculatePath(Vector3.Zero, new Vector3(10f, 0f, 10f), NavMesh.AreaMask(3), _path));

        Assert.Equal(NavMeshPathStatus.Invalid, _path.Status);
        Assert.Equal(0, _path.CornerCount);
    }

    private static Vector3 RandomPoint(Random random)
    {
        while (true)
        {
            // Both coordinates run from -210 to 210; a point inside an obstacle is dropped and a
            // new one drawn.
            var p = new Vector2((random.NextSingle() * 420f) - 210f, (random.NextSingle() * 420f) - 210f);
            var free = true;
            foreach (var o in Arena.Obstacles)
            {
                free &= !Arena.Inside(o, p);
            }

            if (free)
            {
                return new Vector3(p.X, 0f, p.Y);
            }
        }
    }

    private static void AssertClear(NavMeshPath path)
    {
        // Segment i joins corners i - 1 and i, so a path with fewer than two corners passes here
        // unchecked; callers test the status first.
        for (var i = 1; i < path.CornerCount; i++)
        {
            foreach (var o in Arena.Obstacles)
            {
                Assert.False(Arena.Crosses(o, path.GetCorner(i - 1), path.GetCorner(i)), $"segment {i} crosses an obstacle");
            }
        }
    }
}
