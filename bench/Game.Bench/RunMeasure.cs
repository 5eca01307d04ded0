using System.Diagnostics;

namespace CrowdBattle.Game.Bench;

/// <summary>Times repeated runs of a step and counts the bytes they allocate; prints a step beside its copy reference.</summary>
public static class RunMeasure
{
    /// <summary>Microseconds per run, and bytes allocated on this thread by all runs.</summary>
    public static (double Micros, double Bytes) Measure(int count, Action action) => Measure(count, action, null);

    /// <summary>
    /// As <see cref="Measure(int, Action)"/>, with <paramref name="prepare"/> run untimed before each run (its bytes
    /// still count).
    /// </summary>
    public static (double Micros, double Bytes) Measure(int count, Action action, Action? prepare)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        long ticks = 0;
        for (var i = 0; i < count; i++)
        {
            prepare?.Invoke();
            var start = Stopwatch.GetTimestamp();
            action();
            ticks += Stopwatch.GetTimestamp() - start;
        }

        var elapsed = TimeSpan.FromSeconds((double)ticks / Stopwatch.Frequency);
        return (elapsed.TotalMicroseconds / count, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The step's time per run beside the copy's, measured in turns so both see the same state of a shared machine.</summary>
    public static void Compare(TextWriter output, string label, int runs, Action run, ParallelCopy reference, Action? prepare = null)
    {
        double step = 0, copy = 0, bytes = 0, allBytes = 0;
        const int Rounds = 5;
        var each = Math.Max(1, runs / Rounds);
        for (var r = 0; r < Rounds; r++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var (t, b) = Measure(each, run, prepare);
            allBytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            step += t;
            bytes += b;
            copy += Measure(each, reference.Run).Micros;
        }

        step /= Rounds;
        copy /= Rounds;
        output.WriteLine($"  {label}: {step:F1} us/run beside {copy:F1} us for a parallel copy of its {reference.Bytes / 1e6:F2} MB ({step / copy:F2} × the copy)");
        output.WriteLine($"    bytes/run: {bytes / (each * Rounds):F2} on the running thread, {allBytes / (each * Rounds):F2} on all threads");
    }
}
