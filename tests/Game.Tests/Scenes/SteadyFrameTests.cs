using Engine.Core;
using CrowdBattle.Game.Bench;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Tests.Scenes;

/// <summary>
/// The game benchmarks' arenas, warmed up as they are, allocate nothing in their steady frames. What allocated here
/// did so only now and then (a crowd walking into a cell, a new peak of routines under way), so the windows are long.
/// </summary>
[Collection(MatchSingletons.Name)]
public sealed class SteadyFrameTests : IDisposable
{
    // The benchmark's world, unloaded after the test so that its scene's singletons do not outlive it.
    private World? _world;

    public void Dispose() => _world?.Scenes.Unload();

    [Fact]
    public void Ten_crowds_walking_and_patrolling_allocate_nothing()
    {
        var world = _world = CrowdLatePassBenchmark.BuildScene();
        CrowdLatePassBenchmark.Warm(world);

        var (_, bytes) = FrameMeasure.Run(world, 500, CrowdLatePassBenchmark.FrameTime, CrowdLatePassBenchmark.Steer);

        Assert.Equal(0, bytes);
        var crowds = GameController.instance!.crowds;
        Assert.Equal(10, crowds.Count);
        Assert.All(crowds, c => Assert.Equal(25, c.units.Count));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_arena_held_at_the_cap_allocates_nothing_and_stays_there()
    {
        var world = _world = SteadyCapBenchmark.BuildScene();
        SteadyCapBenchmark.Warm(world);
        var copies = world.CopiesMade;

        var (_, bytes) = FrameMeasure.Run(world, 300, SteadyCapBenchmark.FrameTime);

        Assert.Equal(0, bytes);
        var crowds = GameController.instance!.crowds;
        Assert.Equal(10, crowds.Count);
        Assert.All(crowds, c => Assert.Equal(25, c.units.Count));
        Assert.Equal(4, crowds.Count(c => c.attack));
        Assert.Equal(copies, world.CopiesMade);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_fight_with_bullets_flying_allocates_nothing()
    {
        var world = _world = FightBenchmark.BuildScene();
        FightBenchmark.Warm(world);

        var (_, bytes) = FrameMeasure.Run(world, 500, FightBenchmark.FrameTime);

        Assert.Equal(0, bytes);
        var bullets = new List<Bullet>();
        world.FindAll(bullets);
        Assert.Contains(bullets, b => b.SceneObject.ActiveInHierarchy);
        Assert.True(Game.Crowd.Crowd.player!.attack);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
