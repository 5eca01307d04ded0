using Engine.Core;
using Engine.UI;

namespace CrowdBattle.Game.Match;

/// <summary>A leaderboard row or the player crowd's own name label.</summary>
public sealed class Name : Behaviour
{
    /// <summary>The place medal of the first three rows.</summary>
    public Image? flag;

    /// <summary>The row's text (the engine's own text component).</summary>
    public Text? text;

    /// <summary>The row's back, coloured by the leaderboard.</summary>
    public Image? back;
}
