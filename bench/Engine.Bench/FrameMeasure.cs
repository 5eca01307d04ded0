using System.Diagnostics;
using Engine.Core;

namespace Engine.Bench;

/// <summary>Times steady-state frames of a world and counts the bytes they allocate on this thread.</summary>
public static class FrameMeasure
{
    public const float FrameTime = 0.02f;

    public static void Run(World world, int frames, string label, TextWriter output)
    {
        // Warm up past first-frame work and the JIT's first tiers.
        for (var i = 0; i < 200; i++)
        {
            world.Step(FrameTime);
        }

        var start = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            world.Step(FrameTime);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = Stopwatch.GetElapsedTime(start);
        output.WriteLine($"{label}, {frames} steady-state frames:");
        output.WriteLine($"  time/frame:  {elapsed.TotalMicroseconds / frames:F2} us");
        output.WriteLine($"  bytes/frame: {(double)bytes / frames:F2} ({bytes} bytes in all)");
    }
}
