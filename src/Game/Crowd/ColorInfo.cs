using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Rendering;

namespace CrowdBattle.Game.Crowd;

/// <summary>One entry of the identity colour table: the labels' colour and the units' material.</summary>
public sealed class ColorInfo
{
    /// <summary>What an identity gets when the colour table is empty.</summary>
    public static readonly ColorInfo Fallback = new() { color = Color.White };

    /// <summary>Colour of the crowd's pointer, pointer text, counter back and leaderboard row text.</summary>
    public Color color;

    /// <summary>Material of the crowd's units.</summary>
    public Material? material;
}
