using System.Diagnostics;
using Engine.Core;
using CrowdBattle.Game.Scenes;

namespace CrowdBattle.Game.Bench;

/// <summary>
/// A warm reload of the arena, as the Next button makes one after a match: the old scene's objects destroyed, the
/// new one built and its first frame (where the unit and bullet pools fill) stepped. Beside it, the removal of
/// flat scenes of two sizes: removal that is linear in the objects takes twice as long for twice as many.
/// </summary>
public sealed class ReloadBenchmark
{
    private const float FrameTime = 0.02f;
    private const int FewObjects = 5_000;
    private const int ManyObjects = 2 * FewObjects;

    public void RunMeasured(bool smoke, TextWriter output)
    {
        var world = BenchWorld.Create(7);
        world.Scenes.Load(GameScenes.Arena);
        Play(world, 300);
        var reloads = smoke ? 3 : 10;
        var load = new double[reloads];
        var first = new double[reloads];
        long bytes = 0;
        for (var i = 0; i < reloads; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.Scenes.Load(GameScenes.Arena);
            var built = Stopwatch.GetTimestamp();
            world.Step(FrameTime);
            var end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            load[i] = Stopwatch.GetElapsedTime(start, built).TotalMilliseconds;
            first[i] = Stopwatch.GetElapsedTime(built, end).TotalMilliseconds;
            Play(world, 100);
        }

        Array.Sort(load);
        Array.Sort(first);
        output.WriteLine($"warm reload of the arena ({world.Objects.Count} objects after it), median of {reloads}:");
        output.WriteLine($"  unload and build: {load[reloads / 2]:F2} ms, first frame (pools fill): {first[reloads / 2]:F2} ms, together {load[reloads / 2] + first[reloads / 2]:F2} ms");
        output.WriteLine($"  bytes/reload: {bytes / (double)reloads:F0}");

        var few = Removal(FewObjects);
        var many = Removal(ManyObjects);
        output.WriteLine($"  removing {FewObjects} objects: {few:F2} ms, {ManyObjects}: {many:F2} ms ({many / few:F2} × for twice as many; 2 is linear)");
    }

    private static void Play(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(FrameTime);
        }
    }

    /// <summary>Milliseconds to unload a scene of <paramref name="count"/> objects, half at the root and half under them.</summary>
    private static double Removal(int count)
    {
        var world = new World(1);
        world.Scenes.Register("flat", w =>
        {
            for (var i = 0; i < count / 2; i++)
            {
                var root = w.CreateObject("root");
                w.CreateObject("child", root.Transform);
            }
        });
        world.Scenes.Register("empty", static _ => { });
        world.Scenes.Load("flat");
        world.Step(FrameTime);
        var start = Stopwatch.GetTimestamp();
        world.Scenes.Load("empty");
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
