namespace CrowdBattle.Game.Match;

/// <summary>End-screen rewards by the player crowd's index in the weight order (0 is the first place).</summary>
public static class Rewards
{
    /// <summary>5 × (1000 div place): 5000, 2500, 1665 for the first three places.</summary>
    public static int Win(int index)
    {
        var place = index + 1;

        // The win screen only comes with one of the first three places; an index that fell off the list pays nothing.
        return place <= 0 ? 0 : 5 * (1000 / place);
    }

    /// <summary>
    /// 0 when the player crowd was destroyed; after the timer, 5 × (1000 div index): the divisor is the index, not
    /// the place, so the fourth place pays 1665 like the third place's win. An index of 0 (or none) pays 0.
    /// </summary>
    public static int Lose(bool timesUp, int index) => !timesUp || index <= 0 ? 0 : 5 * (1000 / index);
}
