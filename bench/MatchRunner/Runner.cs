using System.Diagnostics;
using System.Numerics;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Services;
using CrowdBattle.Engine.UI;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.MatchRunner;

/// <summary>
/// One world for the whole run, as in the game: each match is a load of the arena, started by clicking the start
/// control, steered by dragging the joystick in random directions, and ended by clicking the end screen's control.
/// </summary>
public sealed class Runner
{
    private const int MaxFramesPerMatch = 200_000;

    private readonly RunnerOptions _options;
    private readonly World _world;
    private readonly RandomGenerator _steering;
    private int _errors;

    public Runner(RunnerOptions options)
    {
        _options = options;
        _world = new World(options.Seed);
        var folder = Path.Combine(Path.GetTempPath(), "crowdbattle-runner-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        _world.Settings = new Settings(options.SettingsPath ?? Path.Combine(folder, "settings.json"), _world.Log);
        _world.AddSystem(new Analytics(_world, Path.Combine(folder, "analytics.jsonl")));
        _steering = new RandomGenerator(options.Seed + 1000);
        _world.Log.Written += entry =>
        {
            if (entry.Level == LogLevel.Error)
            {
                _errors++;
                Console.Error.WriteLine("error: " + entry.Message);
            }
            else if (!options.QuietLog && entry.Level == LogLevel.Warning)
            {
                Console.Error.WriteLine("warning: " + entry.Message);
            }
        };
        GameScenes.Register(_world);
        _world.Scenes.Load(GameScenes.Arena);
    }

    public MatchResult PlayMatch()
    {
        var errorsBefore = _errors;
        var loads = _world.Scenes.LoadCount;
        var frames = 0;
        var clock = Stopwatch.StartNew();
        Step(ref frames);
        var controller = GameController.instance ?? throw new InvalidOperationException("The arena has no game controller.");
        if (_options.MatchTime is { } matchTime)
        {
            controller.time = matchTime;
        }

        Click(FindButton(nameof(GameController.StartGame)), ref frames);
        var place = 0;
        var destroyed = false;
        var direction = Vector2.Zero;
        var nextTurn = 0;
        var centre = new Vector2(_world.Screen.Width / 2f, _world.Screen.Height / 3f);
        _world.Input.SetPointer(centre, true);
        while (!controller.oneTime)
        {
            if (frames >= nextTurn)
            {
                // A new heading every one to three seconds, sometimes letting go.
                var angle = _steering.Range(0f, MathF.Tau);
                direction = _steering.Value < 0.15f ? Vector2.Zero : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                nextTurn = frames + (int)(_steering.Range(1f, 3f) / _options.FrameTime);
            }

            _world.Input.SetPointer(centre + (direction * 80f), true);
            Step(ref frames);
            destroyed |= controller.lose && !controller.oneTime && controller.gameStarted;
            if (controller.oneTime)
            {
                place = controller.crowds.IndexOf(GameCrowd.player!) + 1;
            }
        }

        _world.Input.SetPointer(centre, false);
        var endScreen = controller.win ? controller.winScreen! : controller.loseScreen!;
        while (!endScreen.SceneObject.ActiveSelf)
        {
            Step(ref frames);
        }

        // The screen fades in over a second; a tap lands once it is there.
        while (endScreen.Alpha < 1f)
        {
            Step(ref frames);
        }

        var reward = controller.win ? controller.winReward!.Value : controller.loseReward!.Value;
        var spawned = controller.level?.SpawnedCount ?? 0;
        Click(FindButton(nameof(GameController.ReloadDelay)), ref frames);
        while (_world.Scenes.LoadCount == loads)
        {
            Step(ref frames);
        }

        clock.Stop();
        return new MatchResult(controller.win ? "win" : "lose", place, destroyed, reward, spawned, frames,
            frames / clock.Elapsed.TotalSeconds, _errors - errorsBefore);
    }

    private void Step(ref int frames)
    {
        if (frames++ > MaxFramesPerMatch)
        {
            throw new InvalidOperationException("The match never ended.");
        }

        _world.Step(_options.FrameTime);
    }

    /// <summary>Presses and releases the pointer on the control, as a player's tap does.</summary>
    private void Click(Button button, ref int frames)
    {
        var image = button.GetComponent<Image>() ?? throw new InvalidOperationException($"Button '{button.Name}' has no picture to tap.");
        Span<Vector2> corners = stackalloc Vector2[4];
        image.GetScreenCorners(corners);
        var middle = (corners[0] + corners[2]) / 2f;
        _world.Input.SetPointer(middle, true);
        Step(ref frames);
        _world.Input.SetPointer(middle, false);
        Step(ref frames);
    }

    private Button FindButton(string method)
    {
        var buttons = new List<Button>();
        _world.FindAll(buttons);
        foreach (var b in buttons)
        {
            if (b.MethodName == method)
            {
                return b;
            }
        }

        throw new InvalidOperationException($"No active control is bound to {method}.");
    }
}
