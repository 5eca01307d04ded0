namespace CrowdBattle.Game.Match;

/// <summary>One regrowth band of neutral groups, chosen by the player crowd's weight.</summary>
public sealed class NeutralsRange
{
    /// <summary>Player crowd weight up to which the band applies.</summary>
    public float weight;

    /// <summary>Fewest units of the regrown group.</summary>
    public int min;

    /// <summary>Most units of the regrown group, inclusive.</summary>
    public int max;
}
