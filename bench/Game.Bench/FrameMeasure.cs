using System.Diagnostics;
using Engine.Core;

namespace CrowdBattle.Game.Bench;

/// <summary>
/// Steps measured frames of a warmed-up world: the time they took, their median, the bytes they allocated on this
/// thread, and beside them a fixed workload timed between the frames, as a yardstick of how busy the shared machine
/// was during the same run.
/// </summary>
public static class FrameMeasure
{
    // Every this many frames the reference workload runs once, outside the frames' own times and bytes.
    private const int ReferenceEvery = 10;

    public static FrameFigures Run(World world, int frames, float frameTime, Action<World>? beforeFrame = null)
    {
        var times = new long[frames];
        var references = new long[(frames / ReferenceEvery) + 1];
        var referenceCount = 0;
        long bytes = 0;
        long total = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            beforeFrame?.Invoke(world);
            world.Step(frameTime);
            times[i] = Stopwatch.GetTimestamp() - start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            total += times[i];
            if (i % ReferenceEvery == 0)
            {
                references[referenceCount++] = ReferenceWork.Time();
            }
        }

        Array.Sort(times);
        Array.Sort(references, 0, referenceCount);
        return new FrameFigures(
            Micros(total) / frames,
            Micros(times[frames / 2]),
            Micros(references[referenceCount / 2]),
            bytes);
    }

    public static void Report(TextWriter output, string heading, int frames, FrameFigures result)
    {
        output.WriteLine(heading);
        output.WriteLine($"  time/frame:  {result.MeanMicros:F2} us (median {result.MedianMicros:F2} us) beside {result.ReferenceMicros:F2} us for the reference workload ({result.MedianMicros / result.ReferenceMicros:F2} × the reference)");
        output.WriteLine($"  bytes/frame: {(double)result.Bytes / frames:F2} ({result.Bytes} bytes in all)");
    }

    private static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}

/// <summary>Mean and median frame time, the median time of the reference workload, and the bytes all frames allocated.</summary>
public readonly record struct FrameFigures(double MeanMicros, double MedianMicros, double ReferenceMicros, long Bytes)
{
    /// <summary>The time of all frames together and their bytes.</summary>
    public void Deconstruct(out TimeSpan elapsed, out long bytes)
    {
        elapsed = TimeSpan.FromMicroseconds(MeanMicros);
        bytes = Bytes;
    }
}

/// <summary>
/// A fixed single-threaded workload that no change to the game touches: sorting the same scrambled numbers. Its time
/// moves only with the machine's load, so a frame time is best read as a multiple of it.
/// </summary>
public static class ReferenceWork
{
    private const int Count = 1_024;
    private static readonly float[] Source = Scrambled();
    private static readonly float[] Buffer = new float[Count];

    public static long Time()
    {
        var start = Stopwatch.GetTimestamp();
        Source.CopyTo(Buffer, 0);
        Array.Sort(Buffer);
        return Stopwatch.GetTimestamp() - start;
    }

    private static float[] Scrambled()
    {
        var values = new float[Count];
        var x = 2463534242u;
        for (var i = 0; i < Count; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            values[i] = x / (float)uint.MaxValue;
        }

        return values;
    }
}
