using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;

namespace Engine.Bench;

/// <summary>Sphere overlaps and ray casts among 2,000 colliders spread over an arena, as units in crowds are.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks : ISmokeRun
{
    private const int ColliderCount = 2000;
    private readonly Collider[] _buffer = new Collider[256];
    private readonly List<Collider> _list = new(512);
    private readonly List<Transform> _moving = [];
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private Vector3[] _centers = null!;
    private int _next;
    private int _moves;

    /// <summary>Half the side of the square the colliders are spread over: 200 is a whole arena, 50 a crowded one.</summary>
    [Params(200f, 50f)]
    public float HalfSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var random = new Random(1);
        for (var i = 0; i < ColliderCount; i++)
        {
            var obj = _world.CreateObject("unit");
            obj.Layer = 9 + (i % 2);
            obj.Transform.Position = new Vector3(Next(random, -HalfSize, HalfSize), 0f, Next(random, -HalfSize, HalfSize));
            switch (i % 3)
            {
                case 0:
                    obj.AddComponent<SphereCollider>();
                    break;
                case 1:
                    obj.AddComponent<CapsuleCollider>();
                    break;
                default:
                    obj.AddComponent<BoxCollider>();
                    break;
            }

            _moving.Add(obj.Transform);
        }

        _physics = PhysicsWorld.For(_world);
        _centers = new Vector3[64];
        for (var i = 0; i < _centers.Length; i++)
        {
            _centers[i] = new Vector3(Next(random, -HalfSize, HalfSize), 0f, Next(random, -HalfSize, HalfSize));
        }

        _physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, _buffer);
    }

    /// <summary>One query of radius 10 (about 4 colliders found over the arena, 60 when crowded).</summary>
    [Benchmark]
    public int OverlapSphere_r10() => _physics.OverlapSphereNonAlloc(NextCenter(), 10f, _buffer, 1 << 9);

    /// <summary>One query of radius 25 into a list (about 25 found over the arena, 200 or more when crowded).</summary>
    [Benchmark]
    public int OverlapSphere_r25_list() => _physics.OverlapSphere(NextCenter(), 25f, _list, (1 << 9) | (1 << 10));

    /// <summary>A 100-unit ray across the arena.</summary>
    [Benchmark]
    public bool Raycast_100() => _physics.Raycast(new Ray(NextCenter(), new Vector3(1f, 0f, 0.3f)), out _, 100f, 1 << 9);

    /// <summary>A frame's refresh: every collider moves a little, then one query re-reads them all.</summary>
    [Benchmark]
    public int MoveAll_then_query()
    {
        // Back and forth, so the colliders stay in the cells they know.
        var step = (_moves++ & 1) == 0 ? 0.2f : -0.2f;
        foreach (var t in _moving)
        {
            t.Position += new Vector3(step, 0f, 0f);
        }

        return _physics.OverlapSphereNonAlloc(NextCenter(), 10f, _buffer);
    }

    public void RunMeasured(bool smoke, TextWriter output)
    {
        foreach (var half in new[] { 200f, 50f })
        {
            HalfSize = half;
            _moving.Clear();
            Setup();
            var count = smoke ? 20_000 : 400_000;
            var where = half >= 200f ? "spread over the arena" : "crowded";
            QueryMeasure.Run(output, $"physics, sphere overlap r 10 among {ColliderCount} colliders {where}", count, () => OverlapSphere_r10(), "run", "runs");
            QueryMeasure.Run(output, $"physics, sphere overlap r 25 into a list, {where}", count, () => OverlapSphere_r25_list(), "run", "runs");
            QueryMeasure.Run(output, $"physics, 100-unit ray, {where}", count, () => Raycast_100(), "run", "runs");
            QueryMeasure.Run(output, $"physics, all {ColliderCount} colliders moved then one query, {where}", count / 100, () => MoveAll_then_query(), "run", "runs");
        }
    }


    private Vector3 NextCenter() => _centers[_next++ & 63];

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
