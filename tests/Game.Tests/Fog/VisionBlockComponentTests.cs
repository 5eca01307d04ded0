/*
 * Pins when a vision blocker enters, re-enters and leaves the fog manager's blocking map. Most
 * tests make the manager first, then the walls, and step the host once so that the first
 * registration is in the map. They then change a transform or destroy an object, let time pass,
 * and compare the blocked cells or the rebuild count with the earlier state. The order matters: a
 * blocker whose first step finds no manager stays unregistered even when one appears later. The
 * test collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Tests.Fixtures;

namespace CrowdBattle.Game.Tests.Fog;

[Collection(FogSingletons.Name)]
public sealed class VisionBlockComponentTests : IDisposable
{
    private readonly FogScene _scene = new();

    public void Dispose() => _scene.Dispose();

    // Blocking-map rebuilds so far: each one uploads the map once.
    private static int Rebuilds(FogOfWarManager m) => m.m_VisionBlockingTexture!.Version;

    [Theory]
    [InlineData("still", 0)]
    [InlineData("turn", 1)]
    [InlineData("scale", 1)]
    [InlineData("move", 1)]
    public void A_following_blocker_registers_again_only_when_its_object_moved_turned_or_scaled(string change, int rebuilds)
    {
        var m = _scene.SmallManager();
        var wall = _scene.Wall(-1f, -3f, 1f, 3f, blocker: true, follow: true);
        _scene.Host.Step();
        // Read after the first step, so it already holds the one rebuild of the first registration
        // and the later difference counts only repeats.
        var before = Rebuilds(m);

        var t = wall.Transform;
        switch (change)
        {
            case "turn":
                t.EulerAngles = new Vector3(0f, 90f, 0f);
                break;
            case "scale":
                t.LocalScale = new Vector3(1f, 1f, 0.5f);
                break;
            case "move":
                t.Position += new Vector3(3f, 0f, 0f);
                break;
        }

        _scene.Host.StepSeconds(0.3f);

        Assert.Equal(1, before);
        Assert.Equal(rebuilds, Rebuilds(m) - before);
        if (change == "turn")
        {
            // The wall spans x -1 to 1 and z -3 to 3; a quarter turn swaps that to x -3 to 3 and z
            // -1 to 1. With one cell per unit and cell 8 starting at 0, this gives columns 5 to 10
            // and rows 7 to 8.
            Assert.Equal(FogScene.Cells(5, 7, 10, 8), FogScene.Blocked(m));
        }
    }

    [Fact]
    public void A_slow_drift_counts_once_it_adds_up_to_the_threshold_since_the_last_registration()
    {
        var m = _scene.SmallManager();
        var wall = _scene.Wall(-0.5f, -0.5f, 1.5f, 1.5f, blocker: true, follow: true);
        _scene.Host.Step();
        var before = Rebuilds(m);
        var counts = new List<int>();

        // 4e-6 a tick: squared, 1.6e-11 a tick; the total reaches 1e-10 at the third tick.
        for (var tick = 0; tick < 4; tick++)
        {
            wall.Transform.Position += new Vector3(4e-6f, 0f, 0f);
            _scene.Host.StepSeconds(0.1f);
            counts.Add(Rebuilds(m) - before);
        }

        // After two ticks the drift is 8e-6, squared 6.4e-11, still under the threshold; after
        // three it is 1.2e-5, squared 1.44e-10. The fourth tick is measured from the new
        // registration, so it adds nothing.
        Assert.Equal([0, 0, 1, 1], counts);
    }

    [Fact]
    public void A_blocker_that_does_not_follow_or_stops_following_keeps_its_first_cells()
    {
        var m = _scene.SmallManager();
        var still = _scene.Wall(-1f, -1f, 1f, 1f, blocker: true);
        var stopped = _scene.Wall(3f, 3f, 5f, 5f, blocker: true, follow: true);
        _scene.Host.Step();
        var cells = FogScene.Blocked(m);

        // Cleared after the first step, when the timer already runs. The timer goes on, as the
        // IsInvoking check below shows, but its ticks no longer register the wall.
        stopped.GetComponent<VisionBlockComponent>()!.m_UpdateOnTransform = false;
        still.Transform.Position += new Vector3(2f, 0f, 0f);
        stopped.Transform.Position += new Vector3(-2f, 0f, 0f);
        _scene.Host.StepSeconds(0.5f);

        Assert.False(still.GetComponent<VisionBlockComponent>()!.IsInvoking("UpdateVisionBlocker"));
        Assert.True(stopped.GetComponent<VisionBlockComponent>()!.IsInvoking("UpdateVisionBlocker"));
        Assert.Equal(cells, FogScene.Blocked(m));
    }

    [Fact]
    public void A_following_blocker_without_an_update_interval_says_so_once_and_follows_every_tenth_of_a_second()
    {
        var m = _scene.SmallManager();
        var wall = _scene.Host.Build(w =>
        {
            var o = w.CreateObject("Wall");
            o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            var b = o.AddComponent<VisionBlockComponent>();
            b.m_UpdateOnTransform = true;
            // Set inside the build callback, so the zero is in place before the blocker's first
            // step.
            b.m_UpdateTimeInterval = 0f;
            return o;
        });
        _scene.Host.Step();
        var before = Rebuilds(m);

        wall.Transform.Position += new Vector3(3f, 0f, 0f);
        _scene.Host.StepSeconds(0.1f);

        // Compares the whole error list, so a second report from a later tick would fail here.
        Assert.Equal(["Vision blocker 'Wall' has an update interval of 0 s; it looks every 0.1 s instead."], _scene.Host.Messages(LogLevel.Error));
        Assert.Equal(1, Rebuilds(m) - before);
    }

    [Fact]
    public void A_destroyed_blocker_opens_its_cells_at_once_unless_another_blocks_them_too()
    {
        var m = _scene.SmallManager();
        var wide = _scene.Wall(-2f, -2f, 2f, 2f, blocker: true);
        _scene.Wall(0f, 0f, 2f, 2f, blocker: true);
        _scene.Host.Step();

        _scene.World.Destroy(wide.SceneObject);
        _scene.Host.Step();

        // The wide wall covered cells 6 to 9 both ways and the small one covers 8 to 9. Only the
        // overlap stays blocked, so removing one blocker must not clear cells another still holds.
        Assert.Equal(FogScene.Cells(8, 8, 9, 9), FogScene.Blocked(m));
    }

    [Fact]
    public void Without_a_live_manager_a_blocker_registers_nothing_and_starts_no_timer()
    {
        var early = _scene.Wall(-1f, -1f, 1f, 1f, blocker: true, follow: true);
        _scene.Host.Step();
        var m = _scene.SmallManager();
        // Here the manager is live but there is no collider to take cells from, so this blocker
        // must stay out of the list too.
        var bare = _scene.Host.Build(w => w.CreateObject("No collider").AddComponent<VisionBlockComponent>());
        _scene.Host.StepSeconds(0.3f);

        Assert.False(early.GetComponent<VisionBlockComponent>()!.IsInvoking("UpdateVisionBlocker"));
        Assert.Empty(m.m_VisionBlockers);
        Assert.Null(bare.m_Collider);

        // The manager goes before the blocker, so the blocker's own teardown runs with no manager
        // left and must do so without logging an error.
        _scene.World.Destroy(m.SceneObject);
        _scene.Host.Step();
        _scene.World.Destroy(early.SceneObject);
        _scene.Host.Step();
        _scene.Host.AssertNoErrors();
    }
}
