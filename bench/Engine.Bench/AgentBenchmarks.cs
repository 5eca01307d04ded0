/*
 * Times a world of path-following agents, either under BenchmarkDotNet through Setup and
 * Step1000Frames or directly through RunMeasured. Both start from BuildScene, which gives the
 * world its navigation mesh before adding the agents, and then step it by one fixed frame time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Navigation;

namespace Engine.Bench;

/// <summary>200 agents walking between random points of the arena, stepped for 1,000 frames of 20 ms.</summary>
[MemoryDiagnoser]
public class AgentBenchmarks : ISmokeRun
{
    public const int AgentCount = 200;
    public const int Frames = 1000;

    private World _world = null!;

    public static World BuildScene()
    {
        var world = new World(3);
        NavigationWorld.For(world).SetMesh(BenchArena.Mesh());
        using (world.Build())
        {
            for (var i = 0; i < AgentCount; i++)
            {
                var obj = world.CreateObject($"agent {i}");
                obj.Transform.Position = new Vector3(world.Random.Range(-200f, 200f), 0f, world.Random.Range(-200f, -100f));
                var agent = obj.AddComponent<NavMeshAgent>();
                agent.Speed = 12f;
                agent.Acceleration = 30f;
                obj.AddComponent<Wanderer>().agent = agent;
            }
        }

        // One step before the world is handed over keeps the first frame's work out of the
        // measurement.
        world.Step(FrameMeasure.FrameTime);
        return world;
    }

    [GlobalSetup]
    public void Setup() => _world = BuildScene();

    /// <summary>One operation is the whole run of 1,000 frames; arrivals pick new destinations (path queries) inside it.</summary>
    [Benchmark]
    public void Step1000Frames()
    {
        for (var i = 0; i < Frames; i++)
        {
            _world.Step(FrameMeasure.FrameTime);
        }
    }

    /// <summary>
    /// Builds its own world, since Setup runs only under BenchmarkDotNet.
    /// </summary>
    public void RunMeasured(bool smoke, TextWriter output) =>
        FrameMeasure.Run(BuildScene(), Frames, $"navigation, {AgentCount} agents wandering the arena", output);
}
