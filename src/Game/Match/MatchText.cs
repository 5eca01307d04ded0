using System.Globalization;

namespace CrowdBattle.Game.Match;

/// <summary>The texts of the match's labels: float values, the match timer, the frame rate and leaderboard rows.</summary>
public static class MatchText
{
    /// <summary>The default text form of a 32-bit float: a whole value shows no decimal point.</summary>
    public static string Float(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whole minutes left, rounded down, and the seconds within the minute rounded with ties to even, each with a
    /// leading "0" below 10. The seconds round and the minutes do not, so 119.6 s reads 01:60.
    /// </summary>
    public static string Timer(float time) => Timer(MathF.Floor(time / 60f), MathF.Round(time % 60f));

    /// <summary>The timer label of whole minutes and rounded seconds, as <see cref="Timer(float)"/> makes them.</summary>
    public static string Timer(float minutes, float seconds) => string.Concat(Padded(minutes), ":", Padded(seconds));

    /// <summary>Frames per second of scaled time since start, rounded with ties to even; 0 before any time has passed.</summary>
    public static string FrameRate(int frameCount, float timeSinceStart)
    {
        // Before the first scaled second there is nothing to divide by; "Infinity" helps no one.
        if (!(timeSinceStart > 0f))
        {
            return "0";
        }

        return Float(MathF.Round(frameCount / timeSinceStart));
    }

    /// <summary>A leaderboard row or name label: name, " - ", weight.</summary>
    public static string Row(string name, float weight) => string.Concat(name, " - ", Float(weight));

    private static string Padded(float value)
    {
        var text = Float(value);
        return value < 10f ? "0" + text : text;
    }
}
