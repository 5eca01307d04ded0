using Engine.Core;
using Engine.Services;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;

namespace CrowdBattle.Game.Bench;

/// <summary>
/// A world for benchmarks: its own fresh settings and analytics files, so a run neither reads the player's stored
/// progress (which would place speed pads and weather) nor writes to it.
/// </summary>
public static class BenchWorld
{
    // One folder for the process's worlds, removed when it exits.
    private static readonly TemporaryFolder Files = new("crowdbattle-bench");

    public static World Create(int seed, bool fight = false)
    {
        PointerManager.Instance = null;
        var settingsPath = Files.File("settings.json");
        File.Delete(settingsPath);
        var world = new World(seed);
        world.Settings = new Settings(settingsPath, world.Log);
        world.AddSystem(new Analytics(world, Files.File("analytics.jsonl")));
        GameScenes.Register(world, new ArenaOptions { StartMatch = true, Fight = fight });
        return world;
    }

    /// <summary>A benchmark world with the arena loaded and its strikes stopped, for steady states without strikes.</summary>
    public static ArenaObjects LoadArenaWithoutStrikes(int seed)
    {
        var world = Create(seed);
        world.Scenes.Load(GameScenes.Arena);
        var arena = GameScenes.LoadedArena(world)!;
        StopStrikes(arena);
        return arena;
    }

    /// <summary>Stops the arena's strike schedulers, for benchmarks whose steady state has no strikes in it.</summary>
    public static void StopStrikes(ArenaObjects arena)
    {
        foreach (var scheduler in arena.Strikes)
        {
            arena.World.Destroy(scheduler.SceneObject);
        }
    }
}
