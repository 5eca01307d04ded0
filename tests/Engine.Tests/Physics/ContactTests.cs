/*
 * Checks when collision-enter calls are made, to whom and in what order. Small behaviours record
 * the calls or react to them, while the tests move objects, switch parts off and on, and step the
 * world; contacts are reported during the step. A touch needs a body on at least one side and no
 * trigger, is reported to both objects, and is reported again only after the two were apart. The
 * last test compares the engine with a plain check of all pairs, and another one requires that
 * warmed-up frames allocate nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    private sealed class Recorder : Behaviour
    {
        // Room enough that recording allocates nothing in the allocation test.
        public readonly List<(int Frame, string Other)> Calls = new(32);

        /// <summary>
        /// The first step of a new world counts as frame 1, so the recorded numbers are step
        /// numbers starting from one.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) => Calls.Add((World.Time.FrameCount, collision.SceneObject.Name));
    }

    /// <summary>
    /// Objects without a body get a recorder too, so the tests can check the call on either side of
    /// a touch.
    /// </summary>
    private static (SceneObject Obj, Recorder Recorder) Make<T>(World world, string name, Vector3 position, bool body)
        where T : Collider, new()
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<T>();
        if (body)
        {
            obj.AddComponent<Rigidbody>();
        }

        return (obj, obj.AddComponent<Recorder>());
    }

    [Fact]
    public void A_body_reports_each_touch_once_on_both_objects_and_again_after_separating()
    {
        var world = new World();
        var (bullet, bulletCalls) = Make<SphereCollider>(world, "bullet", new Vector3(-3f, 0f, 0f), body: true);
        var (_, wallCalls) = Make<BoxCollider>(world, "wall", Vector3.Zero, body: false);

        // x of the bullet, frame by frame: touching from x = -1 (sphere 0.5 + box 0.5), apart again past 1.
        float[] path = [-2f, -1.2f, -1f, -0.5f, 0f, 0.9f, 1.5f, 0.5f, 0.5f];
        // Frame 3 is x = -1, where the surfaces just meet, and that already counts. Frames 4 to 6
        // stay in touch and add nothing, frame 7 at 1.5 separates, frame 8 touches anew and frame
        // 9 repeats its position without a call.
        foreach (var x in path)
        {
            bullet.Transform.Position = new Vector3(x, 0f, 0f);
            world.Step(0.02f);
        }

        Assert.Equal([(3, "wall"), (8, "wall")], bulletCalls.Calls);
        Assert.Equal([(3, "bullet"), (8, "bullet")], wallCalls.Calls);
    }

    [Fact]
    public void Triggers_plain_colliders_and_switched_off_colliders_report_nothing()
    {
        var world = new World();
        var (bullet, bulletCalls) = Make<SphereCollider>(world, "bullet", Vector3.Zero, body: true);
        var (trigger, _) = Make<SphereCollider>(world, "trigger", Vector3.Zero, body: false);
        trigger.GetComponent<Collider>()!.IsTrigger = true;
        var (_, aCalls) = Make<SphereCollider>(world, "a", new Vector3(10f, 0f, 0f), body: false);
        Make<SphereCollider>(world, "b", new Vector3(10.5f, 0f, 0f), body: false);
        // Frame 1 holds two overlaps that must stay silent: body with trigger, and two solid
        // colliders 0.5 apart with no body between them.
        world.Step(0.02f);
        Assert.Empty(bulletCalls.Calls);
        Assert.Empty(aCalls.Calls);

        // Switching the body's collider off while touching ends the touch; on again, it starts anew.
        var (unit, unitCalls) = Make<CapsuleCollider>(world, "unit", new Vector3(0f, 0f, 0.8f), body: false);
        // The sphere and the capsule are 0.8 apart with radii of 0.5 each, so they touch in frame
        // 2. Frame 3 runs with the collider off, frame 4 reports again, and switching the unit off
        // in frame 5 adds no call.
        world.Step(0.02f);
        bullet.GetComponent<Collider>()!.Enabled = false;
        world.Step(0.02f);
        bullet.GetComponent<Collider>()!.Enabled = true;
        world.Step(0.02f);
        unit.SetActive(false);
        world.Step(0.02f);
        Assert.Equal([(2, "unit"), (4, "unit")], bulletCalls.Calls);
        Assert.Equal([(2, "bullet"), (4, "bullet")], unitCalls.Calls);
    }

    [Fact]
    public void Two_bodies_touching_get_one_call_each()
    {
        var world = new World();
        var (_, aCalls) = Make<SphereCollider>(world, "a", Vector3.Zero, body: true);
        var (_, bCalls) = Make<BoxCollider>(world, "b", new Vector3(0.9f, 0f, 0f), body: true);
        world.Step(0.02f);
        // The second step leaves everything in place, so a touch that lasts must not be reported
        // again. As both objects have bodies, the pair could be met from either side, yet each
        // gets one call.
        world.Step(0.02f);
        Assert.Equal([(1, "b")], aCalls.Calls);
        Assert.Equal([(1, "a")], bCalls.Calls);
    }

    [Fact]
    public void A_call_that_switches_the_body_off_stops_the_rest_of_its_touches()
    {
        var world = new World();
        var bullet = world.CreateObject("bullet");
        bullet.AddComponent<SphereCollider>();
        bullet.AddComponent<Rigidbody>();
        // Takes the place of a recorder here: on its first collision call it switches off the
        // bullet's own object, in the middle of the contact handling.
        bullet.AddComponent<BackToPool>();
        var (_, first) = Make<SphereCollider>(world, "first", new Vector3(0.5f, 0f, 0f), body: false);
        var (_, second) = Make<SphereCollider>(world, "second", new Vector3(-0.5f, 0f, 0f), body: false);
        world.Step(0.02f);

        Assert.False(bullet.ActiveSelf);
        // Both spheres overlap the bullet, and the one that joined first is handled first. It
        // still gets its own call although the bullet has gone inactive by then; the second touch
        // is dropped for both sides.
        Assert.Single(first.Calls);
        Assert.Empty(second.Calls);
    }

    [Fact]
    public void Contacts_of_moving_bodies_allocate_nothing_once_warm()
    {
        var world = new World();
        var bodies = new List<SceneObject>();
        for (var i = 0; i < 50; i++)
        {
            // Bodies stand 2 apart with radii of 0.5, so they do not touch each other; each meets
            // only the capsule beside it.
            bodies.Add(Make<SphereCollider>(world, "b", new Vector3(i * 2f, 0f, 0f), body: true).Obj);
            world.CreateObject("static").AddComponent<CapsuleCollider>().Transform.Position = new Vector3(i * 2f, 0f, 1.5f);
        }

        void Frame(int f)
        {
            foreach (var b in bodies)
            {
                // Z climbs from 0 to 2.7 and starts over every ten frames. The capsule at 1.5 is
                // touched while Z is 0.6 to 2.4, so each round brings one new touch and one
                // separation.
                b.Transform.Position = b.Transform.Position with { Z = (f % 10) * 0.3f };
            }

            world.Step(0.02f);
        }

        // Forty frames are four full rounds, in which buffers can reach the size the measured
        // frames need.
        for (var f = 0; f < 40; f++)
        {
            Frame(f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 40; f < 80; f++)
        {
            Frame(f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Eighty frames are eight rounds with one touch each. This shows that contacts did occur
        // and that the silence of the allocation count means something.
        Assert.Equal(8, bodies[0].GetComponent<Recorder>()!.Calls.Count);
    }

    [Fact]
    public void Contacts_come_in_the_order_of_bodies_then_joining_order_whatever_the_sizes_and_moves()
    {
        // Bodies of every size among solid colliders, triggers and a ground too large for the grid, moving, growing
        // and switching off and on; the calls must be those of testing every pair, in the same order.
        var world = new World();
        var random = new Random(11);
        // One list shared by all the loggers, so it keeps the order of calls across objects and
        // not just per object.
        var calls = new List<(SceneObject To, SceneObject Other)>();
        // Mirrors the order in which colliders joined: one switched off is taken out, and one
        // switched on again goes to the end. The list of bodies below follows the same rule.
        var joined = new List<Collider>();
        var bodies = new List<Rigidbody>();
        Collider Add(bool body, bool trigger, float size)
        {
            var obj = world.CreateObject("c");
            obj.Transform.Position = new Vector3(Next(random, -12f, 12f), Next(random, -1f, 1f), Next(random, -12f, 12f));
            obj.Transform.LocalScale = new Vector3(size);
            Collider c = random.Next(3) switch
            {
                0 => obj.AddComponent<SphereCollider>(),
                1 => obj.AddComponent<BoxCollider>(),
                _ => obj.AddComponent<CapsuleCollider>(),
            };
            c.IsTrigger = trigger;
            joined.Add(c);
            if (body)
            {
                bodies.Add(obj.AddComponent<Rigidbody>());
            }

            obj.AddComponent<Log>().Calls = calls;
            return c;
        }

        var all = new List<Collider>();
        for (var i = 0; i < 120; i++)
        {
            all.Add(Add(body: i % 3 == 0, trigger: i % 7 == 0, Next(random, 0.2f, i % 10 == 0 ? 5f : 1.5f)));
        }

        // The ground is not put into the list of changing colliders, so its place, size and state
        // stay fixed for all frames.
        var ground = Add(body: false, trigger: false, 1f);
        ground.Transform.LocalScale = new Vector3(300f, 1f, 300f);
        ground.Transform.Position = new Vector3(0f, -1.5f, 0f);
        // Pairs that touched in the previous frame, with the lower Id first, so a pair has one key
        // whichever side finds it.
        var touching = new HashSet<(Collider, Collider)>();
        for (var frame = 0; frame < 60; frame++)
        {
            foreach (var c in all)
            {
                // One roll decides one change: 50% move, 3% resize, 3% switch the collider, 2%
                // switch the body if there is one, and the rest stay as they are.
                var roll = random.NextDouble();
                if (roll < 0.5)
                {
                    c.Transform.Position += new Vector3(Next(random, -1f, 1f), 0f, Next(random, -1f, 1f));
                }
                else if (roll < 0.53)
                {
                    c.Transform.LocalScale = new Vector3(Next(random, 0.2f, 6f));
                }
                else if (roll < 0.56)
                {
                    c.Enabled = !c.Enabled;
                    joined.Remove(c);
                    if (c.Enabled)
                    {
                        joined.Add(c);
                    }
                }
                else if (roll < 0.58 && c.GetComponent<Rigidbody>() is { } body)
                {
                    body.Enabled = !body.Enabled;
                    bodies.Remove(body);
                    if (body.Enabled)
                    {
                        bodies.Add(body);
                    }
                }
            }

            // The expectation is worked out before the step, from the same positions and states
            // that the step will see.
            var expected = new List<(SceneObject, SceneObject)>();
            var next = new HashSet<(Collider, Collider)>();
            foreach (var body in bodies)
            {
                foreach (var component in body.SceneObject.Components)
                {
                    if (component is not Collider own || !own.IsActiveAndEnabled || own.IsTrigger)
                    {
                        continue;
                    }

                    foreach (var other in joined)
                    {
                        if (other.IsTrigger || other.SceneObject == own.SceneObject || !ShapeMath.Overlaps(own.ComputeShape(), other.ComputeShape()))
                        {
                            continue;
                        }

                        var pair = own.Id < other.Id ? (own, other) : (other, own);
                        // Add comes first so that a lasting touch is carried into the next frame
                        // even though it is not reported. It returns false when two bodies meet
                        // the same pair a second time, which keeps the report single.
                        if (next.Add(pair) && !touching.Contains(pair))
                        {
                            // The body's side is called before the other side, and the first body
                            // in the list to find the pair counts as that side.
                            expected.Add((own.SceneObject, other.SceneObject));
                            expected.Add((other.SceneObject, own.SceneObject));
                        }
                    }
                }
            }

            // Replacing the whole set drops pairs that no longer touch, so they are reported when
            // they meet again.
            touching = next;
            calls.Clear();
            world.Step(0.02f);
            Assert.Equal(expected, calls);
        }
    }

    private static float Next(Random random, float min, float max) => min + ((max - min) * (float)random.NextDouble());

    private sealed class Log : Behaviour
    {
        /// <summary>
        /// Has to be assigned right after the component is added, before any step can bring a
        /// collision.
        /// </summary>
        public List<(SceneObject To, SceneObject Other)> Calls = null!;

        protected override void OnCollisionEnter(Collision collision) => Calls.Add((SceneObject, collision.SceneObject));
    }

    private sealed class BackToPool : Behaviour
    {
        protected override void OnCollisionEnter(Collision collision) => SceneObject.SetActive(false);
    }
}
