using System.Numerics;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Navigation;
using CrowdBattle.Engine.Physics;
using CrowdBattle.Engine.UI;
using CrowdBattle.Game.Scenes;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Scenes;

public sealed class FogDemoSceneTests : IDisposable
{
    private readonly Host _host = new();
    private FogDemoObjects _demo = null!;

    public FogDemoSceneTests()
    {
        GameScenes.Register(_host.World);
        // Mid-screen, away from the scrolling borders.
        _host.Pointer.MoveTo(new Vector2(640f, 360f));
        // The registered builder, as the window loads it, keeping what it made.
        _host.LoadScene(GameScenes.Fog, w => _demo = FogDemoScene.Create(w));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_scene_is_registered_and_starts_on_the_player_without_errors()
    {
        Assert.True(_host.World.Scenes.Has(GameScenes.Fog));
        _host.Step(10);
        _host.AssertNoErrors();
        Assert.Empty(_host.Messages(LogLevel.Warning));

        // The camera looks at the rig's origin, where the player stands, from the largest zoom.
        var screen = _demo.Camera.WorldToScreenPoint(_demo.Player.Transform.Position);
        Assert.Equal(640f, screen.X, 1);
        Assert.Equal(360f, screen.Y, 1);
        Assert.Equal(25f, Vector3.Distance(_demo.Camera.Transform.Position, _demo.CameraRig.Transform.Position), 3);

        // The walls stand on the ground, outside the walkable mesh; the labels read towards the camera.
        foreach (var wall in _demo.Walls)
        {
            var collider = wall.GetComponent<BoxCollider>()!;
            Assert.Equal(0f, collider.Bounds.Min.Y, 3);
            Assert.False(NavigationWorld.For(_host.World).SamplePosition(wall.Transform.Position, out _, 0.1f, NavMesh.AllAreas));
        }

        var label = _demo.Enemies[0].Transform.Find("Label")!;
        Assert.Equal(180f, label.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void The_player_walks_round_a_wall_to_a_clicked_point()
    {
        // Behind the wall in front of the player (x −5 to 5 at z = 2): the straight line runs through it.
        var target = new Vector3(1f, 0f, 5f);
        var at = _demo.Camera.WorldToScreenPoint(target);
        _host.Pointer.PlayClick(new Vector2(at.X, at.Y));

        var wall = _demo.Walls[0].GetComponent<BoxCollider>()!.Bounds;
        var player = _demo.Player.Transform;
        var crossed = false;
        var arrived = _host.StepUntil(
            () =>
            {
                crossed |= wall.Contains(player.Position + new Vector3(0f, 1f, 0f));
                return Vector3.Distance(player.Position, target) < 0.2f;
            },
            600);

        Assert.True(arrived, $"the player stopped at {player.Position}");
        Assert.False(crossed);
        _host.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, "Vision post")]
    [InlineData(1, "Spawned wall")]
    [InlineData(2, "Spawned enemy")]
    public void Each_button_click_drops_its_copy_where_the_player_stands(int button, string made)
    {
        var corners = new Vector2[4];
        _demo.Buttons[button].GetComponent<Image>()!.GetScreenCorners(corners);
        var at = (corners[0] + corners[2]) / 2f;
        var player = _demo.Player.Transform.Position;
        _host.Pointer.PlayClick(at);

        var copies = new List<SceneObject>();
        foreach (var o in _host.World.Objects)
        {
            if (o.Name == made && !o.IsTemplate && !o.IsDestroyed)
            {
                copies.Add(o);
            }
        }

        var copy = Assert.Single(copies);
        Assert.Null(copy.Transform.Parent);
        Assert.True(Vector3.Distance(player, copy.Transform.Position) < 1e-3f);
        _host.Step(5);
        _host.AssertNoErrors();
    }
}
