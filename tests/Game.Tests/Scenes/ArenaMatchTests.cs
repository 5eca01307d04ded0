/*
 * Takes one match through the real controls: a tap on the start button, eight seconds of play, the
 * end screen, then a tap that reloads the arena. Steps lets game time pass, and Tap turns a
 * controller method's name into a pointer press and release on its button. The static instances
 * are replaced by the reload, so the first controller is kept in a local to compare with the new
 * one.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Scenes;

[Collection(MatchSingletons.Name)]
public class ArenaMatchTests
{
    private const float Frame = 0.02f;

    [Fact]
    public void A_short_arena_match_runs_from_the_start_control_to_the_end_screen_and_the_reload()
    {
        using var host = new Host(5);
        var world = host.World;
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.Arena);
        world.Step(Frame);
        var controller = GameController.instance!;
        // Shortened before the start tap. The 40 frames after it last 0.8 s, just past the start
        // sequence, so the clock still reads 00:08.
        controller.time = 8f;
        Assert.True(controller.startScreen!.ActiveSelf);

        Tap(world, nameof(GameController.StartGame));
        Steps(world, 40);
        Assert.True(controller.gameStarted);
        Assert.False(controller.startScreen.ActiveSelf);
        Assert.Equal("00:08", controller.timerTxt!.Value);

        // Enemies come from the spawner, drawn outside the camera's view.
        Steps(world, 150);
        var camera = CameraController.instance!.mainCamera!;
        Assert.Contains(controller.crowds, c => c.crowdType == CrowdType.Enemy);
        Assert.Empty(controller.level!.buffs); // the first match on a device has no pads
        // A row's text holds the name before " - ", so the part ahead of it must match the first
        // crowd in the controller's list.
        Assert.Equal(controller.crowds[0].crowdName, LeaderBoard.instance!.names[0].text!.Value.Split(" - ")[0]);

        while (!controller.oneTime)
        {
            world.Step(Frame);
        }

        // Either outcome will do; the test follows whichever screen belongs to it and waits for
        // the fade to reach full alpha before tapping.
        var screen = controller.win ? controller.winScreen! : controller.loseScreen!;
        while (!screen.SceneObject.ActiveSelf || screen.Alpha < 1f)
        {
            world.Step(Frame);
        }

        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.True(camera.OrthographicSize > 0f);
        Assert.Equal(1, world.Settings.GetInt(GameController.LevelKey));
        // Read just before the tap, so that exactly one further load can be put down to it.
        var loads = world.Scenes.LoadCount;
        Tap(world, nameof(GameController.ReloadDelay));
        Steps(world, 20);
        Assert.Equal(loads + 1, world.Scenes.LoadCount);
        Assert.NotSame(controller, GameController.instance);
        Assert.True(GameController.instance!.startScreen!.ActiveSelf);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static void Steps(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>
    /// Single throws unless exactly one button carries the method name. Corners 0 and 2 are
    /// opposite, so their mean is the centre: (100, 50) and (300, 110) give (200, 80). Press and
    /// release each get a frame, so the input is stepped in both states.
    /// </summary>
    private static void Tap(World world, string method)
    {
        var buttons = new List<Button>();
        world.FindAll(buttons);
        var image = buttons.Single(b => b.MethodName == method).GetComponent<Image>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        image.GetScreenCorners(corners);
        var middle = (corners[0] + corners[2]) / 2f;
        world.Input.SetPointer(middle, true);
        world.Step(Frame);
        world.Input.SetPointer(middle, false);
        world.Step(Frame);
    }
}
