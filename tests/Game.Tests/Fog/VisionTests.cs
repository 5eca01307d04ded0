/*
 * Pins how vision sources feed the shared handler that lists points for the fog. A source creates
 * and registers its vision in its first frame, later frames copy range and position into it, and
 * GetVisionPoints turns the registered visions into points in registration order. The handler is
 * static and survives worlds and scene loads, so it is disposed before and after each test;
 * sources leave it when they are destroyed, not when they are disabled. Tests must step the host
 * before they expect a source's changes in the points.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using CrowdBattle.Game.Fog;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Fog;

[Collection(FogSingletons.Name)]
public sealed class VisionTests : IDisposable
{
    private readonly Host _host = new();

    public VisionTests()
    {
        // The handler outlives worlds; each test starts from an empty one.
        VisionHandler.INSTANCE.Dispose();
    }

    /// <summary>
    /// Looks the instance up on each use, because disposing the handler makes the next lookup
    /// return a different one.
    /// </summary>
    private VisionHandler Handler => VisionHandler.INSTANCE;

    private VisionComponent Source(string name, Vector3 position, float range = 5f) => _host.Build(w =>
    {
        var o = w.CreateObject(name);
        o.Transform.Position = position;
        var v = o.AddComponent<VisionComponent>();
        // Set before the first step, so the vision is registered with this range and not with the
        // component's default.
        v.m_VisionRange = range;
        return v;
    });

    [Fact]
    public void A_vision_point_is_sixteen_bytes_range_then_position_little_endian()
    {
        var point = new VisionPoint(2.5f, new Vector3(-1f, 3f, 7.25f));
        var bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<VisionPoint>(in point)).ToArray();

        Assert.Equal(16, bytes.Length);
        // m_Range is a property, so the lookup needs the name of its backing field; renaming the
        // property makes this call throw.
        Assert.Equal(0, (int)Marshal.OffsetOf<VisionPoint>("<m_Range>k__BackingField"));
        float[] expected = [2.5f, -1f, 3f, 7.25f];
        for (var i = 0; i < 4; i++)
        {
            // Range sits at byte 0, then x, y and z at 4, 8 and 12. GetBytes uses the machine's
            // own byte order, so the little-endian claim also needs the check after the loop.
            Assert.Equal(BitConverter.GetBytes(expected[i]), bytes[(i * 4)..((i * 4) + 4)]);
        }

        Assert.True(BitConverter.IsLittleEndian);
    }

    [Fact]
    public void Three_sources_with_the_second_destroyed_leave_the_first_and_third_in_order()
    {
        Assert.Empty(Handler.GetVisionPoints());
        var a = Source("a", new Vector3(1f, 0f, 2f), 3f);
        var b = Source("b", new Vector3(4f, 0f, 5f), 4f);
        var c = Source("c", new Vector3(7f, 0f, 8f), 6f);
        _host.Step();

        _host.World.Destroy(b.SceneObject);
        _host.Step();

        Assert.Equal([a.m_Vision!, c.m_Vision!], Handler.m_Visions);
        var points = Handler.GetVisionPoints();
        // The handler hands out its own list, not a copy, so a caller that keeps it sees later
        // refreshes.
        Assert.Same(Handler.m_VisionPoints, points);
        Assert.Equal([new VisionPoint(3f, new Vector3(1f, 0f, 2f)), new VisionPoint(6f, new Vector3(7f, 0f, 8f))], points);
    }

    [Fact]
    public void A_new_source_carries_its_range_at_once_and_its_position_from_its_first_frame()
    {
        var source = Source("a", new Vector3(3f, 1f, -2f), 0f);
        _host.Step();

        // The snapshot taken at registration, before the frame's per-frame step moved the vision.
        Assert.Equal(new VisionPoint(0f, Vector3.Zero), Assert.Single(Handler.m_VisionPoints));
        // This call refreshes the same list from the visions, so the registration snapshot has to
        // be checked before it.
        Assert.Equal(new VisionPoint(0f, new Vector3(3f, 1f, -2f)), Assert.Single(Handler.GetVisionPoints()));

        source.m_VisionRange = -2f;
        source.Transform.Position = new Vector3(5f, 0f, 5f);
        // The component's new range reaches its vision only in the next frame. After that step the
        // point carries -2, so a negative range passes through unclamped.
        Assert.Equal(0f, Handler.GetVisionPoints()[0].m_Range);
        _host.Step();
        Assert.Equal(new VisionPoint(-2f, new Vector3(5f, 0f, 5f)), Handler.GetVisionPoints()[0]);
    }

    [Fact]
    public void A_disabled_source_stays_registered_frozen_until_destroyed()
    {
        var source = Source("a", new Vector3(1f, 0f, 1f));
        _host.Step();
        source.Enabled = false;
        source.Transform.Position = new Vector3(9f, 0f, 9f);
        source.m_VisionRange = 1f;
        _host.Step();

        // Both the move and the new range came after disabling, so the point keeps the values of
        // the last enabled frame.
        Assert.Equal(new VisionPoint(5f, new Vector3(1f, 0f, 1f)), Assert.Single(Handler.GetVisionPoints()));
        _host.World.Destroy(source.SceneObject);
        _host.Step();
        Assert.Empty(Handler.GetVisionPoints());
    }

    [Fact]
    public void Withdrawals_of_unregistered_visions_change_nothing()
    {
        var kept = Source("kept", Vector3.One);
        var spawner = _host.Build(w => w.CreateObject("spawner").AddComponent<SpawnAndDestroy>());
        _host.Step();

        Assert.True(spawner.made!.IsDestroyed);
        // The source died before its first frame, so it never had a vision and its teardown had
        // nothing registered to withdraw.
        Assert.Null(spawner.made.m_Vision);
        Handler.RemoveVision(null);
        Handler.RemoveVision(new Vision(1f));
        Assert.Equal([kept.m_Vision!], Handler.m_Visions);
        Assert.Single(Handler.m_VisionPoints);
    }

    [Fact]
    public void A_copy_of_a_source_gets_a_vision_of_its_own()
    {
        var original = Source("original", Vector3.Zero);
        _host.Step();

        // Copied after the original has its vision, so a copy that merely shared the reference
        // would fail the NotSame check.
        var copy = _host.World.Instantiate(original, new Vector3(4f, 0f, 0f), Quaternion.Identity);
        _host.Step();

        Assert.NotSame(original.m_Vision, copy.m_Vision);
        Assert.Equal([original.m_Vision!, copy.m_Vision!], Handler.m_Visions);
        Assert.Equal(new Vector3(4f, 0f, 0f), Handler.GetVisionPoints()[1].m_Position);
    }

    [Fact]
    public void The_handler_outlives_a_scene_load_and_keeps_only_the_new_scenes_sources()
    {
        var handler = Handler;
        _host.LoadScene("first", w =>
        {
            w.CreateObject("a").AddComponent<VisionComponent>();
            w.CreateObject("b").AddComponent<VisionComponent>();
        });
        _host.Step();
        // Two sources are registered before the second load; the single point at the end shows
        // that both were withdrawn with their scene.
        Assert.Equal(2, handler.GetVisionPoints().Count);

        _host.LoadScene("second", w =>
        {
            var o = w.CreateObject("c");
            o.Transform.Position = new Vector3(2f, 0f, 2f);
            o.AddComponent<VisionComponent>().m_VisionRange = 8f;
        });
        _host.Step();

        Assert.Same(handler, Handler);
        Assert.Equal(new VisionPoint(8f, new Vector3(2f, 0f, 2f)), Assert.Single(handler.GetVisionPoints()));
    }

    [Fact]
    public void Dispose_forgets_only_the_current_handler()
    {
        var first = Handler;
        first.AddVision(new Vision(1f));
        first.Dispose();
        var second = Handler;
        // A second Dispose on the old handler must leave its successor in place, otherwise a late
        // cleanup would drop the sources registered since.
        first.Dispose();

        Assert.NotSame(first, second);
        Assert.Same(second, Handler);
        Assert.Empty(second.GetVisionPoints());
    }

    // Makes a source during a frame and destroys it in the same frame, before its first frame comes.
    private sealed class SpawnAndDestroy : Behaviour
    {
        public VisionComponent? made;

        protected override void Update()
        {
            // The reference stays set after the object is destroyed, so only one source is made
            // however many frames follow.
            if (made is null)
            {
                made = World.CreateObject("early").AddComponent<VisionComponent>();
                World.Destroy(made.SceneObject);
            }
        }
    }

    public void Dispose()
    {
        VisionHandler.INSTANCE.Dispose();
        _host.Dispose();
    }
}
