using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Navigation;

namespace Engine.Bench;

/// <summary>Path and nearest-point queries on the arena (half-size 214 with a few obstacles).</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks : ISmokeRun
{
    private readonly NavMeshPath _path = new();
    private NavMesh _mesh = null!;

    [GlobalSetup]
    public void Setup() => _mesh = BenchArena.Mesh();

    /// <summary>Corner to corner, past the middle wall and the rock.</summary>
    [Benchmark]
    public int PathAcrossArena()
    {
        _mesh.CalculatePath(new Vector3(-5f, 0f, -205f), new Vector3(150f, 0f, 205f), NavMesh.AllAreas, _path);
        return _path.CornerCount;
    }

    /// <summary>A point above an obstacle, whose nearest walkable point is on the obstacle's rim.</summary>
    [Benchmark]
    public float SampleNearArena()
    {
        _mesh.SamplePosition(new Vector3(120f, 3f, 130f), out var hit, 20f, NavMesh.AllAreas);
        return hit.Distance;
    }

    [Benchmark]
    public int BuildArena() => BenchArena.Mesh().TriangleCount;

    public void RunMeasured(bool smoke, TextWriter output)
    {
        Setup();
        var count = smoke ? 10_000 : 200_000;
        QueryMeasure.Run(output, $"navigation, path across the arena ({_mesh.TriangleCount} triangles)", count, () => PathAcrossArena());
        QueryMeasure.Run(output, "navigation, nearest point", count, () => SampleNearArena());
    }

}
