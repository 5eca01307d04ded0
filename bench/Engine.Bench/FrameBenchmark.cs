using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Engine.Bench;

/// <summary>Steps a scene of 500 objects, each with one moving behaviour, for 10,000 frames.</summary>
[MemoryDiagnoser]
public class FrameBenchmark : ISmokeRun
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
                var obj = world.CreateObject($"mover {i}");
                obj.Transform.Position = new Vector3(world.Random.Range(-40f, 40f), 0f, world.Random.Range(-40f, 40f));
                var mover = obj.AddComponent<Mover>();
                mover.velocity = new Vector3(world.Random.Range(-3f, 3f), 0f, world.Random.Range(-3f, 3f));
            }
        }

        // Past the first frame's starts and list merges: what follows is the steady state.
        world.Step(FrameMeasure.FrameTime);
        return world;
    }

    [GlobalSetup]
    public void Setup() => _world = BuildScene(ObjectCount);

    /// <summary>One operation is one frame: the figures BenchmarkDotNet prints are per frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void StepFrames()
    {
        for (var i = 0; i < Frames; i++)
        {
            _world.Step(FrameMeasure.FrameTime);
        }
    }

    public void RunMeasured(bool smoke, TextWriter output) =>
        FrameMeasure.Run(BuildScene(ObjectCount), smoke ? 1_000 : Frames, $"frame, {ObjectCount} objects with one moving behaviour", output);
}
