using Engine.Core;
using Engine.Rendering;

namespace CrowdBattle.Game.Crowd;

/// <summary>One entry of the identity colour table: the labels' colour and the units' material.</summary>
public sealed class ColorInfo
{
    /// <summary>The labels' colour of an identity whose colour table gave it nothing.</summary>
    public static Color FallbackColor => Color.White;

    /// <summary>What an identity gets when the colour table is empty: an entry of its own, so no crowd shares it.</summary>
    public static ColorInfo Fallback() => new() { color = FallbackColor };

    /// <summary>Colour of the crowd's pointer, pointer text, counter back and leaderboard row text.</summary>
    public Color color;

    /// <summary>Material of the crowd's units.</summary>
    public Material? material;
}
