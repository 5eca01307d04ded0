using Engine.Core;
using Engine.Rendering;

namespace CrowdBattle.Game.Fog;

/// <summary>
/// The blend stage: its blend texture moves towards the upscaled texture at a pace set by the game time since
/// its previous run. The blend texture starts as full fog and carries over from run to run.
/// </summary>
public sealed class LerpTextureComputeHandler : ComputeShaderHandler
{
    public RenderTexture? m_FogOfWarFinalTexture;
    public int m_KernelHandle;
    public readonly int m_Width;
    public readonly int m_Height;
    public readonly float m_LerpSpeed;
    public readonly bool m_DissapearVision;

    /// <summary>Game-clock seconds at the end of the previous run; 0 at construction.</summary>
    public float m_LastTime;

    // The game clock: scaled seconds since start, one value for the whole frame.
    private readonly Time m_Clock;

    // Where the blend texture is first cleared.
    private readonly Graphics m_Graphics;

    /// <summary>A blend stage of <paramref name="world"/>, on its game clock and its drawing state.</summary>
    public LerpTextureComputeHandler(ComputeShader computeShader, int width, int height, float lerpspeed, bool dissapearvision, World world)
        : base(computeShader)
    {
        m_Width = width;
        m_Height = height;
        m_LerpSpeed = lerpspeed;
        m_DissapearVision = dissapearvision;
        m_Clock = world.Time;
        m_Graphics = world.Graphics;
        m_LastTime = 0f;
    }

    public override void Initialize()
    {
        m_KernelHandle = m_ComputeShader.FindKernel("CSLerp");
        m_FogOfWarFinalTexture = CreateRenderTexture(m_Width, m_Height, true, TextureFormat.Rgba64);
        m_Graphics.SetRenderTarget(m_FogOfWarFinalTexture);
        m_Graphics.Clear(true, true, new Color(0f, 0f, 0f, 1f));
        m_Graphics.SetRenderTarget(null);
        m_ComputeShader.SetTexture(m_KernelHandle, "Result", m_FogOfWarFinalTexture);
    }

    /// <summary>The upscaled texture to blend towards at the next runs.</summary>
    public void SetLerpInput(RenderTexture input) => m_ComputeShader.SetTexture(m_KernelHandle, "Input", input);

    public override RenderTexture? Run()
    {
        m_ComputeShader.SetFloat("DeltaTime", m_LerpSpeed * (m_Clock.TimeSinceStart - m_LastTime));
        m_ComputeShader.SetBool("DissapearVision", m_DissapearVision);
        m_ComputeShader.Dispatch(m_KernelHandle, m_Width / 8, m_Height / 8, 1);
        m_LastTime = m_Clock.TimeSinceStart;
        return m_FogOfWarFinalTexture;
    }

    public override void Dispose()
    {
    }
}
