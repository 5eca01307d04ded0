using System.Globalization;

namespace CrowdBattle.MatchRunner;

/// <summary>Command-line options of the match runner.</summary>
public sealed record RunnerOptions
{
    public const string Usage = "usage: MatchRunner [--matches N] [--seed S] [--frame-time SECONDS] [--match-time SECONDS] [--settings FILE] [--quiet-log] [--cap-frames N] [--random-steering] [--trace]";

    public int Matches { get; init; } = 100;

    public int Seed { get; init; } = 1;

    public float FrameTime { get; init; } = 0.02f;

    /// <summary>Overrides the scene's match length when set (for quick smoke runs).</summary>
    public float? MatchTime { get; init; }

    public string? SettingsPath { get; init; }

    public bool QuietLog { get; init; }

    /// <summary>Frames of battle measured from the fullness cap after the matches.</summary>
    public int CapFrames { get; init; } = 1500;

    /// <summary>Steer as a player would (toward food and lighter crowds, away from heavier ones) rather than at random.</summary>
    public bool Seek { get; init; } = true;

    /// <summary>Print the player crowd and the crowds about it twice a simulated second.</summary>
    public bool Trace { get; init; }

    public static RunnerOptions? Parse(string[] args)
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
                    "--random-steering" => o with { Seek = false },
                    "--trace" => o with { Trace = true },
                    "--cap-frames" => o with { CapFrames = int.Parse(Next(), CultureInfo.InvariantCulture) },
                    _ => throw new FormatException("unknown option " + args[i]),
                };
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                return null;
            }
        }

        return o.Matches > 0 && o.FrameTime > 0f ? o : null;
    }
}
