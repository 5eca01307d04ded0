/*
 * Builds a world of parent objects holding a Worker, each with one child holding a Mover, and
 * steps it frame by frame. BenchmarkDotNet calls Setup and then StepFrames on the stored world,
 * while RunMeasured builds a world of its own and hands it to FrameMeasure, so it needs no Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Engine.Bench;

/// <summary>500 objects whose behaviours move, run routines and timers, send messages, search their hierarchy and switch a child off and on.</summary>
[MemoryDiagnoser]
public class ScheduledWorkBenchmark : ISmokeRun
{
    public const int ObjectCount = 500;
    public const int Frames = 10_000;

    private World _world = null!;

    public static World BuildScene(int objects)
    {
        var world = new World(1);
        using (world.Build())
        {
            for (var i = 0; i < objects; i++)
            {
                var obj = world.CreateObject($"worker {i}");
                obj.AddComponent<Worker>();
                // Worker switches its child 0 off and on, so each worker needs this child before
                // its tenth late update.
                var child = world.CreateObject("body", obj.Transform);
                child.AddComponent<Mover>().velocity = new Vector3(1f, 0f, 0.5f);
            }
        }

        world.Step(FrameMeasure.FrameTime);
        return world;
    }

    [GlobalSetup]
    public void Setup() => _world = BuildScene(ObjectCount);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void StepFrames()
    {
        for (var i = 0; i < Frames; i++)
        {
            _world.Step(FrameMeasure.FrameTime);
        }
    }

    public void RunMeasured(bool smoke, TextWriter output) =>
        FrameMeasure.Run(BuildScene(ObjectCount), smoke ? 1_000 : Frames, $"scheduled work, {ObjectCount} objects (routines, timers, messages, searches, switching off and on)", output);
}
