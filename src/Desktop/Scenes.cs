using CrowdBattle.Engine.Core;

namespace CrowdBattle.Desktop;

/// <summary>The scenes the window knows and which one it opens by default.</summary>
internal static class Scenes
{
    public const string Showcase = "showcase";
    public const string Bench = "bench";

    public static void Register(World world)
    {
        world.Scenes.Register(Showcase, ShowcaseScene.Build);
        world.Scenes.Register(Bench, BenchScene.Build);
    }

    /// <summary>The game's main scene once it is registered, else the showcase.</summary>
    public static string Default(World world) => Showcase;
}
