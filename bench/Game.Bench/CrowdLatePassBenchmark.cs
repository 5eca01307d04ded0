using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Bench;

/// <summary>
/// The arena with the match running: the player crowd steered by the joystick and nine enemy crowds patrolling
/// around it, 25 units each (250 in all). One operation is one frame, so the crowds' late pass runs with everything
/// else the frame does (units, animators, poses, agents, interface). The contact tests run every pass, but the
/// crowds are kept from fighting and the neutral groups are taken away: fights and absorptions start routines and
/// rebuilds, which are events rather than the steady state this measures (the fight benchmark covers fights).
/// </summary>
[MemoryDiagnoser]
public class CrowdLatePassBenchmark
{
    public const int CrowdCount = 10;
    public const int UnitsPerCrowd = 25;
    public const int Frames = 5_000;
    public const float FrameTime = 0.02f;
    private const float MatchSeconds = 600f;

    private World _world = null!;

    public static World BuildScene()
    {
        var arena = BenchWorld.LoadArenaWithoutStrikes(3);
        var world = arena.World;
        // A match that outlasts the longest run: its end (results, rewards, end screen) is an event, not this steady state.
        arena.Controller.time = MatchSeconds;
        for (var i = 1; i < CrowdCount; i++)
        {
            var angle = i * 0.7f;
            world.Instantiate(arena.EnemyTemplate, new Vector3(MathF.Cos(angle) * 25f, 0f, MathF.Sin(angle) * 25f), Quaternion.Identity);
        }

        // Past the set-ups and the placed crowds' first rebuild 0.1 s in.
        for (var i = 0; i < 10; i++)
        {
            world.Step(FrameTime);
        }

        var pool = arena.Controller.PoolOf(1)!;
        foreach (var crowd in arena.Controller.crowds)
        {
            Fill(crowd, pool);
            crowd.canFight = false;
        }

        var all = new List<GameCrowd>();
        world.FindAll(all);
        foreach (var crowd in all)
        {
            if (crowd.crowdType == CrowdType.Neutral)
            {
                world.Destroy(crowd.SceneObject);
            }
        }

        Steer(world);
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
            Steer(_world);
            _world.Step(FrameTime);
        }
    }

    public void RunMeasured(bool smoke, TextWriter output)
    {
        var world = BuildScene();
        Warm(world);
        var frames = smoke ? 500 : Frames;
        var result = FrameMeasure.Run(world, frames, FrameTime, Steer);
        var units = 0;
        foreach (var crowd in GameController.instance!.crowds)
        {
            units += crowd.units.Count;
        }

        var pointers = 0;
        foreach (var pointer in PointerManager.Instance!._dictionary.Values)
        {
            pointers += pointer._isShown ? 1 : 0;
        }

        FrameMeasure.Report(output, $"crowd late pass, {GameController.instance.crowds.Count} crowds with {units} units, {frames} steady-state frames ({pointers} off-screen pointers shown at the end):", frames, result);
    }

    /// <summary>Gives the crowd exactly <see cref="UnitsPerCrowd"/> tier-1 units, as after absorbing neutral groups.</summary>
    private static void Fill(GameCrowd crowd, UnitPool pool)
    {
        while (crowd.units.Count < UnitsPerCrowd)
        {
            var unit = pool.GetUnit()!;
            unit.crowd = crowd;
            unit.SceneObject.Tag = GameTags.Old;
            crowd.units.Add(unit);
            crowd.UpdateCollidersList(unit.collider);
        }

        crowd.PositioningUnits();
    }

    /// <summary>
    /// The player crowd walks a circle of about 20 s a lap, the enemy crowds patrolling after it: after the first
    /// lap the ground has been walked, so the physics grid makes no new cells while the crowds look around.
    /// </summary>
    public static void Steer(World world)
    {
        var angle = world.Time.FrameCount * FrameTime * MathF.Tau / LapSeconds;
        Joystick.instance!.MoveVector = new Vector3(MathF.Cos(angle) * 0.5f, 0f, MathF.Sin(angle) * 0.5f);
    }

    private const float LapSeconds = 20f;

    // Past set-ups, first paths, the JIT's first tiers, the first waypoint draws and a lap and a half of the
    // circle: what follows is steady.
    public static void Warm(World world)
    {
        var frames = (int)(LapSeconds * 1.5f / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Steer(world);
            world.Step(FrameTime);
        }
    }
}
