using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Fog.Demo;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Fog;

public sealed class CameraMovementTests : IDisposable
{
    // 20 units a second at 0.02 s a frame.
    private const float Step = 0.4f;

    private readonly Host _host = new();
    private readonly CameraMovement _rig;
    private readonly Transform _camera;

    public CameraMovementTests()
    {
        _host.World.Screen.Width = 1000;
        _host.World.Screen.Height = 500;
        // Mid-screen: no border scrolling unless a test moves the pointer.
        _host.Pointer.MoveTo(new Vector2(500f, 250f));
        (_rig, _camera) = _host.Build(w =>
        {
            var rig = w.CreateObject("Rig").AddComponent<CameraMovement>();
            var camera = w.CreateObject("Camera", rig.Transform).Transform;
            return (rig, camera);
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_camera_starts_at_the_largest_zoom_and_settles_on_its_arc_looking_at_the_rig()
    {
        _host.Step();
        Assert.Same(_camera, _rig.m_Child);
        Assert.Equal(25f, _camera.LocalPosition.Length(), 4);

        // From the second frame the turned camera's left is world +x: it sits on the rig's +z side, 30° off overhead.
        _host.Step();
        var angle = 30f * Rotations.Deg2Rad;
        Near(new Vector3(0f, MathF.Cos(angle), MathF.Sin(angle)) * 25f, _camera.Position);
        Near(Vector3.Normalize(-_camera.Position), _camera.Forward);
        Assert.Equal(25f, _rig.m_CurrentZoomLevel);
        _host.AssertNoErrors();
    }

    [Theory]
    // One notch forward zooms in: 0.1 on the axis × 300 × 0.02 s = 0.6 units nearer.
    [InlineData(1f, 24.4f)]
    [InlineData(-1f, 25f)]
    [InlineData(1000f, 10f)]
    [InlineData(-1000f, 25f)]
    public void The_wheel_zooms_within_the_limits(float notches, float distance)
    {
        _host.Step(2);
        _host.Pointer.Scroll(notches);
        _host.Step();
        Assert.Equal(distance, _rig.m_CurrentZoomLevel, 4);
        Assert.Equal(distance, _camera.LocalPosition.Length(), 4);

        // Held at the limit, and back out from it.
        _host.Pointer.Scroll(-1000f);
        _host.Step();
        Assert.Equal(25f, _camera.LocalPosition.Length(), 4);
    }

    [Theory]
    // 1000 × 500 pixels, border 5 %: 50 and 950 pixels across, 25 and 475 up.
    [InlineData(49f, 250f, Step, 0f)]
    [InlineData(50f, 250f, 0f, 0f)]
    [InlineData(950f, 250f, 0f, 0f)]
    [InlineData(951f, 250f, -Step, 0f)]
    [InlineData(500f, 24f, 0f, Step)]
    [InlineData(500f, 25f, 0f, 0f)]
    [InlineData(500f, 476f, 0f, -Step)]
    [InlineData(0f, 0f, Step, Step)]
    // Outside the window along one axis: that axis scrolls nothing, the other still does.
    [InlineData(-10f, 10f, 0f, Step)]
    [InlineData(1001f, 490f, 0f, -Step)]
    [InlineData(20f, -1f, Step, 0f)]
    [InlineData(20f, 600f, Step, 0f)]
    public void A_pointer_inside_a_border_scrolls_towards_it(float x, float y, float dx, float dz)
    {
        _host.Pointer.MoveTo(new Vector2(x, y));
        _host.Step();
        Near(new Vector3(dx, 0f, dz), _rig.Transform.Position);
    }

    [Fact]
    public void The_rig_is_kept_inside_its_bounds()
    {
        _rig.Transform.Position = new Vector3(100f, 3f, -80f);
        _host.Step();
        Near(new Vector3(64f, 3f, -64f), _rig.Transform.Position);

        // Scrolling against a bound holds it there; scrolling away leaves it.
        _host.Pointer.MoveTo(new Vector2(0f, 0f));
        _host.Step(3);
        Near(new Vector3(64f, 3f, -64f + (3 * Step)), _rig.Transform.Position);
    }

    [Fact]
    public void A_rig_without_a_child_logs_once_and_still_scrolls()
    {
        using var host = new Host();
        host.World.Screen.Width = 1000;
        host.Pointer.MoveTo(new Vector2(10f, 300f));
        var rig = host.Build(w => w.CreateObject("Bare rig").AddComponent<CameraMovement>());
        host.Pointer.Scroll(3f);
        host.Step(5);

        Assert.Equal(["Camera rig 'Bare rig' has no child to carry the camera; it scrolls but does not zoom."], host.Messages(LogLevel.Error));
        Near(new Vector3(5 * Step, 0f, 0f), rig.Transform.Position);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
