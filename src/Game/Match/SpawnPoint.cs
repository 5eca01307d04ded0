using Engine.Core;

namespace CrowdBattle.Game.Match;

/// <summary>An area of the arena around which the level places neutral groups and speed pads.</summary>
public sealed class SpawnPoint : Behaviour
{
    /// <summary>Speed-up pads placed around the point.</summary>
    public int amountBuffs;

    /// <summary>Slow-down pads placed around the point.</summary>
    public int amountDebuffs;

    /// <summary>Neutral groups placed around the point.</summary>
    public int amount;

    /// <summary>Random points are drawn inside the sphere of this radius around the point.</summary>
    public float radius;
}
