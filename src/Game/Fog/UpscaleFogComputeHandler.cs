/*
 * Enlarges the vision texture with a compute kernel into a texture this stage creates itself.
 * Initialize has to run first, because it finds the kernel that SetFogOfWarInput and Run address;
 * after that each Run dispatches the kernel and returns the same texture object.
 */
using Engine.Rendering;

namespace CrowdBattle.Game.Fog;

/// <summary>The upscale stage: the vision texture enlarged four times along each side.</summary>
public sealed class UpscaleFogComputeHandler : ComputeShaderHandler
{
    public int m_KernelHandle;
    public readonly int m_Width;
    public readonly int m_Height;
    public RenderTexture? m_FogOfWarUpscaledTexture;

    public UpscaleFogComputeHandler(ComputeShader computeShader, int width, int height)
        : base(computeShader)
    {
        m_Width = width;
        m_Height = height;
    }

    public override void Initialize()
    {
        m_FogOfWarUpscaledTexture = CreateRenderTexture(4 * m_Width, 4 * m_Height, true, TextureFormat.Rgba32);
        m_KernelHandle = m_ComputeShader.FindKernel("CSUpscale");
        m_ComputeShader.SetTexture(m_KernelHandle, "Result", m_FogOfWarUpscaledTexture);
        m_ComputeShader.SetInt("ResolutionX", m_Width);
        m_ComputeShader.SetInt("ResolutionY", m_Height);
    }

    /// <summary>The vision texture to enlarge at the next runs.</summary>
    public void SetFogOfWarInput(RenderTexture input) => m_ComputeShader.SetTexture(m_KernelHandle, "Input", input);

    public override RenderTexture? Run()
    {
        // Integer arithmetic from left to right: a width of 128 gives 512 / 8 = 64 groups. A
        // remainder is dropped, so 5 gives 20 / 8 = 2.
        m_ComputeShader.Dispatch(m_KernelHandle, 4 * m_Width / 8, 4 * m_Height / 8, 1);
        return m_FogOfWarUpscaledTexture;
    }

    public override void Dispose()
    {
    }
}
