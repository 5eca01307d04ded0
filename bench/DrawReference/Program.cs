/*
 * Runs in two roles. Without --draw it is the parent: each round it starts the window's benchmark
 * and then its own assembly twice, once per drawing mode, reads a rate from each child's output
 * and compares the medians. With --draw it is such a child: it runs one ReferenceGame and prints a
 * "rate" line for the parent to parse. Exit codes are 0 for success, 1 for a failed measurement
 * and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CrowdBattle.DrawReference;

/// <summary>
/// Measures the window's drawing benchmark beside a minimal MonoGame program drawing the same picture, in turns, in
/// one run, so that both see the same load on a shared machine. Each measurement is its own process with its own window.
/// </summary>
internal static partial class Program
{
    private const string Usage = "usage: DrawReference [--smoke] [--frames N] [--rounds N]   (or --draw batched|per-part [--frames N] [--warmup N] [--screenshot FILE] to run one)";

    private static int Main(string[] args)
    {
        var smoke = false;
        var frames = 600;
        var warmup = 30;
        var rounds = 2;
        string? draw = null;
        string? screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            var ok = args[i] switch
            {
                "--smoke" => smoke = true,
                "--frames" => ++i < args.Length && int.TryParse(args[i], CultureInfo.InvariantCulture, out frames) && frames > 0,
                "--warmup" => ++i < args.Length && int.TryParse(args[i], CultureInfo.InvariantCulture, out warmup) && warmup > 0,
                "--rounds" => ++i < args.Length && int.TryParse(args[i], CultureInfo.InvariantCulture, out rounds) && rounds > 0,
                "--draw" => ++i < args.Length && (draw = args[i]) is "batched" or "per-part",
                "--screenshot" => ++i < args.Length && (screenshot = args[i]).Length > 0,
                _ => false,
            };
            // An unknown option, a missing value or a number below 1 ends here. The increment
            // inside each case consumes the option's value, so the loop goes on at the next
            // option.
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        if (draw is not null)
        {
            using var game = new ReferenceGame(warmup, frames, draw == "per-part", Font(), screenshot);
            game.Run();
            // The Rate pattern in the parent reads this line, so the two must change together. The
            // invariant culture keeps the decimal mark a point.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rate {game.Rate:0.0}"));
            return 0;
        }

        // Applied after parsing, so --smoke overrides the three counts wherever it stands among
        // the arguments.
        if (smoke)
        {
            (frames, warmup, rounds) = (60, 20, 1);
        }

        var window = new List<double>();
        var batched = new List<double>();
        var perPart = new List<double>();
        for (var r = 1; r <= rounds; r++)
        {
            // The window warms up for a quarter of its frames, at most 30.
            var w = Measure(Path.Combine(AppContext.BaseDirectory, "CrowdBattle.Desktop.dll"), $"--bench --frames {frames + warmup}", Window());
            // Passing the sum makes the measured frames match the reference: 630 frames less 30
            // leave 600, and in a smoke run 80 less a quarter, 20, leave 60.
            var b = Measure(Self(), $"--draw batched --frames {frames} --warmup {warmup}", Rate());
            var p = Measure(Self(), $"--draw per-part --frames {frames} --warmup {warmup}", Rate());
            if (w is null || b is null || p is null)
            {
                return 1;
            }

            window.Add(w.Value);
            batched.Add(b.Value);
            perPart.Add(p.Value);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {r}: window {w:0.0} fps, reference in one batch {b:0.0} fps, reference with a draw per part {p:0.0} fps"));
        }

        // The window is held against whichever drawing mode did better, so a final ratio of 0.75
        // means three quarters of the faster reference's rate.
        var best = Math.Max(Median(batched), Median(perPart));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"draw reference: 1280x720, 300 figures, {frames} frames a measurement: window {Median(window):0.0} fps, the faster reference {best:0.0} fps: {Median(window) / best:0.00} times the reference"));
        return 0;
    }

    private static double? Measure(string dll, string arguments, Regex figure)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        // Reading to the end has to come before WaitForExit: a child that fills the pipe would
        // otherwise block on its write while the parent waits for it.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var match = figure.Match(output);
        // A figure counts only from a child that also exited with 0; otherwise null makes Main
        // stop with 1.
        if (process.ExitCode != 0 || !match.Success)
        {
            Console.Error.WriteLine($"DrawReference: {Path.GetFileName(dll)} {arguments} exited {process.ExitCode} without a rate: {output.Trim()}");
            return null;
        }

        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static string Self() => Path.Combine(AppContext.BaseDirectory, "CrowdBattle.DrawReference.dll");

    /// <summary>
    /// Sorts a copy and averages the middle pair of an even count, so 300 and 320 give 310. It
    /// needs at least one value, which a round count above 0 guarantees.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    /// <summary>
    /// Null when the font file is absent; the game then draws its picture without text.
    /// </summary>
    private static string? Font()
    {
        const string usual = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(usual) ? usual : null;
    }

    [GeneratedRegex(@"([0-9.]+) frames per second")]
    private static partial Regex Window();

    /// <summary>
    /// Multiline lets the line start anywhere in the output, so text printed before it does no
    /// harm.
    /// </summary>
    [GeneratedRegex(@"^rate ([0-9.]+)", RegexOptions.Multiline)]
    private static partial Regex Rate();
}
