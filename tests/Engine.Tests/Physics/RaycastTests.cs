/*
 * Tests ray casts against single colliders and against a whole physics world, and the bounds those
 * colliders report. Each test builds its own World, fills it through Place and casts rays whose
 * results are known from the geometry. Collider.Raycast looks at one shape, while
 * PhysicsWorld.Raycast searches the world for the nearest hit and filters by layer mask. The world
 * search is also compared with a plain loop over several hundred random shapes, which serves as
 * the reference answer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Adds a collider of type T on an object of its own. The transform is set before the component
    /// is added; tests that rotate the object do so afterwards, so shape and bounds have to follow
    /// later changes too.
    /// </summary>
    private static T Place<T>(World world, Vector3 position, Vector3? scale = null, int layer = 0)
        where T : Collider, new()
    {
        var obj = world.CreateObject(typeof(T).Name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        return obj.AddComponent<T>();
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    // Straight down onto the top of each shape, from y = 10.
    [InlineData("sphere", 0f, 9f, 0f, 1f, 0f)]
    [InlineData("box", 0.4f, 9.5f, 0f, 1f, 0f)]
    [InlineData("capsule", 0.3f, 9.1f, 0.6f, 0.8f, 0f)]
    // Sideways into the capsule's cylinder: along -x from x = 10 at y = 0.2.
    [InlineData("capsule-side", 0f, 9.5f, 1f, 0f, 0f)]
    public void A_ray_reports_distance_point_and_normal_of_each_kind(string kind, float offsetX, float expectedDistance, float nx, float ny, float nz)
    {
        var world = new World();
        // The last arm serves both capsule rows. The default sphere radius is 0.5, so scale 2 puts
        // the top at y = 1 and the distance at 9. For the capsule the upper cap is centred at y =
        // 0.5: at x = 0.3 the surface is sqrt(0.25 - 0.09) = 0.4 higher, at y = 0.9, which gives
        // 9.1 and the normal (0.3, 0.4) / 0.5 = (0.6, 0.8).
        Collider target = kind switch
        {
            "sphere" => Place<SphereCollider>(world, Vector3.Zero, new Vector3(2f)),
            "box" => Place<BoxCollider>(world, Vector3.Zero),
            _ => Place<CapsuleCollider>(world, Vector3.Zero),
        };
        var ray = kind == "capsule-side"
            ? new Ray(new Vector3(10f, 0.2f, 0f), -Vector3.UnitX)
            : new Ray(new Vector3(offsetX, 10f, 0f), -Vector3.UnitY);

        Assert.True(target.Raycast(ray, out var hit, 100f));
        Assert.Equal(expectedDistance, hit.Distance, 3);
        Near(ray.GetPoint(hit.Distance), hit.Point);
        Near(new Vector3(nx, ny, nz), hit.Normal);
        Assert.Same(target, hit.Collider);
    }

    [Fact]
    public void A_ray_against_one_collider_passes_through_the_others()
    {
        var world = new World();
        // The blocker spans z = 3 to 7 and so hides the sphere, whose front lies at z = 9.5. The
        // cast on the sphere alone must report 9.5, the cast on the world 3.
        var blocker = Place<BoxCollider>(world, new Vector3(0f, 0f, 5f), new Vector3(4f));
        var target = Place<SphereCollider>(world, new Vector3(0f, 0f, 10f));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(target.Raycast(ray, out var hit, 100f));
        Assert.Same(target, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 4);
        Near(-Vector3.UnitZ, hit.Normal);

        Assert.True(PhysicsWorld.For(world).Raycast(ray, out var nearest, 100f));
        Assert.Same(blocker, nearest.Collider);
        Assert.Equal(3f, nearest.Distance, 4);

        // Too short, pointing away (however far), starting inside, switched off: no hit.
        Assert.False(target.Raycast(ray, out _, 9f));
        Assert.False(target.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out _, float.PositiveInfinity));
        // The origin is the blocker's own centre: a ray that starts inside a shape does not report
        // the face it leaves through.
        Assert.False(blocker.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.UnitZ), out _, 100f));
        target.Enabled = false;
        Assert.False(target.Raycast(ray, out _, 100f));
    }

    [Theory]
    // A wall 8 long, 2 high and 1 thick, turned 45° so that it runs along (1, 0, -1); its bounds reach 3.18 from the
    // centre along x and z. Rays fall from one unit above the bounds (y = 2).
    [InlineData(0f, 0f, 4f, true)]
    [InlineData(2.5f, -2.5f, 4f, true)] // along the wall, near its end
    [InlineData(2.5f, 2.5f, 4f, false)] // inside the bounds, beside the wall
    [InlineData(3f, -3f, 4f, false)] // past the wall's end
    [InlineData(0f, 0f, 1f, true)] // the top lies exactly at the largest distance
    [InlineData(0f, 0f, 0.99f, false)]
    public void A_downward_ray_against_one_turned_wall_hits_only_where_the_wall_lies_under_it(float x, float z, float maxDistance, bool hits)
    {
        var world = new World();
        // Half the wall is 4 long and 0.5 thick, so after the turn its bounds reach (4 + 0.5) *
        // 0.7071 = 3.18. The point (2.5, -2.5) lies 3.54 along the wall and hits, (3, -3) lies
        // 4.24 along it and misses, and (2.5, 2.5) is 3.54 off to the side, far beyond the half
        // thickness.
        var wall = Place<BoxCollider>(world, Vector3.Zero, new Vector3(8f, 2f, 1f));
        wall.Transform.Rotation = Rotations.Euler(0f, 45f, 0f);
        // Another collider in the way cannot stop a ray cast against the wall alone.
        Place<BoxCollider>(world, new Vector3(0f, 1.5f, 0f), new Vector3(10f, 0.2f, 10f));
        // A turn about y leaves the height alone, so the top is at y = 1, exactly one unit below
        // the ray's origin.
        Assert.Equal(1f, wall.Bounds.Max.Y, 5);

        Assert.Equal(hits, wall.Raycast(new Ray(new Vector3(x, 2f, z), -Vector3.UnitY), out var hit, maxDistance));
        if (hits)
        {
            Assert.Equal(1f, hit.Distance, 4);
            Near(Vector3.UnitY, hit.Normal);
        }
    }

    [Fact]
    public void The_world_ray_finds_the_nearest_hit_on_the_mask_within_the_distance()
    {
        var world = new World();
        // Along +x the surfaces lie at 19.5 (layer 9), 39.5 (layer 2) and 59.5 (layer 10). The
        // sphere at x = -20 is behind the ray and must not count as near.
        var near = Place<SphereCollider>(world, new Vector3(20f, 0f, 0f), layer: 9);
        var far = Place<CapsuleCollider>(world, new Vector3(60f, 0f, 0f), layer: 10);
        Place<SphereCollider>(world, new Vector3(-20f, 0f, 0f), layer: 9);
        Place<SphereCollider>(world, new Vector3(40f, 0f, 0f), layer: 2);
        var physics = PhysicsWorld.For(world);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(physics.Raycast(ray, out var hit, 100f));
        Assert.Same(near, hit.Collider);
        Assert.Equal(19.5f, hit.Distance, 4);
        Near(new Vector3(19.5f, 0f, 0f), hit.Point);

        // "Ignore Raycast" (layer 2) is left out by default and seen when asked for.
        Assert.True(physics.Raycast(ray, out hit, 100f, 1 << 10));
        Assert.Same(far, hit.Collider);
        Assert.Equal(59.5f, hit.Distance, 4);
        Assert.True(physics.Raycast(ray, out hit, 100f, 1 << 2));
        Assert.Equal(39.5f, hit.Distance, 4);

        // The nearest surface is at 19.5, so a limit of 19 finds nothing, while leaving the limit
        // out still reaches it.
        Assert.False(physics.Raycast(ray, out _, 19f));
        Assert.True(physics.Raycast(ray, out hit));
        Assert.Same(near, hit.Collider);
        // A zero direction points nowhere and counts as a miss, not as an error.
        Assert.False(physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _, 100f));
    }

    [Fact]
    public void The_world_ray_finds_what_testing_every_collider_finds()
    {
        var world = new World();
        // The fixed seed makes a failing query repeatable. Every value comes from this one
        // sequence, so adding, removing or reordering a draw changes all the shapes and rays after
        // it.
        var random = new Random(3);
        var colliders = new List<Collider>();
        for (var i = 0; i < 400; i++)
        {
            var position = new Vector3(Next(random, -50f, 50f), Next(random, -3f, 3f), Next(random, -50f, 50f));
            Collider c = (i % 3) switch
            {
                0 => Place<SphereCollider>(world, position, new Vector3(Next(random, 0.5f, 3f))),
                1 => Place<BoxCollider>(world, position, new Vector3(Next(random, 0.5f, 9f), 1f, Next(random, 0.5f, 2f))),
                _ => Place<CapsuleCollider>(world, position, new Vector3(1f, Next(random, 0.5f, 3f), 1f)),
            };
            c.Transform.Rotation = Rotations.Euler(Next(random, 0f, 90f), Next(random, 0f, 360f), 0f);
            colliders.Add(c);
        }

        var physics = PhysicsWorld.For(world);
        for (var q = 0; q < 300; q++)
        {
            var origin = new Vector3(Next(random, -60f, 60f), Next(random, -4f, 8f), Next(random, -60f, 60f));
            var ray = new Ray(origin, new Vector3(Next(random, -1f, 1f), Next(random, -0.5f, 0.2f), Next(random, -1f, 1f)));
            // Every fifth query has no limit, which makes the world search cope with an infinite
            // distance.
            var maxDistance = q % 5 == 0 ? float.PositiveInfinity : Next(random, 1f, 80f);

            Collider? expected = null;
            // Shrinks to the closest hit so far and is passed on as the limit for the remaining
            // shapes.
            var best = maxDistance;
            foreach (var c in colliders)
            {
                // The first hit is taken even when it lies exactly at the limit; a later one must
                // be strictly nearer, so the earlier shape keeps a tie.
                if (ShapeMath.Raycast(c.ComputeShape(), ray.Origin, ray.Direction, best, out var d, out _) && (expected is null || d < best))
                {
                    expected = c;
                    best = d;
                }
            }

            // The pattern binds tighter than ==, so this compares "the loop found something" with
            // "the world found something".
            Assert.True(expected is not null == physics.Raycast(ray, out var hit, maxDistance), $"q {q} max {maxDistance} best {best} {expected?.GetType().Name} {expected?.Bounds} ray {ray}");
            if (expected is not null)
            {
                // Distances are compared and not colliders, since two shapes may be hit at the
                // same distance and either is a right answer.
                Assert.Equal(best, hit.Distance, 4);
            }
        }
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    [Fact]
    public void Bounds_follow_the_turned_and_scaled_shape()
    {
        var world = new World();
        var box = Place<BoxCollider>(world, new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 1f));
        // A quarter turn about y swaps the x and z extents: (1, 0.5, 0.5) becomes (0.5, 0.5, 1).
        box.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var b = box.Bounds;
        Near(new Vector3(1f, 2f, 3f), b.Center);
        Near(new Vector3(0.5f, 0.5f, 1f), b.Extents);

        var capsule = Place<CapsuleCollider>(world, Vector3.Zero);
        capsule.Center = new Vector3(0f, 1f, 0f);
        // Along z the capsule reaches half its height, 1, to either side and its radius 0.5
        // across; the centre offset lifts y to 0.5 to 1.5.
        capsule.Direction = CapsuleDirection.Z;
        Near(new Vector3(-0.5f, 0.5f, -1f), capsule.Bounds.Min);
        Near(new Vector3(0.5f, 1.5f, 1f), capsule.Bounds.Max);

        // The second argument is the full size, so this box runs from -1 to 1. Its faces belong to
        // it: the corner (1, 1, 1) is contained, and a box starting at x = 1 intersects while one
        // starting at 1.01 does not.
        var bounds = new Bounds(Vector3.Zero, new Vector3(2f));
        Assert.True(bounds.Contains(new Vector3(1f, 1f, 1f)));
        Assert.False(bounds.Contains(new Vector3(1.01f, 0f, 0f)));
        Assert.True(bounds.Intersects(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(2f))));
        Assert.False(bounds.Intersects(new Bounds(new Vector3(2.01f, 0f, 0f), new Vector3(2f))));
    }
}
