using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Bench;

/// <summary>
/// The arena held at the spawner's cap for the whole measured stretch: ten crowds of 25 tier-1 units (250 in all),
/// four of them in two fights drawn out so that no unit dies (the player crowd's among them), six patrolling round
/// the player crowd's fight and looking about, the neutral groups of the outer spawn points standing, the spawner testing a full arena, and a
/// match timer that outlasts the run. The groups near the centre are taken away and the patrolling crowds cannot
/// fight, so nothing is taken in or won and the cap holds. One operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class SteadyCapBenchmark
{
    public const int Frames = 3_000;
    public const float FrameTime = 0.02f;
    private const int FightingPairs = 2;
    private const int Patrolling = 6;
    private const float MatchSeconds = 600f;

    // Neutral groups this near the centre would be within the patrolling crowds' sight.
    private const float ClearRadius = 60f;

    private World _world = null!;

    public static World BuildScene()
    {
        var arena = BenchWorld.LoadArenaWithoutStrikes(5);
        var world = arena.World;
        var controller = arena.Controller;
        controller.time = MatchSeconds;
        // One death every 400 seconds: the fights last the run.
        controller.oneUnitDeathTime = 1_000f;
        controller.maxFightTime = 10_000f;

        // The player crowd fights at the centre, the other pair beside it; the patrolling crowds start beside
        // the player's fight.
        var enemies = new List<GameCrowd> { world.Instantiate(arena.EnemyTemplate, new Vector3(6f, 0f, 0f), Quaternion.Identity) };
        for (var pair = 1; pair < FightingPairs; pair++)
        {
            var angle = pair * MathF.Tau / FightingPairs;
            var centre = new Vector3(MathF.Cos(angle) * 30f, 0f, MathF.Sin(angle) * 30f);
            enemies.Add(world.Instantiate(arena.EnemyTemplate, centre + new Vector3(-3f, 0f, 0f), Quaternion.Identity));
            enemies.Add(world.Instantiate(arena.EnemyTemplate, centre + new Vector3(3f, 0f, 0f), Quaternion.Identity));
        }

        for (var i = 0; i < Patrolling; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / Patrolling;
            enemies.Add(world.Instantiate(arena.EnemyTemplate, new Vector3(MathF.Cos(angle) * 14f, 0f, MathF.Sin(angle) * 14f), Quaternion.Identity));
        }

        // Past the set-ups and the placed crowds' first rebuild 0.1 s in.
        for (var i = 0; i < 10; i++)
        {
            world.Step(FrameTime);
        }

        var pool = controller.PoolOf(1)!;
        FightBenchmark.Fill(arena.Player, pool);
        foreach (var enemy in enemies)
        {
            FightBenchmark.Fill(enemy, pool);
        }

        var all = new List<GameCrowd>();
        world.FindAll(all);
        foreach (var crowd in all)
        {
            if (crowd.crowdType == CrowdType.Neutral && crowd.Transform.Position.Length() < ClearRadius)
            {
                world.Destroy(crowd.SceneObject);
            }
        }

        arena.Player.Attack(enemies[0]);
        for (var pair = 1; pair < FightingPairs; pair++)
        {
            enemies[(pair * 2) - 1].Attack(enemies[pair * 2]);
        }

        for (var i = (FightingPairs * 2) - 1; i < enemies.Count; i++)
        {
            enemies[i].canFight = false;
        }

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
        var controller = GameController.instance!;
        var units = 0;
        var fighting = 0;
        foreach (var crowd in controller.crowds)
        {
            units += crowd.units.Count;
            fighting += crowd.attack ? 1 : 0;
        }

        var groups = 0;
        var all = new List<GameCrowd>();
        world.FindAll(all);
        foreach (var crowd in all)
        {
            groups += crowd.crowdType == CrowdType.Neutral ? 1 : 0;
        }

        FrameMeasure.Report(output, $"steady cap, {frames} frames ({controller.crowds.Count} crowds, {units} units, {fighting} fighting, {groups} neutral groups at the end; {world.CopiesMade - copies} copies made, {controller.time:F0} s left on the match timer):", frames, result);
    }

    // Past the first shots of every gun, the patrols' first paths and the JIT's first tiers: what follows is steady.
    public static void Warm(World world)
    {
        for (var i = 0; i < 500; i++)
        {
            world.Step(FrameTime);
        }
    }
}
