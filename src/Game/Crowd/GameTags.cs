namespace CrowdBattle.Game.Crowd;

/// <summary>The tags the game's code compares against.</summary>
public static class GameTags
{
    /// <summary>A unit of a neutral group.</summary>
    public const string Neutral = "neutral";

    /// <summary>A unit that belongs to a player or enemy crowd.</summary>
    public const string Old = "old";

    /// <summary>A free unit, left behind by a drawn fight; template 0 carries it.</summary>
    public const string Uncrowded = "uncrowded";

    /// <summary>The game camera.</summary>
    public const string MainCamera = "MainCamera";
}
