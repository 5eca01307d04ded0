using Engine.Rendering;

namespace CrowdBattle.Game.Crowd;

/// <summary>An enemy crowd's identity; player crowds and neutral groups keep an empty one.</summary>
public sealed class RandomPlayerInfo
{
    /// <summary>One line of the names resource.</summary>
    public string? playerName;

    /// <summary>The letters of the flag image's name, the first upper-cased.</summary>
    public string? countryName;

    /// <summary>The flag image drawn with the identity.</summary>
    public Sprite? countrySprite;

    public ColorInfo? colorInfo;
}
