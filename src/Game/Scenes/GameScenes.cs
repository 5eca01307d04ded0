using Engine.Core;
using Engine.Tweening;
using CrowdBattle.Game.Crowd;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// The game's start-up: configures the tweens, names the layers and registers the game's scenes with the world. The desktop program
/// calls <see cref="Register"/> once, before loading the first scene.
/// </summary>
public static class GameScenes
{
    /// <summary>The game's name, which the program gives the engine (its data folder, the prefix of its variables).</summary>
    public const string ApplicationName = "CrowdBattle";

    /// <summary>The arena, the game's main scene.</summary>
    public const string Arena = "Arena";

    /// <summary>The fog-of-war demonstration.</summary>
    public const string Fog = "fog";

    /// <summary>The command-line flag that presses the start control as soon as the arena loads (for scripted runs).</summary>
    public const string StartedFlag = "--started";

    /// <summary>The command-line flag that starts a fight beside the player crowd soon after the arena loads.</summary>
    public const string FightFlag = "--fight";

    /// <summary>The command-line flag that lets the player crowd play itself (for unattended runs and pictures).</summary>
    public const string AutopilotFlag = "--autopilot";

    /// <summary>
    /// The tween engine's launch-time configuration, which every fade and zoom relies on: linear unless a tween says
    /// otherwise, room for 500 tweens and 100 sequences, no recycling, no safe mode, only errors logged. The window
    /// pauses every tween while it has no focus and plays them on when it returns; the time scale is not touched.
    /// </summary>
    public static readonly TweenSettings LaunchTweens = new()
    {
        DefaultEase = Ease.Linear,
        TweenCapacity = 500,
        SequenceCapacity = 100,
        RecycleTweens = false,
        SafeMode = false,
        LogLevel = TweenLogLevel.ErrorsOnly,
    };

    /// <summary>Defines the layers and registers every scene; each load of the arena is set up as <paramref name="arena"/> says.</summary>
    public static void Register(World world, ArenaOptions? arena = null)
    {
        arena ??= new ArenaOptions();
        TweenEngine.Of(world).Configure(LaunchTweens);
        GameLayers.Define(world);
        world.Scenes.Register(Arena, w => ArenaScene.Build(w, arena));
        FogDemoScene.DefineLayers(world);
        world.Scenes.Register(Fog, FogDemoScene.Create);
    }

    /// <summary>What the arena's last load built, or null when the scene loaded last is not the arena.</summary>
    public static ArenaObjects? LoadedArena(World world) => world.Scenes.Built as ArenaObjects;
}
