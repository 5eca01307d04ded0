namespace CrowdBattle.Game.Scenes;

/// <summary>How the arena is set up when it loads, for scripted runs, benchmarks and tests.</summary>
public sealed record ArenaOptions
{
    /// <summary>The match runs from the first frame, without the start screen.</summary>
    public bool StartMatch { get; init; }

    /// <summary>A fight between the player crowd and a new enemy crowd starts soon after load.</summary>
    public bool Fight { get; init; }

    /// <summary>The player crowd plays itself.</summary>
    public bool Autopilot { get; init; }
}
