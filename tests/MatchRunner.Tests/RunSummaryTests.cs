/*
 * Checks how RunSummary.Of folds match results into counts and averages, and how Line words them.
 */
namespace CrowdBattle.MatchRunner.Tests;

public sealed class RunSummaryTests
{
    private static MatchResult Match(string result, int? place, bool destroyed, float weight) =>
        new(result, place, destroyed, "0", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, weight);

    [Fact]
    public void Destroyed_matches_are_neither_lost_by_place_nor_placed_and_weigh_nothing()
    {
        var summary = RunSummary.Of(
        [
            Match("win", 1, false, 40f),
            Match("win", 3, false, 20f),
            Match("lose", 5, false, 12f),
            Match("lose", null, true, 0f),
        ]);

        // Place averages over the three placed matches, (1 + 3 + 5) / 3 = 3.0; weight averages
        // over all four, the destroyed one adding 0: (40 + 20 + 12 + 0) / 4 = 18.0.
        Assert.Equal(new RunSummary(4, 2, 1, 1, 3.0, 18.0), summary);
        Assert.StartsWith("idle player, 4 matches: won 2 (50 %), lost by place 1 (25 %), destroyed 1 (25 %); average place 3.0",
            summary.Line(Steering.Idle), StringComparison.Ordinal);
    }
}
