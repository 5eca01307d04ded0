namespace CrowdBattle.Game.Crowd;

/// <summary>The three kinds of crowd that share one component.</summary>
public enum CrowdType
{
    Player = 0,
    Enemy = 1,
    Neutral = 2,
}
