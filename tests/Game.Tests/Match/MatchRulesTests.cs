/*
 * Pins the match arithmetic and label text with tables of literal inputs and exact expected
 * results. The theories call static functions of MatchText, Rewards and SpawnRules directly,
 * without building a world. No state passes between rows, so their order does not matter, and a
 * changed rounding rule or limit shows up as the failing row.
 */
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Tests.Match;

public class MatchRulesTests
{
    /// <summary>
    /// Seconds are rounded after the minutes are floored, with no carry: 119.6 is 1 minute and 59.6
    /// seconds, which gives "01:60", not "02:00".
    /// </summary>
    [Theory]
    [InlineData(119.6f, "01:60")]
    [InlineData(119.5f, "01:60")]
    [InlineData(119.4f, "01:59")]
    [InlineData(60.4f, "01:00")]
    [InlineData(59.9f, "00:60")]
    [InlineData(65.2f, "01:05")]
    [InlineData(9.4f, "00:09")]
    [InlineData(0.4f, "00:00")]
    [InlineData(0f, "00:00")]
    [InlineData(600f, "10:00")]
    public void The_timer_label_floors_minutes_and_rounds_seconds_to_even(float time, string expected) =>
        Assert.Equal(expected, MatchText.Timer(time));

    /// <summary>
    /// The row with 0 seconds expects "0", so the division must not reach the label as infinity.
    /// </summary>
    [Theory]
    [InlineData(120, 2f, "60")]
    [InlineData(5, 2f, "2")] // 2.5 rounds to the even 2
    [InlineData(7, 2f, "4")] // 3.5 rounds to the even 4
    [InlineData(10, 0f, "0")]
    public void The_frame_rate_label_rounds_to_even_and_survives_no_elapsed_time(int frames, float seconds, string expected) =>
        Assert.Equal(expected, MatchText.FrameRate(frames, seconds));

    [Theory]
    [InlineData("Kim", 12f, "Kim - 12")]
    [InlineData("Kim", 12.5f, "Kim - 12.5")]
    [InlineData("", 0f, " - 0")]
    public void Rows_are_name_dash_and_the_float_text_of_the_weight(string name, float weight, string expected) =>
        Assert.Equal(expected, MatchText.Row(name, weight));

    /// <summary>
    /// The rows fit 5000 / (index + 1), cut down to a multiple of 5: index 2 gives 1666, then 1665.
    /// </summary>
    [Theory]
    [InlineData(0, 5000)]
    [InlineData(1, 2500)]
    [InlineData(2, 1665)]
    public void Win_rewards_by_index(int index, int reward) => Assert.Equal(reward, Rewards.Win(index));

    /// <summary>
    /// Here the divisor is the index itself: 5000 / 6 is 833, cut to 830. Index 0 must yield 0
    /// instead of dividing.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(true, 3, 1665)]
    [InlineData(true, 4, 1250)]
    [InlineData(true, 5, 1000)]
    [InlineData(true, 6, 830)]
    [InlineData(true, 7, 710)]
    [InlineData(true, 8, 625)]
    [InlineData(true, 9, 555)]
    [InlineData(true, -1, 0)] // the player crowd is no longer listed
    [InlineData(false, 5, 0)] // destroyed: nothing
    public void Lose_rewards_divide_by_the_index_not_the_place(bool timesUp, int index, int reward) =>
        Assert.Equal(reward, Rewards.Lose(timesUp, index));

    /// <summary>
    /// Either limit alone fills the arena, so the rows sit just on and just below each one.
    /// </summary>
    [Theory]
    [InlineData(250, 1, true)]
    [InlineData(249, 1, false)]
    [InlineData(10, 10, true)]
    [InlineData(10, 9, false)]
    public void The_arena_is_full_at_250_units_or_more_than_9_crowds(int units, int crowds, bool full) =>
        Assert.Equal(full, SpawnRules.IsFull(units, crowds));

    /// <summary>
    /// Factors of 0.5 and 1.1 fit the rows. The weight 12 with draw 1 tells rounding up from
    /// rounding to nearest: 13.2 must become 14.
    /// </summary>
    [Theory]
    [InlineData(7f, 0, 4f)]
    [InlineData(7f, 1, 8f)]
    [InlineData(10f, 0, 5f)]
    [InlineData(10f, 1, 11f)]
    [InlineData(12f, 0, 6f)]
    [InlineData(12f, 1, 14f)]
    public void A_new_enemy_weighs_the_player_weight_times_its_factor_rounded_up(float player, int draw, float expected) =>
        Assert.Equal(expected, SpawnRules.EnemyWeight(player, SpawnRules.StrengthFactor(draw)));
}
