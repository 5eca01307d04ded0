using Engine.Core;
using CrowdBattle.Game.Scenes;

namespace CrowdBattle.Desktop;

/// <summary>The scenes the window knows and which one it opens by default.</summary>
internal static class Scenes
{
    public const string Showcase = "showcase";
    public const string Bench = "bench";
    public const string FogBench = "fog-bench";

    public static void Register(World world, ArenaOptions arena)
    {
        GameScenes.Register(world, arena);
        world.Scenes.Register(Showcase, ShowcaseScene.Build);
        world.Scenes.Register(Bench, BenchScene.Build);
        world.Scenes.Register(FogBench, FogBenchScene.Build);
    }

    /// <summary>The game's main scene once it is registered, else the showcase.</summary>
    public static string Default(World world) => world.Scenes.Has(GameScenes.Arena) ? GameScenes.Arena : Showcase;
}
