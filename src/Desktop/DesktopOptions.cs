/*
 * Turns the command line into one checked settings object that DesktopGame reads. Parse walks the
 * arguments once, handling plain flags in a first switch and options that take a value in a
 * second, with small helpers splitting the compound values. Rules that involve several options are
 * checked after the walk, so the order of the arguments does not matter to them. The setters are
 * private, and a failed parse returns null with its reason, so a caller never receives half-read
 * settings.
 */
using System.Globalization;
using CrowdBattle.Game.Scenes;

namespace CrowdBattle.Desktop;

/// <summary>The window's command-line options.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Written by hand, so an option added to Parse has to be added here too.
    /// </summary>
    public const string Usage =
        "usage: CrowdBattle.Desktop [--scene NAME] [--frames N] [--screenshot FILE] [--seed N] [--size WxH] [--started] [--fight] [--autopilot] [--click FRAME:X,Y]... [--screenshot-at FRAME:FILE]... [--bench [fog]]";

    /// <summary>The word after --bench that adds the fog demonstration's measurement.</summary>
    public const string BenchFogName = "fog";

    /// <summary>The scene to load; null picks the default.</summary>
    public string? Scene { get; private set; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// File for the picture of the run's last frame; Parse accepts it only together with --frames,
    /// unless help is asked for.
    /// </summary>
    public string? Screenshot { get; private set; }

    /// <summary>Pictures taken on the way through a run of a set length, each of the frame it names.</summary>
    public List<(int Frame, string File)> Shots { get; } = [];

    public int Seed { get; private set; } = 1;

    /// <summary>
    /// DesktopGame uses this size only outside the benchmark, which has its own fixed one.
    /// </summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>Draws the benchmark scene as fast as possible and reports frames per second.</summary>
    public bool Bench { get; private set; }

    /// <summary>After the benchmark scene, measures the fog demonstration with its fog on the same way.</summary>
    public bool BenchFog { get; private set; }

    /// <summary>
    /// Set without ending the parse: later arguments are still read and can still fail, but the
    /// checks that demand --frames are waived.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Starts the match as soon as the arena loads, without its start screen.</summary>
    public bool Started { get; private set; }

    /// <summary>Starts a fight beside the player crowd soon after the arena loads.</summary>
    public bool Fight { get; private set; }

    /// <summary>Lets the player crowd play itself.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>Left clicks a scripted run makes instead of reading the mouse, in the order given.</summary>
    public List<ScriptedClick> Clicks { get; } = [];

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and a one-line reason.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        // The index also moves inside the loop, once for each value taken, so a value is not read
        // again as an option. A repeated single-value option keeps the last one given, while
        // clicks and shots add up.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "-h":
                case "--help":
                    o.Help = true;
                    continue;
                case "--bench":
                    o.Bench = true;
                    // The word is optional, so it is taken only when it comes directly after
                    // --bench; anything else there is left for the next pass to judge.
                    if (i + 1 < args.Count && args[i + 1] == BenchFogName)
                    {
                        o.BenchFog = true;
                        i++;
                    }

                    // Continues the for loop, not the switch, and so skips the value handling
                    // below.
                    continue;
                case GameScenes.StartedFlag:
                    o.Started = true;
                    continue;
                case GameScenes.FightFlag:
                    o.Fight = true;
                    continue;
                case GameScenes.AutopilotFlag:
                    o.Autopilot = true;
                    continue;
                // These take a value: the break leaves only this switch and falls to the code
                // below. An option added here needs a case in the second switch as well, or its
                // value is swallowed without effect.
                case "--scene":
                case "--frames":
                case "--screenshot":
                case "--seed":
                case "--size":
                case "--click":
                case "--screenshot-at":
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }

            // A following word that starts with two dashes counts as the next option, so "--scene
            // --bench" is an error. One dash is let through, which keeps "--seed -5" working.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{arg} needs a value";
                return null;
            }

            var value = args[++i];
            switch (arg)
            {
                case "--scene":
                    o.Scene = value;
                    break;
                case "--frames":
                    // NumberStyles.None allows digits only, so signs, spaces and separators fail,
                    // as does a number too large for an int. Zero is refused because Frames == 0
                    // stands for a run without a set length.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'";
                        return null;
                    }

                    o.Frames = frames;
                    break;
                case "--screenshot":
                    if (value.Length == 0)
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }

                    o.Screenshot = value;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not '{value}'";
                        return null;
                    }

                    o.Seed = seed;
                    break;
                case "--size":
                    if (!TryParseSize(value, out var w, out var h))
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels (each 64 to 8192), not '{value}'";
                        return null;
                    }

                    o.Width = w;
                    o.Height = h;
                    break;
                case "--click":
                    if (!TryParseClick(value, out var click))
                    {
                        error = $"--click needs FRAME:X,Y (a frame from 1 and a window pixel from the top-left), not '{value}'";
                        return null;
                    }

                    o.Clicks.Add(click);
                    break;
                case "--screenshot-at":
                    // The helper accepts an empty rest, so the file name is checked here. The span
                    // is a view into the argument, and ToString makes the string that is kept.
                    if (!TrySplitFrame(value, out var shotFrame, out var file) || file.IsEmpty)
                    {
                        error = $"--screenshot-at needs FRAME:FILE (a frame from 1 and a file name), not '{value}'";
                        return null;
                    }

                    o.Shots.Add((shotFrame, file.ToString()));
                    break;
            }
        }

        // Checked only now because --frames may come after --screenshot. A run without a set
        // length has no last frame to take.
        if (o.Screenshot is not null && o.Frames == 0 && !o.Help)
        {
            error = "--screenshot needs --frames N: the picture is of the last of those frames";
            return null;
        }

        foreach (var (frame, _) in o.Shots)
        {
            // A shot past the end would never be taken: with --frames 60, frame 60 is allowed and
            // 61 is refused.
            if (!o.Help && (o.Frames == 0 || frame > o.Frames))
            {
                error = $"--screenshot-at needs --frames N of at least its frame ({frame})";
                return null;
            }
        }

        if (o.Clicks.Count > 0 && o.Frames == 0 && !o.Help)
        {
            error = "--click needs --frames N: scripted clicks are for runs of a set length";
            return null;
        }

        // DesktopGame warms up for at least one frame and counts the rest, so a run of one frame
        // would leave 1 - 1 = 0 frames to divide by.
        if (o.Bench && o.Frames == 1)
        {
            error = "--bench needs at least 2 frames: one to warm up and one to measure";
            return null;
        }

        return o;
    }

    /// <summary>
    /// Reads "12:640,360" as frame 12, x 640, y 360. Zero is a valid coordinate and there is no
    /// upper limit here, as the window's size may not have been read yet. On failure click stays at
    /// its default.
    /// </summary>
    private static bool TryParseClick(string value, out ScriptedClick click)
    {
        click = default;
        if (!TrySplitFrame(value, out var frame, out var pixel))
        {
            return false;
        }

        var comma = pixel.IndexOf(',');
        // Covers a missing comma (-1) and an empty x (0). A second comma ends up in the y part,
        // which then fails to parse.
        if (comma <= 0
            || !int.TryParse(pixel[..comma], NumberStyles.None, CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(pixel[(comma + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var y))
        {
            return false;
        }

        click = new ScriptedClick(frame, x, y);
        return true;
    }

    // "FRAME:REST" with a frame from 1; REST is what follows the first colon.
    private static bool TrySplitFrame(string value, out int frame, out ReadOnlySpan<char> rest)
    {
        // Splitting at the first colon leaves later ones in the rest, so "60:C:\out.png" gives
        // frame 60 and "C:\out.png".
        var colon = value.IndexOf(':', StringComparison.Ordinal);
        rest = colon > 0 ? value.AsSpan(colon + 1) : default;
        // Assigned up front because the && chain skips TryParse when there is no usable colon, and
        // an out parameter must be set on each path.
        frame = 0;
        return colon > 0
            && int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out frame)
            && frame >= 1;
    }

    /// <summary>
    /// Reads "1280x720" with either case of x, both limits included. "800x600x2" fails because the
    /// second x lands in the height. After a failure the outputs may hold part of the input, for
    /// example 32 from "32x720", so use them only when the result is true.
    /// </summary>
    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192
            && height is >= 64 and <= 8192;
    }
}
