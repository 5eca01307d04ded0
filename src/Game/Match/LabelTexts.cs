using Engine.Core;

namespace CrowdBattle.Game.Match;

/// <summary>
/// The timer's and the frame-rate label's texts, each made once and kept by the world for every later match, so a
/// running match makes no string for them.
/// </summary>
internal sealed class LabelTexts : WorldSystem
{
    /// <summary>By minutes × 61 + seconds, for 0 to 99 minutes.</summary>
    public readonly string?[] Timers = new string?[100 * 61];

    /// <summary>By frames per second, below 1000.</summary>
    public readonly string?[] FrameRates = new string?[1000];

    public static LabelTexts For(World world) => world.GetOrAddSystem(static _ => new LabelTexts());
}
