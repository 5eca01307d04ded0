/*
 * Times single frames of a crowd of animated figures. BuildScene makes the world, Setup keeps one
 * for StepFrames under BenchmarkDotNet, and RunMeasured builds a fresh one for a direct run. The
 * world is not reset between invocations, so each carries on from the state the last one left.
 */
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;

namespace Engine.Bench;

/// <summary>Steps 300 animated figures, each with an animator, a muzzle particle system bursting 10 times a second and a driver.</summary>
[MemoryDiagnoser]
public class FigureBenchmark : ISmokeRun
{
    public const int FigureCount = 300;
    public const int Frames = 2_000;

    private World _world = null!;

    public static World BuildScene(int figures)
    {
        var world = new World(1);
        // One controller is shared by all the figures; each has its own animator and driver.
        var controller = new AnimatorController("Figure").AddFloat("Blend").AddBool("shooting");
        controller.AddState("Locomotion");
        using (world.Build())
        {
            for (var i = 0; i < figures; i++)
            {
                var root = world.CreateObject($"figure {i}");
                var model = world.CreateObject("model", root.Transform);
                var animator = root.AddComponent<Animator>();
                animator.Controller = controller;
                var body = world.CreateObject("body", model.Transform).Transform;
                var muzzle = world.CreateObject("muzzle", body).AddComponent<ParticleSystem>();
                muzzle.Looping = true;
                muzzle.Duration = 0.1f;
                muzzle.StartLifetime = 0.15f;
                muzzle.StartSpeed = 3f;
                muzzle.AddBurst(new ParticleBurst(0f, 2, 5));
                var driver = root.AddComponent<FigureDriver>();
                driver.animator = animator;
                // A different offset per figure: figure 3 gets 1.11.
                driver.offset = i * 0.37f;
            }
        }

        // The first frame runs here, outside the measurement.
        world.Step(FrameMeasure.FrameTime);
        return world;
    }

    [GlobalSetup]
    public void Setup() => _world = BuildScene(FigureCount);

    /// <summary>One operation is one frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void StepFrames()
    {
        // The loop count must equal OperationsPerInvoke, by which BenchmarkDotNet divides to
        // report the cost of one frame.
        for (var i = 0; i < Frames; i++)
        {
            _world.Step(FrameMeasure.FrameTime);
        }
    }

    public void RunMeasured(bool smoke, TextWriter output) =>
        FrameMeasure.Run(BuildScene(FigureCount), smoke ? 300 : Frames, $"frame, {FigureCount} figures with animator and muzzle particles", output);
}
