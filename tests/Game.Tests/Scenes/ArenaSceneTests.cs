/*
 * Checks the arena scene from its registration to a running match: start-up settings, the resting
 * state before the start, steering, the player's counter and the pointers to distant enemies.
 * LoadArena gives most tests a world that has already run 30 frames, with or without the start
 * control pressed. The tests then step the world further and read the result through static
 * instances such as GameController.instance and Crowd.player, which is why they share a
 * collection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;

namespace CrowdBattle.Game.Tests.Scenes;

[Collection(MatchSingletons.Name)]
public class ArenaSceneTests
{
    /// <summary>
    /// The 30 frames let the scene settle, but a started match may still be in its start sequence,
    /// so tests that need it running step on. The caller owns the host and disposes it.
    /// </summary>
    private static Testing.Host LoadArena(bool started)
    {
        var host = new Testing.Host(11);
        GameScenes.Register(host.World, new ArenaOptions { StartMatch = started });
        host.World.Scenes.Load(GameScenes.Arena);
        host.Step(30);
        return host;
    }

    [Fact]
    public void The_start_up_makes_tweens_linear_with_room_for_500_and_logs_a_lost_target_as_an_error()
    {
        var world = new World();
        GameScenes.Register(world);
        var t = world.CreateObject("t").Transform;
        // Four steps of 0.125 s are half of the one-second move, so a linear tween stands at 5 of
        // 10; an ease-out quad would already be at 7.5.
        t.TweenMove(new Vector3(10f, 0f, 0f), 1f);
        for (var i = 0; i < 4; i++)
        {
            world.Step(0.125f);
        }

        Assert.Equal(5f, t.Position.X, 3);
        // The target goes while its tween still has half a second to run. Two more steps follow,
        // yet just one error may be logged, so the loss must not be reported again on the second.
        world.Destroy(t.SceneObject);
        world.Step(0.125f);
        world.Step(0.125f);

        Assert.Equal(1, world.Log.Count(LogLevel.Error));
        var s = TweenEngine.Of(world).Settings;
        Assert.Equal((500, 100, false), (s.TweenCapacity, s.SequenceCapacity, s.RecycleTweens));
    }

    [Fact]
    public void The_arena_sets_itself_up_without_errors()
    {
        using var host = LoadArena(started: false);
        var world = host.World;
        // Stricter than a check for errors: a warning fails it too.
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info);
        var controller = GameController.instance!;
        var player = Game.Crowd.Crowd.player!;
        Assert.False(controller.gameStarted);
        Assert.Equal(1f, player.totalWeight);
        Assert.Same(controller.counters, player.unitCounter!.Transform.Parent);
        Assert.False(player.unitCounter.SceneObject.ActiveSelf);
        // Neutral groups exist in the world at this point but are not in the controller's list,
        // which holds the player alone.
        Assert.Equal([player], controller.crowds);

        // The level places the neutral groups; enemies come only from the spawner once the match runs.
        var groups = new List<Game.Crowd.Crowd>();
        world.FindAll(groups);
        Assert.Equal(ArenaScene.SpawnPoints.Sum(p => p.Neutrals), groups.Count(g => g.crowdType == CrowdType.Neutral));
        Assert.Contains(RandomNameAndCountryPicker.m_namesList, n => n.Length > 0);
    }

    [Fact]
    public void Before_the_start_the_leaderboard_already_sorts_every_frame_while_its_rows_stay_hidden()
    {
        using var host = LoadArena(started: false);
        var world = host.World;
        var controller = GameController.instance!;
        var before = controller.crowds;

        world.Step(0.02f);

        Assert.False(controller.gameStarted);
        // Compares references, not contents: the sort puts a new list in place, so a different
        // instance after one step shows that it ran.
        Assert.NotSame(before, controller.crowds);
        Assert.All(LeaderBoard.instance!.names, row => Assert.False(row.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Dragging_on_the_screen_steers_the_player_crowd_and_the_camera_follows()
    {
        using var host = new Testing.Host(seed: 4);
        GameScenes.Register(host.World, new ArenaOptions { StartMatch = true });
        host.World.Scenes.Load(GameScenes.Arena);

        // The start sequence runs the match 0.7 s after the start control.
        host.Step(40);
        var player = Game.Crowd.Crowd.player!;
        var camera = CameraController.instance!.mainCamera!.Transform;
        var start = player.Transform.Position;
        var cameraStart = camera.Position;

        // The press gets a frame of its own before the pointer moves, so the input goes through a
        // press and then a drag. The drag is straight up the screen, hence the near-zero sideways
        // movement expected below.
        var centre = new System.Numerics.Vector2(640f, 360f);
        host.Pointer.Press(centre);
        host.Step();
        host.Pointer.MoveTo(centre + new System.Numerics.Vector2(0f, 200f));
        host.StepSeconds(1f);

        // Up the screen is forward for the camera's yaw; the camera follows a little behind.
        var moved = player.Transform.Position - start;
        Assert.True(moved.Z > 2f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.X) < 0.01f, $"moved {moved}");
        // How much further the player went than the camera: 5 units against 4.4 gives a lag of
        // 0.6. A camera fixed rigidly to the player would give 0 and fail the lower bound.
        var lag = moved.Z - (camera.Position - cameraStart).Z;
        Assert.InRange(lag, 0.1f, 2f);
        Assert.Equal(1f, Joystick.instance!.MoveVector.Length(), 4);

        host.Pointer.Release();
        host.Step();
        Assert.Equal(System.Numerics.Vector3.Zero, Joystick.instance.MoveVector);
        // Once the crowd stands, the camera settles on it.
        host.StepSeconds(2f);
        // The camera's displacement minus the player's. It is zero once the camera has regained
        // the offset it had at the start.
        var settled = camera.Position - cameraStart - (player.Transform.Position - start);
        Assert.True(settled.Length() < 0.01f, $"camera off by {settled}");
        host.AssertNoErrors();
    }

    [Fact]
    public void The_started_flag_presses_the_start_control_and_the_match_runs_with_the_player_counter()
    {
        using var host = LoadArena(started: true);
        var world = host.World;
        // Another 0.4 s on top of LoadArena's frames, to carry the match past its start sequence.
        for (var i = 0; i < 20; i++)
        {
            world.Step(0.02f);
        }

        var player = Game.Crowd.Crowd.player!;
        Assert.True(GameController.instance!.gameStarted);
        Assert.True(player.unitCounter!.SceneObject.ActiveSelf);
        Assert.True(player.attackZone!.SceneObject.ActiveSelf);
        Assert.Equal("1", player.unitCounter.weightTxt!.Value);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void An_enemy_crowd_out_of_view_gets_a_pointer_on_the_screen_edge_in_its_colour_with_its_weight()
    {
        using var host = LoadArena(started: true);
        var world = host.World;
        var arena = GameScenes.LoadedArena(world)!;
        var player = Game.Crowd.Crowd.player!;
        // Both enemies come from the same template and differ in place: 90 units ahead is out of
        // view, 10 units to the side is within it.
        var far = world.Instantiate(arena.EnemyTemplate, player.Transform.Position + new System.Numerics.Vector3(0f, 0f, 90f), System.Numerics.Quaternion.Identity);
        var near = world.Instantiate(arena.EnemyTemplate, player.Transform.Position + new System.Numerics.Vector3(10f, 0f, 0f), System.Numerics.Quaternion.Identity);
        for (var i = 0; i < 20; i++)
        {
            world.Step(0.02f);
        }

        var pointers = PointerManager.Instance!;
        var shown = pointers.PointerOf(far.enemyPointer)!;
        Assert.True(shown._isShown);
        Assert.True(shown._image!.Enabled);
        Assert.Equal(far.info.colorInfo!.color, shown._image.Color);
        Assert.Equal(far.totalWeight.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.weightTxt!.Value);
        // Straight ahead of the player is up the screen: the pointer's tip is on the top edge, pointing up.
        Assert.Equal(world.Screen.Height, shown.Transform.Position.Y, 2);
        Assert.Equal(System.Numerics.Quaternion.Identity, shown.Transform.Rotation);
        // The near enemy has a pointer as well, so being in view hides the pointer rather than
        // removing it.
        Assert.False(pointers.PointerOf(near.enemyPointer)!._isShown);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
