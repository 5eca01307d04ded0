using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Tweening;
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

    /// <summary>
    /// Defines the layers and registers every scene; <paramref name="started"/> sets the arena's match flag at load,
    /// <paramref name="fight"/> its fight control, <paramref name="autopilot"/> its autopilot.
    /// </summary>
    public static void Register(World world, bool started = false, bool fight = false, bool autopilot = false)
    {
        ArenaScene.AutopilotAtLoad = autopilot;
        TweenEngine.Of(world).Configure(LaunchTweens);
        GameLayers.Define();
        ArenaScene.StartMatchAtLoad = started;
        ArenaScene.FightAtLoad = fight;
        world.Scenes.Register(Arena, ArenaScene.Build);
        FogDemoScene.DefineLayers();
        world.Scenes.Register(Fog, FogDemoScene.Build);
    }
}
