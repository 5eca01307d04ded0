using CrowdBattle.Engine.Core;
using CrowdBattle.Game.Crowd;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// The game's start-up: names the layers and registers the game's scenes with the world. The desktop program
/// calls <see cref="Register"/> once, before loading the first scene.
/// </summary>
public static class GameScenes
{
    /// <summary>The arena, the game's main scene.</summary>
    public const string Arena = "Arena";

    /// <summary>The command-line flag that starts the match as soon as the arena loads.</summary>
    public const string StartedFlag = "--started";

    /// <summary>Defines the layers and registers every scene; <paramref name="started"/> sets the arena's match flag at load.</summary>
    public static void Register(World world, bool started = false)
    {
        GameLayers.Define();
        ArenaScene.StartMatchAtLoad = started;
        world.Scenes.Register(Arena, ArenaScene.Build);
    }
}
