using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Fog.Kernels;

namespace CrowdBattle.Game.Bench;

/// <summary>
/// The fog stages at the fog manager's defaults: a 256 × 256 grid over a 128 × 128 map, a 1024 × 1024 blend texture,
/// 64 vision sources walking at 5 units a second and 20 walls of 15 blocked cells. The vision tick (vision and upscale stages) and the blend stage
/// are each printed beside a plain parallel copy of the bytes they write, timed in the same run; then the fog query
/// and the bytes every step allocates once warm.
/// </summary>
[MemoryDiagnoser]
public class FogBenchmark
{
    public const int Cells = 256;
    public const int MapSize = 128;
    public const int Sources = 64;
    public const float TickTime = 0.02f;

    /// <summary>World units a second each source walks.</summary>
    public const float WalkSpeed = 5f;

    private Rig _rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new Rig(7);
        _rig.Warm();
    }

    [Benchmark]
    public void VisionTick() => _rig.VisionTick();

    [Benchmark]
    public void Blend() => _rig.Blend();

    [Benchmark]
    public bool Query() => _rig.Query();

    [Benchmark(Baseline = true)]
    public void CopyOfTheVisionTicksBytes() => _rig.VisionCopy.Run();

    public void RunMeasured(bool smoke, TextWriter output)
    {
        var rig = new Rig(7);
        rig.Warm();
        var runs = smoke ? 60 : 1000;
        output.WriteLine($"fog stages: {Cells}×{Cells} cells, {4 * Cells}×{4 * Cells} blend texture, {Sources} vision sources walking at {WalkSpeed} units/s, {rig.BlockedCells} blocked cells, {Environment.ProcessorCount} cores");
        RunMeasure.Compare(output, "vision tick (vision + upscale)", runs, rig.VisionTick, rig.VisionCopy);
        RunMeasure.Compare(output, "blend", runs, rig.Blend, rig.BlendCopy);


        var queries = smoke ? 20_000 : 1_000_000;
        // Long enough for the runtime to compile both at full optimisation before they are timed.
        Spin(TimeSpan.FromMilliseconds(300), () => rig.Query());
        Spin(TimeSpan.FromMilliseconds(300), () => VisionHandler.INSTANCE.GetVisionPoints());
        var (perQuery, queryBytes) = RunMeasure.Measure(queries, () => rig.Query());
        output.WriteLine($"  fog query: {perQuery * 1000:F0} ns, {queryBytes / queries:F2} bytes");
        var (perRead, readBytes) = RunMeasure.Measure(queries, () => VisionHandler.INSTANCE.GetVisionPoints());
        output.WriteLine($"  vision point read ({Sources} points): {perRead * 1000:F0} ns, {readBytes / queries:F2} bytes");
        VisionHandler.INSTANCE.Dispose();
    }



    private static void Spin(TimeSpan time, Action action)
    {
        var end = DateTime.UtcNow + time;
        while (DateTime.UtcNow < end)
        {
            for (var i = 0; i < 1000; i++)
            {
                action();
            }
        }
    }

    /// <summary>The four stages wired as the fog manager wires them, on a world whose clock the blend reads.</summary>
    private sealed class Rig
    {
        private readonly World _world = new();
        private readonly FogOfWarComputeHandler _vision;
        private readonly UpscaleFogComputeHandler _upscale;
        private readonly LerpTextureComputeHandler _blend;
        private readonly FogOfWarCheckComputeHandler _query;
        private readonly Vector2[] _probes = new Vector2[256];
        private readonly Vision[] _visions = new Vision[Sources];
        private readonly Vector3[] _steps = new Vector3[Sources];
        private int _next;

        public Rig(int seed)
        {
            var random = new Random(seed);
            VisionHandler.INSTANCE.Dispose();
            var mask = new RenderTexture(Cells, Cells, 1, TextureFormat.R16) { EnableRandomWrite = true };
            mask.Create();
            for (var wall = 0; wall < 20; wall++)
            {
                var (x, y, along) = (random.Next(1, Cells - 16), random.Next(1, Cells - 16), random.Next(2) == 0);
                for (var i = 0; i < 15; i++)
                {
                    mask.SetPixel(along ? x + i : x, along ? y : y + i, Color.White);
                    BlockedCells++;
                }
            }

            for (var i = 0; i < Sources; i++)
            {
                var v = new Vision(4f + (random.NextSingle() * 8f));
                v.SetPosition(new Vector3((random.NextSingle() - 0.5f) * MapSize, 0f, (random.NextSingle() - 0.5f) * MapSize));
                VisionHandler.INSTANCE.AddVision(v);
                _visions[i] = v;
                var heading = random.NextSingle() * MathF.Tau;
                _steps[i] = new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * (WalkSpeed * TickTime);
            }

            for (var i = 0; i < _probes.Length; i++)
            {
                _probes[i] = new Vector2(random.Next(4 * Cells), random.Next(4 * Cells));
            }

            var shaders = FogShaders.CreateReferences();
            _vision = new FogOfWarComputeHandler(shaders.m_FogOfWarComputeShader!, Cells, Cells, MapSize, MapSize, Vector3.Zero, mask);
            _upscale = new UpscaleFogComputeHandler(shaders.m_UpscaleComputeShader!, Cells, Cells);
            _blend = new LerpTextureComputeHandler(shaders.m_LerpComputeShader!, 4 * Cells, 4 * Cells, 3f, false, _world);
            _query = new FogOfWarCheckComputeHandler(shaders.m_FogOfWarCheckComputeShader!);
            _vision.Initialize();
            _upscale.Initialize();
            _blend.Initialize();
            _query.Initialize();
            VisionCopy = new ParallelCopy((Cells * Cells * 4) + (16 * Cells * Cells * 4));
            BlendCopy = new ParallelCopy(16 * Cells * Cells * 8);
        }

        public int BlockedCells { get; }

        public ParallelCopy VisionCopy { get; }

        public ParallelCopy BlendCopy { get; }

        public void VisionTick()
        {
            // Every source walks, turning back at the map's edge, so each tick sees a new picture.
            for (var i = 0; i < Sources; i++)
            {
                var p = _visions[i].m_Position + _steps[i];
                if (MathF.Abs(p.X) > MapSize / 2f || MathF.Abs(p.Z) > MapSize / 2f)
                {
                    _steps[i] = -_steps[i];
                    p = _visions[i].m_Position + _steps[i];
                }

                _visions[i].SetPosition(p);
            }

            _upscale.SetFogOfWarInput(_vision.Run()!);
            _upscale.Run();
        }

        public void Blend()
        {
            // The clock moves one tick per blend, so every run blends (a run at the same clock reading does nothing).
            _world.Step(TickTime);
            _blend.SetLerpInput(_upscale.m_FogOfWarUpscaledTexture!);
            _query.SetFogOfWarFinalTexture(_blend.Run()!);
        }

        public bool Query() => _query.IsInFog(_probes[_next++ & 255]);

        public void Warm()
        {
            for (var i = 0; i < 300; i++)
            {
                VisionTick();
                Blend();
                Query();
                VisionCopy.Run();
                BlendCopy.Run();
            }
        }
    }
}
