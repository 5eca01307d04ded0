using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Bench;

/// <summary>
/// The arena with the match running and the player crowd fighting an enemy crowd, 25 armed units a side, in a
/// fight drawn out so that it never ends: every unit shoots every frame, bullets fly, hit and go back to their
/// pools. One operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class FightBenchmark
{
    public const int UnitsPerCrowd = 25;
    public const int Frames = 2_000;
    public const float FrameTime = 0.02f;

    private World _world = null!;

    public static World BuildScene()
    {
        var arena = BenchWorld.LoadArenaWithoutStrikes(4);
        var world = arena.World;
        var controller = arena.Controller;
        // One death every 400 seconds: the show goes on for the whole run.
        controller.oneUnitDeathTime = 1_000f;
        controller.maxFightTime = 10_000f;
        // Only these two crowds: no spawner batches during the run.
        if (controller.level is { } level)
        {
            level.spawnEnemies = false;
        }

        var enemy = world.Instantiate(arena.EnemyTemplate, new Vector3(6f, 0f, 0f), Quaternion.Identity);
        for (var i = 0; i < 10; i++)
        {
            world.Step(FrameTime);
        }

        var pool = controller.PoolOf(1)!;
        Fill(arena.Player, pool);
        Fill(enemy, pool);
        arena.Player.Attack(enemy);
        return world;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = BuildScene();
        Warm(_world);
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
        var world = BuildScene();
        Warm(world);
        var frames = smoke ? 300 : Frames;
        var copies = world.CopiesMade;
        var result = FrameMeasure.Run(world, frames, FrameTime);
        var flying = 0;
        var bullets = new List<Bullet>();
        world.FindAll(bullets);
        foreach (var bullet in bullets)
        {
            flying += bullet.SceneObject.ActiveInHierarchy ? 1 : 0;
        }

        FrameMeasure.Report(output, $"fight, {UnitsPerCrowd} armed units a side, {frames} frames ({flying} bullets in flight at the end, {world.CopiesMade - copies} copies made):", frames, result);
    }

    /// <summary>Gives the crowd <see cref="UnitsPerCrowd"/> tier-1 units from the pool, laid out, its weight held.</summary>
    internal static void Fill(GameCrowd crowd, UnitPool pool)
    {
        crowd.blockCaunting = true;
        while (crowd.units.Count < UnitsPerCrowd)
        {
            var unit = pool.GetUnit()!;
            unit.crowd = crowd;
            unit.SceneObject.Tag = GameTags.Old;
            unit.Transform.SetParent(crowd.unitsParent, true);
            crowd.units.Add(unit);
            crowd.UpdateCollidersList(unit.collider);
        }

        crowd.PositioningUnits();
        crowd.UpdateCount();
    }

    // Past the first shots of every gun (or strike) and the JIT's first tiers: what follows is steady.
    public static void Warm(World world)
    {
        for (var i = 0; i < 200; i++)
        {
            world.Step(FrameTime);
        }
    }
}
