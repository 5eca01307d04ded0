/*
 * Checks three demo components in a world stepped frame by frame. The constructor builds what the
 * tests share, a downward camera and a baked navigation region, and xUnit runs it anew for each
 * test, with Dispose ending the host afterwards. Each test adds its own objects, often through
 * Ground, Mover or Spawner, acts on the pointer, the camera or a button, and then reads the
 * result. Each also checks the error log: for exact messages where a reference is missing, for
 * none otherwise.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Game.Fog.Demo;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Fog;

/// <summary>Click-to-move, the labels turned from the camera and the spawn buttons, on a small lit field.</summary>
public sealed class DemoControlsTests : IDisposable
{
    /// <summary>
    /// Layer numbers, not masks: MovementComponent takes a mask, so the tests pass 1 &lt;&lt; 11 =
    /// 2048, in which layer 12 has no bit.
    /// </summary>
    private const int Walkable = 11;
    private const int Elsewhere = 12;

    private readonly Host _host = new();
    private readonly Transform _camera;

    public DemoControlsTests()
    {
        // A camera 30 units above the origin looking straight down, its screen 1000 × 1000: the centre looks at the origin.
        _host.World.Screen.Width = 1000;
        _host.World.Screen.Height = 1000;
        _camera = _host.Build(w =>
        {
            var o = w.CreateObject("Camera");
            o.Tag = Camera.MainCameraTag;
            o.Transform.SetPositionAndRotation(new Vector3(0f, 30f, 0f), Rotations.Euler(90f, 0f, 0f));
            o.AddComponent<Camera>().FieldOfView = 90f;
            return o.Transform;
        });
        // The walkable region comes from a flat rectangle, not from the collider that Ground adds.
        // A click needs the collider and a path needs this region, so a destination can be set
        // even when the ground is on another layer or far below.
        NavigationWorld.For(_host.World).Bake(new NavMeshRegion(NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(50f, 50f))));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_click_on_the_walkable_ground_sends_the_agent_there_and_a_held_button_does_not()
    {
        Ground(Walkable, height: 0f);
        var (mover, agent) = Mover();
        _host.Step();
        Assert.True(_host.World.Input.ConfineCursor);

        // 250 pixels right of and above the centre of a 90° view from 30 up: 15 units along +x and +z.
        _host.Pointer.Press(new Vector2(750f, 750f));
        _host.Step();
        Near(new Vector3(15f, 0f, 15f), agent.Destination);
        Assert.True(agent.HasPath);

        // The button is still down while the pointer moves to the centre, which looks at the
        // origin. A mover that followed a held button would now head for (0, 0, 0).
        _host.Pointer.MoveTo(new Vector2(500f, 500f));
        _host.Step();
        Near(new Vector3(15f, 0f, 15f), agent.Destination);
        _host.Pointer.Release();
        // The route is √(15² + 15²) ≈ 21.2 units, a little over 2 s at the agent's speed of 10, or
        // somewhat more than 100 frames of 0.02 s; 1000 leaves ample room.
        _host.StepUntil(() => Vector3.Distance(mover.Position, new Vector3(15f, 0f, 15f)) < 0.1f, 1000);
        Near(new Vector3(15f, 0f, 15f), mover.Position, 0.1f);
        _host.AssertNoErrors();
    }

    [Theory]
    [InlineData(Elsewhere, 0f)] // ground, but not on the walkable layers
    [InlineData(Walkable, -75f)] // walkable, but 105 units from the camera
    public void A_click_that_hits_nothing_walkable_within_reach_leaves_the_destination(int layer, float height)
    {
        Ground(layer, height);
        var (_, agent) = Mover();
        _host.Step();
        // The destination is set away from the origin because a click at the centre points at the
        // origin: a click wrongly accepted would show as a changed destination.
        agent.SetDestination(new Vector3(-5f, 0f, 5f));
        _host.Pointer.PlayClick(new Vector2(500f, 500f));
        Near(new Vector3(-5f, 0f, 5f), agent.Destination);
        _host.AssertNoErrors();
    }

    [Fact]
    public void A_mover_without_an_agent_logs_once_and_ignores_clicks()
    {
        Ground(Walkable, 0f);
        _host.Build(w => w.CreateObject("Legless").AddComponent<MovementComponent>().m_WalkableMask = 1 << Walkable);
        _host.Pointer.PlayClick(new Vector2(500f, 500f));
        _host.Pointer.PlayClick(new Vector2(600f, 500f));
        Assert.Equal(["'Legless' has no navigation agent; clicks will not move it."], _host.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The offset runs from label to camera. The expected pitch is the arcsine of its height over
    /// its length: (0, 10, 10) gives 10 / 14.14, so 45°, and (−3, −4, 2) gives −4 / 5.39, about
    /// −48°. The parent's turn about the vertical must change neither pitch nor local yaw.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 10f, 0f)] // the demo's camera: behind and above
    [InlineData(10f, 5f, 0f, 0f)]
    [InlineData(-3f, -4f, 2f, 0f)] // below the label
    [InlineData(0.001f, 40f, 0f, 0f)] // almost straight overhead
    [InlineData(0f, 0f, 0f, 0f)] // on the label itself: no direction to face
    [InlineData(-6f, 2f, -8f, 90f)] // under a parent turned a quarter
    public void A_label_keeps_a_local_yaw_of_180_and_pitches_with_the_camera(float cx, float cy, float cz, float parentYaw)
    {
        var label = _host.Build(w =>
        {
            var parent = w.CreateObject("Enemy");
            parent.Transform.SetPositionAndRotation(new Vector3(3f, 1f, -2f), Rotations.Euler(0f, parentYaw, 0f));
            var o = w.CreateObject("Label", parent.Transform);
            o.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            o.AddComponent<LookAtCameraComponent>();
            return o.Transform;
        });
        _camera.Position = label.Position + new Vector3(cx, cy, cz);
        _host.Step();

        var toCamera = new Vector3(cx, cy, cz);
        // A zero offset would divide 0 by 0 and make the expected pitch NaN, so that row expects
        // 0.
        var pitch = toCamera.Length() > 0f ? MathF.Asin(toCamera.Y / toCamera.Length()) * Rotations.Rad2Deg : 0f;
        var angles = label.LocalEulerAngles;
        Assert.Equal(180f, angles.Y, 3);
        Assert.Equal(0f, AngleDifference(pitch, angles.X), 2);
        Assert.Equal(0f, AngleDifference(0f, angles.Z), 2);
        if (cx == 0f && cz > 0f && parentYaw == 0f)
        {
            // Right behind the label its face, which looks down −z, looks straight at the camera.
            Near(Vector3.Normalize(toCamera), -label.Forward);
        }

        _host.AssertNoErrors();
    }

    /// <summary>
    /// Several poses could leak into a copy: the template's own position and tilt, the 45° turn of
    /// the player's holder, and the player's local offset. Expecting the player's world position
    /// with no rotation and no parent rules them out.
    /// </summary>
    [Theory]
    [InlineData(nameof(DemoSpawner.SpawnVision), "Vision")]
    [InlineData(nameof(DemoSpawner.SpawnWall), "Wall")]
    [InlineData(nameof(DemoSpawner.SpawnEnemy), "Enemy")]
    public void Each_button_drops_its_template_at_the_player_unturned_at_the_root(string method, string made)
    {
        var (spawner, button) = Spawner();
        spawner.m_Player!.Parent!.Position = new Vector3(4f, 0f, -7f);
        button.Bind(spawner, method);
        button.Click();
        button.Click();
        _host.Step();

        var copies = Named(made);
        Assert.Equal(2, copies.Count);
        foreach (var copy in copies)
        {
            Assert.Null(copy.Transform.Parent);
            Near(spawner.m_Player.Position, copy.Transform.Position);
            Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        }

        // Two copies were already counted under the expected name, so a total of two means neither
        // other template was spawned.
        Assert.Equal(2, Named("Vision").Count + Named("Wall").Count + Named("Enemy").Count);
        _host.AssertNoErrors();
    }

    [Fact]
    public void A_spawner_missing_its_player_or_a_template_logs_and_spawns_nothing()
    {
        var (spawner, _) = Spawner();
        var objects = _host.World.Objects.Count;
        spawner.m_WallTemplate = null;
        spawner.SpawnWall();
        spawner.m_Player = null;
        spawner.SpawnVision();
        _host.Step();

        Assert.Equal(
            ["Spawner 'Spawner' has no m_WallTemplate; nothing was spawned.", "Spawner 'Spawner' has no m_Player; nothing was spawned."],
            _host.Messages(LogLevel.Error));
        Assert.Equal(objects, _host.World.Objects.Count);
    }

    /// <summary>
    /// The box is one unit high and centred half a unit down, so its top face lies at the given
    /// height: −75 puts it 105 units below the camera at 30.
    /// </summary>
    private void Ground(int layer, float height) => _host.Build(w =>
    {
        var ground = w.CreateObject("Ground");
        ground.Layer = layer;
        ground.Transform.Position = new Vector3(0f, height - 0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(100f, 1f, 100f);
        ground.AddComponent<BoxCollider>();
    });

    private (Transform Mover, NavMeshAgent Agent) Mover() => _host.Build(w =>
    {
        var o = w.CreateObject("Player");
        var agent = o.AddComponent<NavMeshAgent>();
        agent.Speed = 10f;
        agent.Acceleration = 100f;
        o.AddComponent<MovementComponent>().m_WalkableMask = 1 << Walkable;
        return (o.Transform, agent);
    });

    private (DemoSpawner Spawner, Button Button) Spawner() => _host.Build(w =>
    {
        var holder = w.CreateObject("Player holder");
        holder.Transform.Rotation = Rotations.Euler(0f, 45f, 0f);
        var player = w.CreateObject("Player", holder.Transform);
        player.Transform.LocalPosition = new Vector3(1f, 0.5f, 0f);
        var spawner = w.CreateObject("Spawner").AddComponent<DemoSpawner>();
        spawner.m_Player = player.Transform;
        spawner.m_VisionTemplate = Template(w, "Vision");
        spawner.m_WallTemplate = Template(w, "Wall");
        spawner.m_EnemyTemplate = Template(w, "Enemy");
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = w.CreateObject("Button", canvas.Transform).AddComponent<Button>();
        return (spawner, button);
    });

    private static SceneObject Template(World world, string name)
    {
        var template = world.CreateTemplate(name);
        template.Transform.SetPositionAndRotation(new Vector3(9f, 9f, 9f), Rotations.Euler(10f, 20f, 30f));
        return template;
    }

    private List<SceneObject> Named(string name)
    {
        var list = new List<SceneObject>();
        foreach (var o in _host.World.Objects)
        {
            // Templates share their name with their copies, so a listed template would count as a
            // spawn without this filter.
            if (o.Name == name && !o.IsTemplate && !o.IsDestroyed)
            {
                list.Add(o);
            }
        }

        return list;
    }

    /// <summary>
    /// Shortest angle between two headings in degrees, 0 to 180, so that −48 and 312 compare as
    /// equal: −360 + 540 = 180, and 180 − 180 = 0. Adding 540 keeps the remainder from going
    /// negative for differences down to −540.
    /// </summary>
    private static float AngleDifference(float a, float b) => MathF.Abs(((a - b + 540f) % 360f) - 180f);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
