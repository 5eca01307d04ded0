/*
 * Steps a world a given number of times between two clock and allocation readings, then prints the
 * totals as per-frame averages. Run returns undivided totals, so Report must be given the same
 * frame count that was run.
 */
using System.Diagnostics;
using CrowdBattle.Engine.Core;

namespace CrowdBattle.Game.Bench;

/// <summary>Steps measured frames of a warmed-up world: the time they took and the bytes they allocated on this thread.</summary>
public static class FrameMeasure
{
    public static (TimeSpan Elapsed, long Bytes) Run(World world, int frames, float frameTime, Action<World>? beforeFrame = null)
    {
        var start = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(world);
            world.Step(frameTime);
        }

        // Allocations made by beforeFrame on this thread are counted too, as is its time.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Stopwatch.GetElapsedTime(start), bytes);
    }

    public static void Report(TextWriter output, string heading, int frames, (TimeSpan Elapsed, long Bytes) result)
    {
        output.WriteLine(heading);
        output.WriteLine($"  time/frame:  {result.Elapsed.TotalMicroseconds / frames:F2} us");
        output.WriteLine($"  bytes/frame: {(double)result.Bytes / frames:F2} ({result.Bytes} bytes in all)");
    }
}
