using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Services;
using Engine.UI;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using CrowdBattle.Game.Crowd;
using Crowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.MatchRunner;

/// <summary>
/// One world for the whole run, as in the game: each match is a load of the arena, started by clicking the start
/// control, steered by dragging the joystick in random directions, and ended by clicking the end screen's control.
/// </summary>
public sealed class Runner : IDisposable
{
    private const int MaxFramesPerMatch = 200_000;

    private readonly RunnerOptions _options;
    private readonly World _world;
    private readonly RandomGenerator _steering;
    private int _errors;

    // Only the world's own steps are timed, not the runner's watching and steering.
    private long _stepTicks;
    private readonly SteeringPolicy _policy = new();

    // The run's own stored settings and analytics record; removed when the run ends.
    private readonly TemporaryFolder _folder = new("crowdbattle-runner");

    /// <param name="diagnostics">Where the log's warnings and errors go, from the settings file's first read on.</param>
    public Runner(RunnerOptions options, TextWriter diagnostics)
    {
        _options = options;
        _world = new World(options.Seed) { App = new AppIdentity(GameScenes.ApplicationName) };
        // Listening before anything reads a file, so that a settings file moved aside is said, not hidden.
        _world.Log.Written += entry =>
        {
            if (entry.Level == LogLevel.Error)
            {
                _errors++;
                diagnostics.WriteLine("error: " + entry.Message);
            }
            else if (!options.QuietLog && entry.Level == LogLevel.Warning)
            {
                diagnostics.WriteLine("warning: " + entry.Message);
            }
        };
        _world.Settings = new Settings(options.SettingsPath ?? _folder.File("settings.json"), _world.Log);
        _world.AddSystem(new Analytics(_world, _folder.File("analytics.jsonl")));
        _steering = new RandomGenerator(options.Seed + 1000);
        GameScenes.Register(_world);
        _world.Scenes.Load(GameScenes.Arena);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>Errors logged so far in the run.</summary>
    public int Errors => _errors;

    public MatchResult PlayMatch()
    {
        var errorsBefore = _errors;
        var loads = _world.Scenes.LoadCount;
        var frames = 0;
        _stepTicks = 0;
        Step(ref frames);
        var tally = new BattleTally();
        tally.Begin(_world);
        var controller = GameController.instance ?? throw new InvalidOperationException("The arena has no game controller.");
        if (_options.MatchTime is { } matchTime)
        {
            controller.time = matchTime;
        }

        Click(FindButton(nameof(GameController.StartGame)), ref frames);
        var destroyed = false;
        var idle = _options.Steering == Steering.Idle;
        var seek = _options.Steering == Steering.PlayerLike;
        var direction = Vector2.Zero;
        var nextTurn = 0;
        var wanderUntil = 0;
        var centre = new Vector2(_world.Screen.Width / 2f, _world.Screen.Height / 3f);
        // The joystick takes a press only once the game screen is up.
        while (!controller.gameStarted)
        {
            Step(ref frames);
            tally.Observe(_world, controller);
        }

        // Pressed at the centre for a frame, so that the joystick's base sits there and the drags lean from it.
        if (!idle)
        {
            _world.Input.SetPointer(centre, true);
        }

        Step(ref frames);
        var startFrame = frames;
        var destroyedAt = -1f;
        var lastFight = (Own: 0f, Other: 0f);
        var indexAtEnd = -1;
        var weightAtEnd = 0f;
        while (!controller.oneTime)
        {
            if (!idle && frames >= nextTurn)
            {
                var player = Crowd.player;
                var heading = seek && player.Exists() ? _policy.Heading(_world, player, controller) : Vector2.Zero;
                nextTurn = frames + (int)(0.3f / _options.FrameTime);
                // Now and then a random turn, as a player's attention wanders; a threat in sight ends it at once.
                if (heading != Vector2.Zero && (_policy.Fleeing || (frames >= wanderUntil && _steering.Value >= 0.08f)))
                {
                    direction = heading;
                    wanderUntil = frames;
                }
                else if (frames >= wanderUntil)
                {
                    // A new heading every one to three seconds, sometimes letting go.
                    var angle = _steering.Range(0f, MathF.Tau);
                    direction = _steering.Value < 0.15f ? Vector2.Zero : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    wanderUntil = frames + (int)(_steering.Range(1f, 3f) / _options.FrameTime);
                }
            }

            if (!idle)
            {
                _world.Input.SetPointer(centre + (direction * (seek ? 120f : 80f)), true);
            }

            if (_options.Trace && (frames - startFrame) % (int)(0.5f / _options.FrameTime) == 0 && Crowd.player.Exists())
            {
                Trace((frames - startFrame) * _options.FrameTime, Crowd.player, controller, direction);
            }

            Step(ref frames);
            tally.Observe(_world, controller);
            // The fight the player crowd is in, if any, so that a loss can tell what it was lost to.
            if (Crowd.player.Exists())
            {
                lastFight = Crowd.player.attack && Crowd.player.targetCrowd.Exists() ? (Crowd.player.totalWeight, Crowd.player.targetCrowd.totalWeight) : (0f, 0f);
            }

            if (!destroyed && controller.lose && !controller.oneTime && controller.gameStarted)
            {
                destroyed = true;
                destroyedAt = (frames - startFrame) * _options.FrameTime;
            }

            if (controller.oneTime && Crowd.player.Exists())
            {
                indexAtEnd = controller.crowds.IndexOf(Crowd.player);
                weightAtEnd = Crowd.player.totalWeight;
            }
        }

        if (!idle)
        {
            _world.Input.SetPointer(centre, false);
        }

        var endScreen = controller.win ? controller.winScreen! : controller.loseScreen!;
        while (!endScreen.SceneObject.ActiveSelf)
        {
            Step(ref frames);
        }

        var place = EndScreenPlace(controller, indexAtEnd);

        // The screen fades in over a second; a tap lands once it is there.
        while (endScreen.Alpha < 1f)
        {
            Step(ref frames);
        }

        var reward = controller.win ? controller.winReward!.Value : controller.loseReward!.Value;
        var spawned = controller.level?.SpawnedCount ?? 0;
        var (launched, cut) = StrikeTotals(GameScenes.LoadedArena(_world)!);
        Click(FindButton(nameof(GameController.ReloadDelay)), ref frames);
        while (_world.Scenes.LoadCount == loads)
        {
            Step(ref frames);
        }

        return new MatchResult(controller.win ? "win" : "lose", place, destroyed, reward, spawned, frames,
            frames / Stopwatch.GetElapsedTime(0, _stepTicks).TotalSeconds, _errors - errorsBefore,
            tally.Absorptions, tally.FreeUnitsTaken, tally.Fights, tally.PadsPickedUp, launched, cut,
            destroyedAt, destroyed ? lastFight.Own : 0f, destroyed ? lastFight.Other : 0f, weightAtEnd);
    }

    /// <summary>
    /// The place, counted from 1, that the end screen paid for, read in the frame it appeared: crowds made after
    /// the timer's end can push the player down meanwhile, and a won match keeps the place it was won at. None for
    /// a player crowd that was gone by then.
    /// </summary>
    private static int? EndScreenPlace(GameController controller, int indexAtEnd)
    {
        var index = Crowd.player.Exists() ? controller.crowds.IndexOf(Crowd.player) : -1;
        if (controller.win && index is < 0 or > 2)
        {
            index = indexAtEnd;
        }

        return index >= 0 ? index + 1 : null;
    }

    /// <summary>One line of the player crowd's state and of every other crowd's weight, distance and doing.</summary>
    private void Trace(float time, Crowd player, GameController controller, Vector2 direction)
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"  {time,6:F1} s: weight {player.totalWeight,4} at ({player.Transform.Position.X:F0}, {player.Transform.Position.Z:F0}) heading ({direction.X:F1}, {direction.Y:F1}){(_policy.Fleeing ? " fleeing" : string.Empty)} for ({_policy.Target.X:F0}, {_policy.Target.Z:F0}){(player.attack ? " fighting" : string.Empty)}, speed {player.moveSpeed:F1} |");
        foreach (var crowd in controller.crowds)
        {
            if (crowd != player)
            {
                var doing = crowd.attack ? "fighting" : crowd.patrol ? "patrol" : "chase/flee";
                line.Append(CultureInfo.InvariantCulture, $" {crowd.totalWeight} at {Vector3.Distance(crowd.Transform.Position, player.Transform.Position):F0} {doing};");
            }
        }

        Console.WriteLine(line.ToString());
    }

    /// <summary>Strikes the arena's schedulers launched and the weight their strike objects cut, so far.</summary>
    private static (int Launched, float WeightCut) StrikeTotals(ArenaObjects arena)
    {
        var launched = 0;
        var cut = 0f;
        foreach (var scheduler in arena.Strikes)
        {
            launched += scheduler.strikesLaunched;
            foreach (var strike in scheduler.bombs)
            {
                if (strike.GetComponent<Strike>() is { } s)
                {
                    cut += s.weightCut;
                }
            }
        }

        return (launched, cut);
    }

    /// <summary>
    /// A match at the spawner's fullness cap: nine enemy crowds around the player crowd, every crowd with 25 units
    /// (10 crowds, 250 units), then <paramref name="frames"/> frames of the full battle, fights included.
    /// </summary>
    public CapResult MeasureAtCap(int frames)
    {
        var steps = 0;
        _world.Scenes.Load(GameScenes.Arena);
        Step(ref steps);
        var controller = GameController.instance ?? throw new InvalidOperationException("The arena has no game controller.");
        Click(FindButton(nameof(GameController.StartGame)), ref steps);
        while (!controller.gameStarted)
        {
            Step(ref steps);
        }

        var arena = GameScenes.LoadedArena(_world)!;
        for (var i = controller.crowds.Count; i < CapCrowds; i++)
        {
            var angle = i * 0.7f;
            _world.Instantiate(arena.EnemyTemplate, new Vector3(MathF.Cos(angle) * 25f, 0f, MathF.Sin(angle) * 25f), Quaternion.Identity);
        }

        // Past the new crowds' set-ups and any rebuild already due.
        for (var i = 0; i < 15; i++)
        {
            Step(ref steps);
        }

        var pool = controller.PoolOf(1)!;
        foreach (var crowd in controller.crowds)
        {
            Fill(crowd, pool);
        }

        var crowdsAtStart = controller.crowds.Count;
        var unitsAtStart = CountUnits(controller);
        var tally = new BattleTally();
        tally.Begin(_world);
        _stepTicks = 0;
        var measured = 0;
        while (measured < frames)
        {
            Step(ref measured);
            tally.Observe(_world, controller);
        }

        var fps = measured / Stopwatch.GetElapsedTime(0, _stepTicks).TotalSeconds;
        return new CapResult(crowdsAtStart, unitsAtStart, measured, fps, controller.crowds.Count, CountUnits(controller), tally.Fights, tally.Absorptions);
    }

    private const int CapCrowds = 10;
    private const int CapUnitsPerCrowd = 25;

    /// <summary>Tops the crowd up to 25 tier-1 units, as after taking in neutral groups, and lays it out.</summary>
    private static void Fill(Crowd crowd, UnitPool pool)
    {
        while (crowd.units.Count < CapUnitsPerCrowd)
        {
            var unit = pool.GetUnit()!;
            unit.crowd = crowd;
            unit.SceneObject.Tag = GameTags.Old;
            crowd.units.Add(unit);
            crowd.UpdateCollidersList(unit.collider);
        }

        crowd.PositioningUnits();
        crowd.UpdateCount();
    }

    private static int CountUnits(GameController controller)
    {
        var units = 0;
        foreach (var crowd in controller.crowds)
        {
            units += crowd.units.Count;
        }

        return units;
    }

    private void Step(ref int frames)
    {
        if (frames++ > MaxFramesPerMatch)
        {
            throw new InvalidOperationException("The match never ended.");
        }

        var start = Stopwatch.GetTimestamp();
        _world.Step(_options.FrameTime);
        _stepTicks += Stopwatch.GetTimestamp() - start;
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
