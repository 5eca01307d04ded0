/*
 * Runs a query delegate count times on the calling thread, first untimed and then between two
 * reads of the clock and of the thread's allocation counter, and prints averages per run.
 */
using System.Diagnostics;

namespace Engine.Bench;

/// <summary>Times repeated queries after a warm-up and counts the bytes they allocate on this thread.</summary>
public static class QueryMeasure
{
    public static void Run(TextWriter output, string label, int count, Action query, string unit = "query", string units = "queries")
    {
        for (var i = 0; i < Math.Min(count, 1000); i++)
        {
            query();
        }

        var start = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            query();
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = Stopwatch.GetElapsedTime(start);
        output.WriteLine($"{label}, {count} {units}:");
        // Microseconds times 1000 gives nanoseconds: 400,000 runs in 20,000 us print as 50 ns.
        output.WriteLine($"  time/{unit}:  {elapsed.TotalMicroseconds * 1000 / count:F0} ns");
        output.WriteLine($"  bytes/{unit}: {(double)bytes / count:F2} ({bytes} bytes in all)");
    }
}
