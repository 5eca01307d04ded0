/*
 * Checks overlap queries against a world of colliders: exact reach per shape, filtering, order of
 * results, and memory use. Colliders join when their component is added to a live object and leave
 * when they are switched off, while queries must see their current position, size and layer.
 * Results follow the joining order, which the tests mirror in lists of their own. A randomized
 * test compares the grid-based search with testing all colliders one by one. The allocation tests
 * share one scheme: run warm-up frames, read the thread's allocation counter, run more frames and
 * expect no difference.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class OverlapTests
{
    /// <summary>
    /// Layer numbers, not masks. A query takes bits, so this one is passed as 1 &lt;&lt; 9 = 512,
    /// and two layers are joined with a bitwise or.
    /// </summary>
    private const int Units = 9;
    private const int Buffs = 10;

    /// <summary>
    /// The transform and layer are set before the collider is added, so it joins the physics world
    /// at its final place. A missing scale means one on all axes.
    /// </summary>
    private static T Place<T>(World world, string name, Vector3 position, Vector3? scale = null, float yaw = 0f, int layer = 0)
        where T : Collider, new()
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        obj.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Meant for a world with a single collider, where a count of one is the same as a hit.
    /// </summary>
    private static bool Touches(World world, Vector3 center, float radius) =>
        PhysicsWorld.For(world).OverlapSphere(center, radius).Length == 1;

    [Theory]
    // Sphere of radius 0.5 on an object scaled 2 (largest axis): world radius 1.
    [InlineData("sphere", 2f, 0f, 0f, true)]
    [InlineData("sphere", 2.01f, 0f, 0f, false)]
    [InlineData("sphere", 0f, 0f, -2f, true)]
    // Unit box scaled (2, 1, 4): half sizes 1, 0.5, 2.
    [InlineData("box", 2f, 0f, 0f, true)]
    [InlineData("box", 2.01f, 0f, 0f, false)]
    [InlineData("box", 0f, 0f, 3f, true)]
    [InlineData("box", 0f, 0f, 3.01f, false)]
    [InlineData("box", 0f, 1.5f, 0f, true)]
    [InlineData("box", 0f, 1.51f, 0f, false)]
    // Capsule radius 0.5, height 2 along y, scaled (1, 3, 1): radius 0.5, segment from y -2.5 to 2.5.
    [InlineData("capsule", 0f, 4f, 0f, true)]
    [InlineData("capsule", 0f, 4.01f, 0f, false)]
    [InlineData("capsule", 1.5f, 2f, 0f, true)]
    [InlineData("capsule", 1.51f, 2f, 0f, false)]
    public void A_unit_sphere_overlaps_each_kind_up_to_its_scaled_surface(string kind, float x, float y, float z, bool expected)
    {
        var world = new World();
        var at = new Vector3(0f, 0f, 0f);
        // The cast in the first arm gives the switch a common type; the three collider types alone
        // offer none to infer for a discarded result.
        _ = kind switch
        {
            "sphere" => (Collider)Place<SphereCollider>(world, "s", at, new Vector3(2f, 1f, 1f)),
            "box" => Place<BoxCollider>(world, "b", at, new Vector3(2f, 1f, 4f)),
            _ => Place<CapsuleCollider>(world, "c", at, new Vector3(1f, 3f, 1f)),
        };

        // A surface that is just reached counts as overlapping: the capsule's tip is at y = 3, so
        // a unit query at 4 hits and one at 4.01 misses.
        Assert.Equal(expected, Touches(world, new Vector3(x, y, z), 1f));
    }

    [Theory]
    [InlineData(2.99f, 0f, true)]
    [InlineData(3.01f, 0f, false)]
    [InlineData(0f, 1.99f, true)]
    [InlineData(0f, 2.01f, false)]
    public void A_turned_box_overlaps_along_its_turned_axes(float x, float z, bool expected)
    {
        // Half sizes (1, 0.5, 2) turned 90 degrees about y: 2 along world x, 1 along world z.
        var world = new World();
        // The query reaches 1 further than the box, to 3 along x and 2 along z. The cases stay
        // 0.01 off these limits because a turn by 90 degrees is not exact in floating point.
        Place<BoxCollider>(world, "b", Vector3.Zero, new Vector3(2f, 1f, 4f), yaw: 90f);
        Assert.Equal(expected, Touches(world, new Vector3(x, 0f, z), 1f));
    }

    [Theory]
    [InlineData(CapsuleDirection.X, 4f, 0f, true)]
    [InlineData(CapsuleDirection.X, 4.01f, 0f, false)]
    [InlineData(CapsuleDirection.Z, 0f, 4f, true)]
    [InlineData(CapsuleDirection.Z, 0f, 4.01f, false)]
    public void A_capsule_stretches_along_its_direction_with_the_scale_of_that_axis(CapsuleDirection direction, float x, float z, bool expected)
    {
        var world = new World();
        var capsule = Place<CapsuleCollider>(world, "c", Vector3.Zero, new Vector3(3f, 1f, 3f));
        // The direction changes after the capsule has joined, so the query must work from the
        // current shape and not from the one at joining.
        capsule.Direction = direction;

        // Radius 0.5 × 3 = 1.5, height 2 × 3 = 6: the ends are 3 from the centre; a unit query touches at 4.
        Assert.Equal(expected, Touches(world, new Vector3(x, 0f, z), 1f));
    }

    [Fact]
    public void Layer_masks_switched_off_colliders_and_inactive_objects_are_filtered()
    {
        var world = new World();
        var unit = Place<SphereCollider>(world, "unit", Vector3.Zero, layer: Units);
        var pad = Place<SphereCollider>(world, "pad", Vector3.Zero, layer: Buffs);
        var off = Place<SphereCollider>(world, "off", Vector3.Zero, layer: Units);
        off.Enabled = false;
        var parent = world.CreateObject("group");
        var hidden = Place<SphereCollider>(world, "hidden", Vector3.Zero, layer: Units);
        // This collider remains enabled itself; it is left out because the parent above it is
        // inactive.
        hidden.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var physics = PhysicsWorld.For(world);
        var results = new List<Collider>();

        physics.OverlapSphere(Vector3.Zero, 1f, results, 1 << Units);
        Assert.Equal([unit], results);
        // The same list is passed again and must hold only the new hits, so a query empties it
        // first. A leftover would show up as a second entry for the unit.
        physics.OverlapSphere(Vector3.Zero, 1f, results, (1 << Units) | (1 << Buffs));
        Assert.Equal([unit, pad], results);
        // The ray points straight at the spheres, but none of them is on layer 3, so the mask
        // alone makes it miss.
        Assert.False(physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out _, 10f, 1 << 3));

        off.Enabled = true;
        parent.SetActive(true);
        physics.OverlapSphere(Vector3.Zero, 1f, results, 1 << Units);
        Assert.Equal([unit, off, hidden], results);

        // The destroyed object is checked only after a step has run, so the test makes no demand
        // on queries made in between.
        world.Destroy(unit.SceneObject);
        world.Step(0.02f);
        physics.OverlapSphere(Vector3.Zero, 1f, results, 1 << Units);
        Assert.Equal([off, hidden], results);
    }

    [Fact]
    public void Results_come_in_the_order_colliders_joined_and_a_rejoining_collider_goes_last()
    {
        var world = new World();
        // Spread over several cells so the broad phase's own order differs from the joining order.
        var a = Place<SphereCollider>(world, "a", new Vector3(9f, 0f, 9f));
        var b = Place<BoxCollider>(world, "b", new Vector3(-9f, 0f, -9f));
        var c = Place<CapsuleCollider>(world, "c", new Vector3(9f, 0f, -9f));
        var d = Place<SphereCollider>(world, "d", new Vector3(-9f, 0f, 9f));
        var physics = PhysicsWorld.For(world);

        // The centres are about 12.73 from the origin, so a radius of 14 reaches all four.
        Assert.Equal([a, b, c, d], physics.OverlapSphere(Vector3.Zero, 14f));

        // Switching off leaves the world and switching on joins it again, which moves this
        // collider from first to last.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal([b, c, d, a], physics.OverlapSphere(Vector3.Zero, 14f));

        // A short buffer takes the first ones in that order.
        var buffer = new Collider[2];
        // The return value is the number written, 2, and not the number of hits, 4.
        Assert.Equal(2, physics.OverlapSphereNonAlloc(Vector3.Zero, 14f, buffer));
        Assert.Equal([b, c], buffer);

        // The first that the caller accepts, in the same order.
        Assert.Equal(c, physics.FirstOverlapSphere(Vector3.Zero, 14f, x => x != b));
        // The accepted collider is the last in order, so the search has to go on past three
        // rejected ones.
        Assert.Equal(a, physics.FirstOverlapSphere(Vector3.Zero, 14f, x => x == a));
        Assert.Null(physics.FirstOverlapSphere(Vector3.Zero, 14f, _ => false));
        // A NaN radius makes every comparison false, so nothing is found even though the filter
        // accepts everything.
        Assert.Null(physics.FirstOverlapSphere(Vector3.Zero, float.NaN, _ => true));
    }

    [Fact]
    public void Queries_see_colliders_where_they_are_now_also_when_a_parent_moved()
    {
        var world = new World();
        var crowd = world.CreateObject("crowd");
        var unit = Place<SphereCollider>(world, "unit", new Vector3(1f, 0f, 0f));
        unit.Transform.SetParent(crowd.Transform);
        var physics = PhysicsWorld.For(world);
        Assert.Single(physics.OverlapSphere(new Vector3(1f, 0f, 0f), 0.1f));

        // Only the parent moves; the collider's own local position stays at 1 while its world
        // position becomes (101, 0, 50).
        crowd.Transform.Position = new Vector3(100f, 0f, 50f);
        Assert.Empty(physics.OverlapSphere(new Vector3(1f, 0f, 0f), 0.1f));
        Assert.Single(physics.OverlapSphere(new Vector3(101f, 0f, 50f), 0.1f));

        // A small step stays inside the collider's cells; the query still tests the exact shape.
        unit.Transform.LocalPosition = new Vector3(1.3f, 0f, 0f);
        Assert.Empty(physics.OverlapSphere(new Vector3(100.6f, 0f, 50f), 0.15f));
        Assert.Single(physics.OverlapSphere(new Vector3(100.6f, 0f, 50f), 0.25f));

        // The larger radius takes the surface from 101.8 to 103.3, past the query at 103. A size
        // change alone, without any movement, must reach the physics world.
        unit.Radius = 2f;
        Assert.Single(physics.OverlapSphere(new Vector3(103f, 0f, 50f), 0.1f));
    }

    [Fact]
    public void A_copy_of_a_template_collider_joins_where_the_copy_is_placed()
    {
        var world = new World();
        var template = world.CreateTemplate("unit");
        template.Layer = Units;
        var shape = template.AddComponent<CapsuleCollider>();
        shape.Radius = 0.25f;
        shape.IsTrigger = true;
        var physics = PhysicsWorld.For(world);
        // A template's collider does not take part in physics; only its copies do.
        Assert.Equal(0, physics.ColliderCount);

        var a = world.Instantiate(shape, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var b = world.Instantiate(shape, new Vector3(-10f, 0f, 0f), Quaternion.Identity);

        // The copy's surface is at 10 + 0.25 = 10.25, and the query just reaches it from 10.5. The
        // mask also proves that the layer was copied.
        Assert.Equal([a], physics.OverlapSphere(new Vector3(10.5f, 0f, 0f), 0.25f, 1 << Units));
        Assert.Equal([b], physics.OverlapSphere(new Vector3(-10f, 0f, 0f), 0.1f, 1 << Units));
        // The hits above were triggers, so overlap queries return them, unlike the contact calls,
        // which leave them out.
        Assert.True(a.IsTrigger);
        // This query ends at 10.3 and must miss. With an uncopied radius of 0.5 it would hit.
        Assert.Empty(physics.OverlapSphere(new Vector3(10.5f, 0f, 0f), 0.2f, 1 << Units));
    }

    [Fact]
    public void The_broad_phase_finds_exactly_what_testing_every_collider_finds_while_colliders_change()
    {
        var world = new World();
        var random = new Random(7);
        // Kept in joining order by hand, because the results are compared as sequences and not as
        // sets.
        var joined = new List<Collider>();
        for (var i = 0; i < 600; i++)
        {
            var position = new Vector3(Next(random, -60f, 60f), Next(random, -2f, 2f), Next(random, -60f, 60f));
            var scale = new Vector3(Next(random, 0.5f, 3f), Next(random, 0.5f, 3f), Next(random, 0.5f, 3f));
            Collider c = (i % 3) switch
            {
                0 => Place<SphereCollider>(world, "s", position, scale, Next(random, 0f, 360f), i % 4),
                1 => Place<BoxCollider>(world, "b", position, scale, Next(random, 0f, 360f), i % 4),
                _ => Place<CapsuleCollider>(world, "c", position, scale, Next(random, 0f, 360f), i % 4),
            };
            joined.Add(c);
        }

        // One very large collider lives outside the grid.
        joined.Add(Place<BoxCollider>(world, "ground", new Vector3(0f, -3f, 0f), new Vector3(500f, 1f, 500f)));

        var physics = PhysicsWorld.For(world);
        var found = new List<Collider>();
        // A fixed snapshot that still contains switched-off colliders, so they can be switched on
        // again later. The ground is in it as well and can move, shrink or leave like the rest.
        var all = joined.ToArray();
        // A third of them belong to the one asking, who wants the first of the others.
        var own = new HashSet<Collider>();
        foreach (var c in all)
        {
            if (random.Next(3) == 0)
            {
                own.Add(c);
            }
        }

        bool Stranger(Collider c) => !own.Contains(c);
        for (var frame = 0; frame < 40; frame++)
        {
            // Moves, growth past a cell and back, layer changes, and colliders leaving and joining again.
            foreach (var c in all)
            {
                // One roll decides one change: 40% move, 5% resize, 5% new layer, 10% switch off
                // or on, and 40% none. Colliders that are off change too, so they must join again
                // with their current place and layer.
                var roll = random.NextDouble();
                if (roll < 0.4)
                {
                    c.Transform.Position += new Vector3(Next(random, -3f, 3f), 0f, Next(random, -3f, 3f));
                }
                else if (roll < 0.45)
                {
                    c.Transform.LocalScale = new Vector3(Next(random, 0.5f, 8f));
                }
                else if (roll < 0.5)
                {
                    c.SceneObject.Layer = random.Next(0, 4);
                }
                else if (roll < 0.6)
                {
                    c.Enabled = !c.Enabled;
                    // When the collider has just been switched on it is not in the list, so the
                    // removal does nothing and it is added at the end.
                    joined.Remove(c);
                    if (c.Enabled)
                    {
                        joined.Add(c);
                    }
                }
            }

            for (var q = 0; q < 10; q++)
            {
                var center = new Vector3(Next(random, -70f, 70f), Next(random, -3f, 3f), Next(random, -70f, 70f));
                var radius = Next(random, 0f, 15f);
                // Values from 1 to 15 cover every non-empty choice of the four layers 0 to 3.
                var mask = random.Next(1, 16);
                physics.OverlapSphere(center, radius, found, mask);

                var expected = new List<Collider>();
                foreach (var c in joined)
                {
                    // The reference uses the exact shape test on all joined colliders, so any
                    // difference comes from the search that narrows them down.
                    if (Layers.InMask(c.SceneObject.Layer, mask) && ShapeMath.OverlapsSphere(c.ComputeShape(), center, radius))
                    {
                        expected.Add(c);
                    }
                }

                Assert.Equal(expected, found);
                // Find gives null when no stranger was hit, which is also what the query must
                // return then.
                Assert.Equal(expected.Find(Stranger), physics.FirstOverlapSphere(center, radius, Stranger, mask));
            }
        }
    }

    [Fact]
    public void Per_frame_queries_allocate_nothing_once_warm()
    {
        var world = new World();
        var colliders = new List<SphereCollider>();
        for (var i = 0; i < 200; i++)
        {
            // The remainder gives x from 0 to 19 and the integer division gives rows z from 0 to
            // 9, so neighbours stand 1 apart.
            colliders.Add(Place<SphereCollider>(world, "u", new Vector3(i % 20, 0f, i / 20)));
        }

        var physics = PhysicsWorld.For(world);
        var buffer = new Collider[64];
        // Room for more than the 200 colliders, so the list cannot grow and any allocation comes
        // from the queries or the step.
        var list = new List<Collider>(256);
        void Frame(int f)
        {
            foreach (var c in colliders)
            {
                // The shift is 0, 0.01 or 0.02 in turn, so the frames include some in which
                // nothing moves.
                c.Transform.Position += new Vector3(0.01f * (f % 3), 0f, 0f);
            }

            physics.OverlapSphereNonAlloc(new Vector3(10f, 0f, 5f), 4f, buffer);
            physics.OverlapSphere(new Vector3(5f, 0f, 5f), 6f, list);
            physics.Raycast(new Ray(new Vector3(-5f, 0f, 5f), Vector3.UnitX), out _, 40f);
            world.Step(0.02f);
        }

        for (var f = 0; f < 30; f++)
        {
            Frame(f);
        }

        // The counter covers this thread only, so tests running in parallel on other threads do
        // not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 30; f < 60; f++)
        {
            Frame(f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Colliders_roaming_over_new_ground_stop_allocating_once_the_grid_is_warm()
    {
        // A crowd walking across a wide arena keeps entering cells it never touched before.
        var world = new World();
        var physics = PhysicsWorld.For(world);
        var walkers = new List<SphereCollider>();
        for (var i = 0; i < 20; i++)
        {
            walkers.Add(Place<SphereCollider>(world, "walker", new Vector3(i * 0.3f, 0f, 0f)));
        }

        var buffer = new Collider[64];
        void Walk(int from, int to)
        {
            for (var f = from; f < to; f++)
            {
                foreach (var c in walkers)
                {
                    // Over 1,000 frames the crowd travels 500 along x and 250 along z without
                    // turning back, so it cannot profit from cells it warmed earlier.
                    c.Transform.Position += new Vector3(0.5f, 0f, 0.25f);
                }

                physics.OverlapSphereNonAlloc(walkers[0].Transform.Position, 3f, buffer);
                world.Step(0.02f);
            }
        }

        Walk(0, 50);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The 950 measured frames all cover new ground, so the grid has to reuse the storage of
        // cells the crowd has left.
        Walk(50, 1_000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_crowd_walking_into_cells_that_held_lone_colliders_stops_allocating_once_warm()
    {
        // Lone colliders switched off and on shuffle the spare cells, so the crowd keeps entering cells whose last
        // occupant was a single collider.
        var world = new World();
        var physics = PhysicsWorld.For(world);
        var crowd = new List<SphereCollider>();
        for (var i = 0; i < 36; i++)
        {
            // A block of 6 × 6 spheres 0.25 apart; the integer division picks the row before it is
            // scaled. So dense a crowd puts many colliders into one cell.
            crowd.Add(Place<SphereCollider>(world, "member", new Vector3(i % 6 * 0.25f, 0f, i / 6 * 0.25f)));
        }

        var blinkers = new List<SphereCollider>();
        for (var i = 0; i < 40; i++)
        {
            // Spaced 8 apart and far from the crowd's path, so the blinkers do not share cells
            // with each other or with it.
            blinkers.Add(Place<SphereCollider>(world, "blinker", new Vector3(i * 8f, 0f, -40f)));
        }

        var buffer = new Collider[64];
        void Walk(int from, int to)
        {
            for (var f = from; f < to; f++)
            {
                foreach (var c in crowd)
                {
                    c.Transform.Position += new Vector3(0.4f, 0f, 0.1f);
                }

                for (var i = 0; i < blinkers.Count; i++)
                {
                    // Blinker i changes state every i + 2 frames: the first is on in frames 0 and
                    // 1 and off in 2 and 3, the last changes every 41 frames. The different
                    // rhythms keep altering which spare cells are free.
                    blinkers[i].SceneObject.SetActive(f / (i + 2) % 2 == 0);
                }

                physics.OverlapSphereNonAlloc(crowd[0].Transform.Position, 2f, buffer);
                world.Step(0.02f);
            }
        }

        // The slowest blinker needs 82 frames for a full turn off and on, so 100 frames of warm-up
        // include at least one turn of each.
        Walk(0, 100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk(100, 600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_result_list_that_must_grow_grows_once_to_hold_every_collider()
    {
        var world = new World();
        for (var i = 0; i < 100; i++)
        {
            Place<SphereCollider>(world, "u", new Vector3(i * 0.5f, 0f, 0f));
        }

        var physics = PhysicsWorld.For(world);
        var results = new List<Collider>();
        // This small query hits just the spheres at 0 and 0.5, yet it has to make the empty list
        // large enough for all 100 colliders, since the counter is read right after it.
        physics.OverlapSphere(Vector3.Zero, 0.1f, results);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // More and more hits, as a crowd's vision sweeps over a denser and denser part of the arena.
        for (var radius = 1f; radius < 60f; radius += 1f)
        {
            physics.OverlapSphere(Vector3.Zero, radius, results);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The farthest sphere is at 49.5 and is reached from a radius of 49, so the later queries
        // fill the list completely without it growing.
        Assert.Equal(100, results.Count);
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
