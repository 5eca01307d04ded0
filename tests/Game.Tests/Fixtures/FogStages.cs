using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Fog.Kernels;

namespace CrowdBattle.Game.Tests.Fixtures;

/// <summary>
/// The four fog stages on the real kernels, chained as the fog manager chains them: a square map of
/// <c>cells</c> × <c>cells</c> cells of one world unit centred on the origin, a blocking mask the test writes
/// into, and a clock the test sets.
/// </summary>
public sealed class FogStages
{
    public FogStages(int cells = 32, bool disappear = false, float speed = 3f, int mapSize = -1, int parallelism = 0)
    {
        Shaders = FogShaders.CreateReferences();
        if (parallelism > 0)
        {
            Shaders.m_FogOfWarComputeShader!.MaxParallelism = parallelism;
            Shaders.m_UpscaleComputeShader!.MaxParallelism = parallelism;
            Shaders.m_LerpComputeShader!.MaxParallelism = parallelism;
        }

        var map = mapSize > 0 ? mapSize : cells;
        Mask = new RenderTexture(cells, cells, 1, TextureFormat.R16) { EnableRandomWrite = true };
        Mask.Create();
        Vision = new FogOfWarComputeHandler(Shaders.m_FogOfWarComputeShader!, cells, cells, map, map, Vector3.Zero, Mask);
        Upscale = new UpscaleFogComputeHandler(Shaders.m_UpscaleComputeShader!, cells, cells);
        Blend = new LerpTextureComputeHandler(Shaders.m_LerpComputeShader!, 4 * cells, 4 * cells, speed, disappear, Clock);
        Query = new FogOfWarCheckComputeHandler(Shaders.m_FogOfWarCheckComputeShader!);
        Vision.Initialize();
        Upscale.Initialize();
        Blend.Initialize();
        Query.Initialize();
    }

    public World Clock { get; } = new();

    public ShaderReferencesAsset Shaders { get; }

    public RenderTexture Mask { get; }

    public FogOfWarComputeHandler Vision { get; }

    public UpscaleFogComputeHandler Upscale { get; }

    public LerpTextureComputeHandler Blend { get; }

    public FogOfWarCheckComputeHandler Query { get; }

    public void Block(int x, int y) => Mask.SetPixel(x, y, Color.White);

    /// <summary>Vision then upscale, as the vision tick runs them; the upscaled texture.</summary>
    public RenderTexture Tick()
    {
        Upscale.SetFogOfWarInput(Vision.Run()!);
        return Upscale.Run()!;
    }

    /// <summary>Advances the clock by <paramref name="seconds"/> in one frame, then runs the blend stage on the last upscaled texture.</summary>
    public RenderTexture BlendAfter(float seconds)
    {
        Clock.Step(seconds);
        Blend.SetLerpInput(Upscale.m_FogOfWarUpscaledTexture!);
        var final = Blend.Run()!;
        Query.SetFogOfWarFinalTexture(final);
        return final;
    }

    /// <summary>Whether the vision texture shows cell (x, y) seen.</summary>
    public bool Seen(int x, int y) => Vision.m_FogOfWarRenderTexture!.Load(x, y) == FogEncoding.Seen;
}
