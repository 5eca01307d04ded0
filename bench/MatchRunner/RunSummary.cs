using System.Globalization;

namespace CrowdBattle.MatchRunner;

/// <summary>
/// How a run of matches went for its steering: won (a place among the first three when the timer ran out), lost
/// by place, destroyed, the average place of the matches the player crowd saw to the end, and its average
/// weight at the end, a destroyed crowd counting 0.
/// </summary>
public sealed record RunSummary(int Matches, int Won, int LostByPlace, int Destroyed, double AveragePlace, double AverageWeightAtEnd)
{
    public static RunSummary Of(IReadOnlyList<MatchResult> results)
    {
        int won = 0, lostByPlace = 0, destroyed = 0, placed = 0;
        double places = 0, weight = 0;
        foreach (var r in results)
        {
            if (r.Result == "win")
            {
                won++;
            }
            else if (r.Destroyed)
            {
                destroyed++;
            }
            else
            {
                lostByPlace++;
            }

            if (r.Place is { } place)
            {
                placed++;
                places += place;
            }

            weight += r.WeightAtEnd;
        }

        return new RunSummary(results.Count, won, lostByPlace, destroyed, placed > 0 ? places / placed : double.NaN,
            results.Count > 0 ? weight / results.Count : 0);
    }

    /// <summary>One line, named after the steering it measured.</summary>
    public string Line(Steering steering) => string.Create(CultureInfo.InvariantCulture,
        $"{Name(steering)}, {Matches} matches: won {Won} ({Share(Won)}), lost by place {LostByPlace} ({Share(LostByPlace)}), destroyed {Destroyed} ({Share(Destroyed)}); average place {(double.IsNaN(AveragePlace) ? "-" : AveragePlace.ToString("F1", CultureInfo.InvariantCulture))} (matches seen to the end), average weight at the end {AverageWeightAtEnd:F1} (0 when destroyed)");

    private string Share(int count) => string.Create(CultureInfo.InvariantCulture, $"{(Matches > 0 ? 100.0 * count / Matches : 0):F0} %");

    private static string Name(Steering steering) => steering switch
    {
        Steering.Random => "random steering",
        Steering.Idle => "idle player",
        _ => "player-like steering",
    };
}
