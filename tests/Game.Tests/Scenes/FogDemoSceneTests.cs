using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Scenes;
using CrowdBattle.Game.Tests.Fixtures;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Scenes;

[Collection(FogSingletons.Name)]
public sealed class FogDemoSceneTests : IDisposable
{
    // Each frame runs both fog timers once, whatever its length; 0.05 s frames halve their cost per second of game
    // time and divide the fog-hiding checks' 0.1 s exactly.
    private readonly Host _host = new(frameTime: 0.05f);
    private FogDemoObjects _demo = null!;

    public FogDemoSceneTests()
    {
        // The vision handler outlives a world.
        VisionHandler.INSTANCE.Dispose();
        GameScenes.Register(_host.World);
        // Mid-screen, away from the scrolling borders.
        _host.Pointer.MoveTo(new Vector2(640f, 360f));
        // The registered builder, as the window loads it, keeping what it made.
        _host.LoadScene(GameScenes.Fog, w => _demo = FogDemoScene.Create(w));
        _host.Step();
    }

    public void Dispose()
    {
        VisionHandler.INSTANCE.Dispose();
        _host.Dispose();
    }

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

        // The fog is the scene's one manager, its plane covers the map from cell (0, 0), and every wall blocks.
        Assert.Same(_demo.Fog, FogOfWarManager.INSTANCE);
        // The plane mesh is 10 × 10 about its centre.
        var plane = _demo.FogPlane.Transform;
        var half = plane.LossyScale * 5f;
        var corner = _demo.Fog.MapPositionToWorldPosition(new Vector2Int(0, 0));
        Assert.Equal((corner.X, corner.Z), (plane.Position.X - half.X, plane.Position.Z - half.Z));
        Assert.Equal(((float)FogDemoScene.MapSize, (float)FogDemoScene.MapSize), (2f * half.X, 2f * half.Z));
        Assert.True(plane.Position.Y > 2.5f, "the fog plane lies below the walls' tops");
        Assert.Same(_demo.FogPlane.Material, _demo.Fog.m_FogMaterial);
        Assert.Equal(_demo.Fog.m_FogColor, _demo.Fog.m_FogMaterial!.Color);
        Assert.Equal(_demo.Walls.Count, _demo.Fog.m_VisionBlockers.Count);
        foreach (var wall in _demo.Walls)
        {
            Assert.NotEmpty(_demo.Fog.m_VisionBlockers[wall.GetComponent<BoxCollider>()!]);
        }
    }

    [Fact]
    public void The_fog_clears_round_the_player_but_not_behind_a_wall_and_follows_it_to_a_clicked_point_where_a_hidden_enemy_appears()
    {
        var fog = _demo.Fog;
        var enemy = _demo.Enemies[0];
        var body = enemy.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        var label = enemy.Transform.Find("Label")!.SceneObject.GetComponent<MeshRenderer>()!;
        var start = FogDemoScene.PlayerStart;
        // In range of the start but behind the first wall (x −5 to 5 at z = 2), as the enemy there is.
        var behindWall = new Vector3(0f, 0f, 4f);
        Assert.True(Vector3.Distance(start, enemy.Transform.Position) < FogDemoScene.PlayerVisionRange);

        StepUntil(() => !fog.IsPositionInFog(start + new Vector3(0f, 0f, -4f)), "the fog never cleared round the player");
        _host.StepSeconds(0.5f);
        Assert.False(fog.IsPositionInFog(start));
        Assert.False(fog.IsPositionInFog(new Vector3(-5f, 0f, -9f)));
        Assert.True(fog.IsPositionInFog(behindWall));
        Assert.True(fog.IsPositionInFog(new Vector3(30f, 0f, -6f)), "beyond the player's range is fog");
        Assert.False(body.Enabled);
        Assert.False(label.Enabled);

        // Round the wall's end, with the enemy in plain sight.
        var target = new Vector3(7f, 0f, 4f);
        var at = _demo.Camera.WorldToScreenPoint(target);
        _host.Pointer.PlayClick(new Vector2(at.X, at.Y));
        StepUntil(() => body.Enabled && label.Enabled, "the enemy never appeared");

        Assert.True(Vector3.Distance(_demo.Player.Transform.Position, target) < 3f, $"the enemy showed with the player at {_demo.Player.Transform.Position}");
        Assert.False(fog.IsPositionInFog(behindWall));
        StepUntil(() => fog.IsPositionInFog(start), "the fog never closed behind the player");
        _host.AssertNoErrors();
    }

    [Fact]
    public void A_spawned_wall_enters_the_blocking_map_and_casts_fog_behind_it_a_spawned_enemy_shows_and_a_spawned_post_keeps_its_ground_seen()
    {
        var fog = _demo.Fog;
        var start = FogDemoScene.PlayerStart;
        var behind = start + new Vector3(0f, 0f, -4f);
        StepUntil(() => !fog.IsPositionInFog(behind), "the fog never cleared round the player");
        var before = FogScene.Blocked(fog).Count;

        _demo.Spawner.SpawnWall();
        _demo.Spawner.SpawnVision();
        _demo.Spawner.SpawnEnemy();
        _host.Step();

        var wall = FindCopy("Spawned wall").GetComponent<BoxCollider>()!;
        var cells = fog.m_VisionBlockers[wall];
        // 4 by 1.5 units over cells of one: 4 by 2 cells, all in the mask beside the layout's.
        Assert.Equal(8, cells.Count);
        Assert.Equal(before + cells.Count, FogScene.Blocked(fog).Count);
        Assert.Contains(fog.WorldPositionToMapPosition(start + new Vector3(0f, 0f, -0.25f)), cells);
        StepUntil(() => fog.IsPositionInFog(behind), "no fog behind the spawned wall");
        // The copy hides its own body and label, not the template's: it starts hidden and shows where it is seen.
        var enemy = FindCopy("Spawned enemy");
        _host.StepSeconds(0.2f);
        Assert.True(enemy.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(enemy.Transform.Find("Label")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(_demo.EnemyTemplate.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);

        // The post stands where the player stood; the player walks off and the post still sees past its own side.
        var away = new Vector3(-5f, 0f, -15f);
        var at = _demo.Camera.WorldToScreenPoint(away);
        _host.Pointer.PlayClick(new Vector2(at.X, at.Y));
        _host.StepSeconds(2f);
        var seen = start + new Vector3(0f, 0f, 4f);
        Assert.True(Vector3.Distance(seen, _demo.Player.Transform.Position) > FogDemoScene.PlayerVisionRange);
        Assert.False(fog.IsPositionInFog(seen));
        _host.AssertNoErrors();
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
            _host.FramesFor(6f));

        Assert.True(arrived, $"the player stopped at {player.Position}");
        Assert.False(crossed);
        _host.AssertNoErrors();
    }

    private void StepUntil(Func<bool> condition, string failure) =>
        Assert.True(_host.StepUntil(condition, _host.FramesFor(4f)), failure);

    private SceneObject FindCopy(string name)
    {
        foreach (var o in _host.World.Objects)
        {
            if (o.Name == name && !o.IsTemplate && !o.IsDestroyed)
            {
                return o;
            }
        }

        throw new InvalidOperationException($"no copy named {name}");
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
