using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Fog.Kernels;

namespace CrowdBattle.Game.Bench;

/// <summary>
/// The fog manager at its defaults (a 256 × 256 grid over a 128 × 128 map, a 1024 × 1024 final fog texture) with a
/// fog plane, 64 vision sources walking at 5 units a second, 20 walls that block vision and 10 objects hidden in fog. The blend tick (blend, a
/// blur of 2 iterations, publication) and the vision tick are each printed beside a plain parallel copy of the
/// bytes of the textures they write, timed in the same run; then registering and moving one blocker, the fog query,
/// and the bytes a whole frame allocates once warm.
/// </summary>
[MemoryDiagnoser]
public class FogManagerBenchmark
{
    public const int Sources = 64;
    public const int Walls = 20;
    public const int Hidden = 10;
    public const float FrameTime = 0.02f;
    public const float WalkSpeed = 5f;

    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(11);
        _scene.Warm(300);
    }

    [Benchmark]
    public void BlendTick() => _scene.BlendTick();

    [Benchmark]
    public void VisionTick() => _scene.Manager.UpdateFogOfWar();

    [Benchmark]
    public void MoveBlocker() => _scene.MoveBlocker();

    [Benchmark]
    public bool Query() => _scene.Query();

    [Benchmark(Baseline = true)]
    public void CopyOfTheFinalTexture() => _scene.BlendCopy.Run();

    public void RunMeasured(bool smoke, TextWriter output)
    {
        var scene = new Scene(11);
        scene.Warm(smoke ? 60 : 300);
        var m = scene.Manager;
        var runs = smoke ? 20 : 500;
        output.WriteLine($"fog manager: {m.m_Resolution}×{m.m_ResolutionHeight} cells, {m.m_BlurRenderTexture!.Width}×{m.m_BlurRenderTexture.Height} final texture, {Sources} vision sources walking at {WalkSpeed} units/s, {Walls} blockers ({scene.BlockedCells} cells), {Hidden} fog-hiding objects, {Environment.ProcessorCount} cores");
        RunMeasure.Compare(output, "blend tick (blend, blur of 2, publication)", runs, scene.BlendTick, scene.BlendCopy, scene.WalkAndSee);
        RunMeasure.Compare(output, "vision tick (vision, upscale)", runs, m.UpdateFogOfWar, scene.VisionCopy, scene.Walk);

        var (register, _) = RunMeasure.Measure(runs, scene.RegisterBlocker);
        var (move, _) = RunMeasure.Measure(runs, scene.MoveBlocker);
        output.WriteLine($"  register one blocker: {register:F1} us; move one blocker: {move:F1} us");

        var queries = smoke ? 20_000 : 1_000_000;
        var (query, queryBytes) = RunMeasure.Measure(queries, () => scene.Query());
        output.WriteLine($"  IsPositionInFog: {query * 1000:F0} ns, {queryBytes / queries:F2} bytes");

        var pool = m.World.Graphics.TemporaryPool;
        var lent = pool.CreatedCount;
        var frames = smoke ? 50 : 1000;
        var (frame, frameBytes) = RunMeasure.Measure(frames, scene.Step);
        output.WriteLine($"  whole frame: {frame:F1} us, {frameBytes / frames:F2} bytes; temporary textures made while measuring: {pool.CreatedCount - lent}");
        scene.Dispose();
    }



    /// <summary>The manager and what it serves, built as a scene builds them.</summary>
    private sealed class Scene : IDisposable
    {
        private readonly World _world = new(5);
        private readonly List<BoxCollider> _walls = [];
        private readonly List<VisionComponent> _eyes = [];
        private readonly List<Vector3> _steps = [];
        private readonly Vector3[] _probes = new Vector3[256];
        private readonly BoxCollider _extra;
        private int _next;
        private int _moves;

        public Scene(int seed)
        {
            var random = new Random(seed);
            VisionHandler.INSTANCE.Dispose();
            FogOfWarManager.INSTANCE = null;
            using (_world.Build())
            {
                var plane = _world.CreateObject("Fog plane");
                plane.Transform.Position = new Vector3(0f, 3f, 0f);
                plane.Transform.LocalScale = new Vector3(12.8f, 1f, 12.8f);
                var look = plane.AddComponent<MeshRenderer>();
                look.Mesh = MeshKind.Plane;
                look.SharedMaterial = new Material(_world.Shaders.Find(Shader.AlphaMask)!, "Fog");
                Manager = _world.CreateObject("Fog").AddComponent<FogOfWarManager>();
                Manager.m_ShaderReferencesObject = FogShaders.CreateReferences();
                Manager.m_FogPlane = plane.Transform;

                for (var i = 0; i < Sources; i++)
                {
                    var eye = _world.CreateObject("Eye");
                    eye.Transform.Position = Anywhere(random);
                    var vision = eye.AddComponent<VisionComponent>();
                    vision.m_VisionRange = 4f + (random.NextSingle() * 8f);
                    _eyes.Add(vision);
                    var heading = random.NextSingle() * MathF.Tau;
                    _steps.Add(new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * (WalkSpeed * FrameTime));
                }

                for (var i = 0; i < Walls; i++)
                {
                    _walls.Add(Wall(Anywhere(random), random.NextSingle() * 180f, blocker: true));
                }

                for (var i = 0; i < Hidden; i++)
                {
                    var enemy = _world.CreateObject("Enemy");
                    enemy.Transform.Position = Anywhere(random);
                    var figure = _world.CreateObject("Figure", enemy.Transform).AddComponent<MeshRenderer>();
                    enemy.AddComponent<FogHideComponent>().m_RenderersToHide = [figure];
                }

                _extra = Wall(Anywhere(random), 30f, blocker: false);
            }

            for (var i = 0; i < _probes.Length; i++)
            {
                _probes[i] = Anywhere(random);
            }

            var final = Manager.m_BlurRenderTexture!;
            BlendCopy = new ParallelCopy(final.Width * final.Height * 8);
            VisionCopy = new ParallelCopy((Manager.m_Resolution * Manager.m_ResolutionHeight * 4) + (final.Width * final.Height * 4));
        }

        public FogOfWarManager Manager { get; }

        public ParallelCopy BlendCopy { get; }

        public ParallelCopy VisionCopy { get; }

        public int BlockedCells
        {
            get
            {
                var cells = 0;
                foreach (var (_, list) in Manager.m_VisionBlockers)
                {
                    cells += list.Count;
                }

                return cells;
            }
        }

        public void Warm(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Step();
                BlendCopy.Run();
                VisionCopy.Run();
                Query();
                MoveBlocker();
            }
        }

        public void Step()
        {
            Walk();
            _world.Step(FrameTime);
        }

        /// <summary>Every source takes one frame's step, turning back at the edge of the map.</summary>
        public void Walk()
        {
            for (var i = 0; i < _eyes.Count; i++)
            {
                var t = _eyes[i].Transform;
                var p = t.Position + _steps[i];
                if (MathF.Abs(p.X) > 60f || MathF.Abs(p.Z) > 60f)
                {
                    _steps[i] = -_steps[i];
                    p = t.Position + _steps[i];
                }

                t.Position = p;
                // The vision follows its object at the component's next frame; the ticks measured alone need it now.
                _eyes[i].m_Vision?.SetPosition(p);
            }
        }

        /// <summary>Untimed before a blend tick: the sources walk and a vision tick sees them, so there is fog to blend.</summary>
        public void WalkAndSee()
        {
            Walk();
            Manager.UpdateFogOfWar();
        }

        /// <summary>A blend tick that has one tick's time to blend, as at the timer's period.</summary>
        public void BlendTick()
        {
            var blend = Manager.m_LerpComputeShaderHandler!;
            blend.m_LastTime = _world.Time.TimeSinceStart - FrameTime;
            Manager.LerpTexture();
        }

        public void RegisterBlocker()
        {
            Manager.SetVisionBlocker(_extra);
            Manager.RemoveVisionBlocker(_extra);
        }

        /// <summary>One wall steps back and forth by a cell and registers again.</summary>
        public void MoveBlocker()
        {
            var wall = _walls[0];
            wall.Transform.Position += new Vector3((_moves++ & 1) == 0 ? 0.5f : -0.5f, 0f, 0f);
            Manager.SetVisionBlocker(wall);
        }

        public bool Query() => Manager.IsPositionInFog(_probes[_next++ & 255]);

        public void Dispose()
        {
            _world.Destroy(Manager.SceneObject);
            _world.Step(FrameTime);
            VisionHandler.INSTANCE.Dispose();
        }

        private BoxCollider Wall(Vector3 at, float yaw, bool blocker)
        {
            var wall = _world.CreateObject("Wall");
            wall.Transform.SetPositionAndRotation(at + new Vector3(0f, 1.25f, 0f), Rotations.Euler(0f, yaw, 0f));
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(6f, 2.5f, 1f);
            if (blocker)
            {
                wall.AddComponent<VisionBlockComponent>();
            }

            return box;
        }

        private static Vector3 Anywhere(Random random) =>
            new((random.NextSingle() - 0.5f) * 120f, 0f, (random.NextSingle() - 0.5f) * 120f);
    }
}
