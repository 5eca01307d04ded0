namespace CrowdBattle.Game.Crowd;

/// <summary>Which multiplier a speed pad applies.</summary>
public enum BuffType
{
    /// <summary>Speeds the crowd up.</summary>
    Buff = 0,

    /// <summary>Slows the crowd down.</summary>
    Debuff = 1,
}
