using System.Globalization;

namespace CrowdBattle.MatchRunner;

/// <summary>How the runner's player handles the joystick once the match runs.</summary>
public enum Steering
{
    /// <summary>Toward food and lighter crowds, away from heavier ones, as a sensible player would.</summary>
    PlayerLike,

    /// <summary>A new random heading every one to three seconds.</summary>
    Random,

    /// <summary>No input at all after the start control.</summary>
    Idle,
}

/// <summary>Command-line options of the match runner.</summary>
public sealed record RunnerOptions
{
    public const string Usage = "usage: MatchRunner [--matches N] [--seed S] [--frame-time SECONDS] [--match-time SECONDS] [--settings FILE] [--quiet-log] [--cap-frames N] [--random-steering | --idle] [--trace]";

    public int Matches { get; init; } = 100;

    public int Seed { get; init; } = 1;

    public float FrameTime { get; init; } = 0.02f;

    /// <summary>Overrides the scene's match length when set (for quick smoke runs).</summary>
    public float? MatchTime { get; init; }

    public string? SettingsPath { get; init; }

    public bool QuietLog { get; init; }

    /// <summary>Frames of battle measured from the fullness cap after the matches.</summary>
    public int CapFrames { get; init; } = 1500;

    public Steering Steering { get; init; } = Steering.PlayerLike;

    /// <summary>Print the player crowd and the crowds about it twice a simulated second.</summary>
    public bool Trace { get; init; }

    /// <summary>The options, or null after writing what is wrong with them to <paramref name="error"/>.</summary>
    public static RunnerOptions? Parse(string[] args, TextWriter error)
    {
        var o = new RunnerOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            try
            {
                o = args[i] switch
                {
                    "--matches" => o with { Matches = int.Parse(Next(), CultureInfo.InvariantCulture) },
                    "--seed" => o with { Seed = int.Parse(Next(), CultureInfo.InvariantCulture) },
                    "--frame-time" => o with { FrameTime = float.Parse(Next(), CultureInfo.InvariantCulture) },
                    "--match-time" => o with { MatchTime = float.Parse(Next(), CultureInfo.InvariantCulture) },
                    "--settings" => o with { SettingsPath = Next() },
                    "--quiet-log" => o with { QuietLog = true },
                    "--random-steering" => o with { Steering = Steering.Random },
                    "--idle" => o with { Steering = Steering.Idle },
                    "--trace" => o with { Trace = true },
                    "--cap-frames" => o with { CapFrames = int.Parse(Next(), CultureInfo.InvariantCulture) },
                    _ => throw new FormatException("unknown option " + args[i]),
                };
            }
            catch (FormatException e)
            {
                error.WriteLine(e.Message);
                return null;
            }
        }

        // NaN fails every comparison, so each test is written to refuse it too.
        var problem = !(o.Matches > 0) ? "--matches must be at least 1"
            : !(o.FrameTime > 0f) ? "--frame-time must be more than 0"
            : o.MatchTime is { } m && !(m > 0f) ? "--match-time must be more than 0"
            : null;
        if (problem is not null)
        {
            error.WriteLine(problem);
            return null;
        }

        return o;
    }
}
