/*
 * Runs a batch of matches in sequence and reports on them through the exit code as well as the
 * console. The parsed options drive one Runner, whose single world carries over from match to
 * match, and each MatchResult is kept so that the statistics can be worked out after the loop. The
 * cap measurement comes last, on the same runner, and stays out of those statistics. The exit code
 * is 2 for refused options, 1 when the run logged errors and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using CrowdBattle.MatchRunner;

// Plays whole arena matches headless, from the start control to the end screen and the reload, with the
// joystick steered as the options say, and prints one line per match and a summary.
var options = RunnerOptions.Parse(args, Console.Error);
if (options is null)
{
    // Parse has already written the specific problem, so only the usage is added here.
    Console.Error.WriteLine(RunnerOptions.Usage);
    return 2;
}

using var runner = new Runner(options, Console.Error);
var total = Stopwatch.StartNew();
var results = new List<MatchResult>();
// Parse refuses fewer than one match, so results is never empty below, where Min, Max and Average
// would throw.
for (var i = 1; i <= options.Matches; i++)
{
    var result = runner.PlayMatch();
    results.Add(result);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"match {i,3}: {result.Result,-4} place {(result.Place is { } p ? p.ToString(CultureInfo.InvariantCulture) : "-"),2}{(result.Destroyed ? " (destroyed)" : string.Empty),-12}{(result.Destroyed ? $" at {result.DestroyedAt,5:F1} s, {(result.KillerWeight > 0f ? $"weight {result.WeightAtDeath} against {result.KillerWeight}" : "not in a fight")}" : string.Empty)} reward {result.Reward,5}  crowds spawned {result.Spawned,3}  groups absorbed {result.Absorptions,3}  free units {result.FreeUnitsTaken,3}  fights {result.Fights,3}  pads {result.PadsPickedUp,3}  strikes {result.StrikesLaunched,3}  weight cut {result.WeightCut,5}  frames {result.Frames,6}  simulated fps {result.SimulatedFps,8:F0}  errors {result.Errors}"));
}

// Stopped before the cap measurement. This time includes the runner's own watching and steering,
// while the per-match rates time world steps only.
total.Stop();
var frames = results.Sum(r => (long)r.Frames);
var errors = results.Sum(r => r.Errors);
Console.WriteLine(RunSummary.Of(results).Line(options.Steering));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{errors} errors; {frames} frames in {total.Elapsed.TotalSeconds:F1} s: {frames / total.Elapsed.TotalSeconds:F0} simulated frames per second (min {results.Min(r => r.SimulatedFps):F0}, max {results.Max(r => r.SimulatedFps):F0} per match)"));
var lost = results.Where(r => r.Destroyed).ToList();
if (lost.Count > 0)
{
    // Sorted for the median, which takes the upper middle of an even count: with four times, index
    // 2, the third.
    var times = lost.Select(r => r.DestroyedAt).Order().ToList();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"destroyed: median {times[times.Count / 2]:F1} s into the match ({times.Count(t => t < 20f)} in the first 20 s), {lost.Count(r => r.KillerWeight > 0f && r.KillerWeight == r.WeightAtDeath)} in a draw, {lost.Count(r => r.KillerWeight > r.WeightAtDeath)} by a heavier crowd, {lost.Count(r => r.KillerWeight <= 0f)} outside a fight"));
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"per match: {results.Average(r => r.Absorptions):F1} neutral groups absorbed, {results.Average(r => r.FreeUnitsTaken):F1} free units taken, {results.Average(r => r.Fights):F1} fights, {results.Average(r => r.PadsPickedUp):F1} pads picked up, {results.Average(r => r.StrikesLaunched):F1} strikes launched, {results.Average(r => r.WeightCut):F1} weight cut by strikes"));

var cap = runner.MeasureAtCap(options.CapFrames);
// Replaces the per-match sum with the runner's full count, adding errors logged during its
// construction and the cap measurement.
errors = runner.Errors;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"at the fullness cap ({cap.Crowds} crowds, {cap.Units} units): {cap.SimulatedFps:F0} simulated frames per second over {cap.Frames} frames of battle ({cap.Fights} fights, {cap.Absorptions} groups absorbed; {cap.CrowdsAtEnd} crowds, {cap.UnitsAtEnd} units at the end)"));
return errors == 0 ? 0 : 1;
