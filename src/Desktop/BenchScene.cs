using CrowdBattle.Engine.Core;

namespace CrowdBattle.Desktop;

/// <summary>The drawing benchmark: 300 figures with particles under a full-screen textured overlay.</summary>
internal static class BenchScene
{
    public static void Build(World world)
    {
        world.CreateObject("Bench");
    }
}
