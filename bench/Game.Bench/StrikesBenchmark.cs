using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Navigation;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Scenes;

namespace CrowdBattle.Game.Bench;

/// <summary>
/// The arena with the match running and every strike object of both schedulers under way around the player crowd:
/// five bombs falling over their markers and four lightning markers drawing in. Their falls and warnings are made
/// long enough to last the whole run, and the schedulers' own cycles are stopped, so every measured frame is a
/// frame of strikes in the air (a launch itself makes its tween or routine, which is not the steady state). The
/// same arena with the strike objects idle is measured beside it as the reference. One operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class StrikesBenchmark
{
    public const int Frames = 2_000;
    public const float FrameTime = 0.02f;

    /// <summary>Seconds a strike stays in the air: longer than warming up and measuring together.</summary>
    private const float AirTime = 100f;

    private World _world = null!;

    [Params(false, true)]
    public bool Strikes { get; set; }

    public static World BuildScene(bool strikes)
    {
        var world = BenchWorld.Create(6);
        world.Scenes.Load(GameScenes.Arena);
        var arena = GameScenes.LoadedArena(world)!;
        if (arena.Controller.level is { } level)
        {
            level.spawnEnemies = false;
        }

        // Past the start sequence: the game screen is up and the schedulers have made their strike objects.
        for (var i = 0; i < 60; i++)
        {
            world.Step(FrameTime);
        }

        var centre = arena.Player.Transform.Position;
        var navigation = NavigationWorld.For(world);
        var index = 0;
        foreach (var scheduler in arena.Strikes)
        {
            scheduler.StopAllRoutines();
            if (!strikes)
            {
                continue;
            }

            foreach (var strike in scheduler.bombs)
            {
                if (strike.GetComponent<Bomb>() is { } bomb)
                {
                    bomb.time = AirTime;
                }

                if (strike.GetComponent<Lighning>() is { } lightning)
                {
                    lightning.delay = AirTime;
                }

                var angle = index++ * 0.7f;
                var at = centre + new Vector3(MathF.Cos(angle) * 9f, 0f, MathF.Sin(angle) * 9f);
                navigation.SamplePosition(at, out var hit, Bombardment.SampleDistance, NavMesh.AllAreas);
                strike.SetActive(true);
                strike.SendMessage(Bombardment.PositioningMessage, hit);
            }
        }

        return world;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = BuildScene(Strikes);
        FightBenchmark.Warm(_world);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void StepFrames()
    {
        for (var i = 0; i < Frames; i++)
        {
            _world.Step(FrameTime);
        }
    }

    public void RunMeasured(bool smoke, TextWriter output)
    {
        var frames = smoke ? 300 : Frames;
        var reference = BuildScene(strikes: false);
        FightBenchmark.Warm(reference);
        var idle = FrameMeasure.Run(reference, frames, FrameTime);
        var world = BuildScene(strikes: true);
        FightBenchmark.Warm(world);
        var copies = world.CopiesMade;
        var result = FrameMeasure.Run(world, frames, FrameTime);
        var inAir = 0;
        foreach (var scheduler in GameScenes.LoadedArena(world)!.Strikes)
        {
            foreach (var strike in scheduler.bombs)
            {
                inAir += strike.ActiveSelf ? 1 : 0;
            }
        }

        FrameMeasure.Report(output, $"arena with its strike objects idle (reference), {frames} frames:", frames, idle);
        FrameMeasure.Report(output, $"arena with strikes falling ({inAir} strike objects in the air at the end, {world.CopiesMade - copies} copies made), {frames} frames:", frames, result);
    }
}
