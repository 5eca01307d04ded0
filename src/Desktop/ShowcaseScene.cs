using CrowdBattle.Engine.Core;

namespace CrowdBattle.Desktop;

/// <summary>A scene that shows each engine feature at once.</summary>
internal static class ShowcaseScene
{
    public static void Build(World world)
    {
        world.CreateObject("Title");
    }
}
