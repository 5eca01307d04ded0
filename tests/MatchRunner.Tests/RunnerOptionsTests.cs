/*
 * Checks that RunnerOptions.Parse turns arguments into options, or returns null and writes the
 * reason to the given writer when it refuses them.
 */
namespace CrowdBattle.MatchRunner.Tests;

public sealed class RunnerOptionsTests
{
    /// <summary>
    /// NaN reads as a valid float and compares false with every number, so a bare "zero or less"
    /// test would let it through.
    /// </summary>
    [Theory]
    [InlineData("--match-time", "0", "--match-time")]
    [InlineData("--match-time", "-5", "--match-time")]
    [InlineData("--match-time", "NaN", "--match-time")]
    [InlineData("--matches", "0", "--matches")]
    [InlineData("--frame-time", "0", "--frame-time")]
    [InlineData("--steer", "x", "unknown option --steer")]
    public void Values_that_cannot_make_a_match_are_refused_with_their_name(string option, string value, string said)
    {
        var error = new StringWriter();

        Assert.Null(RunnerOptions.Parse([option, value], error));
        Assert.Contains(said, error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new string[0], Steering.PlayerLike)]
    [InlineData(new[] { "--random-steering" }, Steering.Random)]
    [InlineData(new[] { "--idle" }, Steering.Idle)]
    public void Steering_is_player_like_unless_asked(string[] args, Steering steering)
    {
        Assert.Equal(steering, RunnerOptions.Parse(args, TextWriter.Null)!.Steering);
    }

    [Fact]
    public void A_short_match_time_is_taken()
    {
        // Exact equality holds because "0.3" parses to the same nearest float as the literal 0.3f.
        Assert.Equal(0.3f, RunnerOptions.Parse(["--match-time", "0.3"], TextWriter.Null)!.MatchTime);
    }
}
