using System.Numerics;
using Engine.Rendering;

namespace CrowdBattle.Game.Fog;

/// <summary>The query stage: whether one texel of the final fog texture counts as fog, read back through a one-cell buffer.</summary>
public sealed class FogOfWarCheckComputeHandler : ComputeShaderHandler
{
    public int m_KernelHandle;
    public ComputeBuffer? m_ComputeBuffer;

    // Kept so that a query allocates nothing.
    private readonly blittableboolean[] m_ReadBack = new blittableboolean[1];

    public FogOfWarCheckComputeHandler(ComputeShader computeShader)
        : base(computeShader)
    {
    }

    public override void Initialize()
    {
        m_KernelHandle = m_ComputeShader.FindKernel("CSFogCheck");
        m_ComputeBuffer = new ComputeBuffer(1, 4);
        m_ReadBack[0] = new blittableboolean(false);
        m_ComputeBuffer.SetData(m_ReadBack);
    }

    /// <summary>The final fog texture that the next queries read.</summary>
    public void SetFogOfWarFinalTexture(RenderTexture input) => m_ComputeShader.SetTexture(m_KernelHandle, "Input", input);

    /// <summary>Whether the texel at those coordinates of the final fog texture counts as fog; waits for the result.</summary>
    public bool IsInFog(Vector2 TexturePosition)
    {
        m_ComputeShader.SetVector("TexPosition", new Vector4(TexturePosition.X, TexturePosition.Y, 0f, 0f));
        m_ComputeShader.SetBuffer(m_KernelHandle, "Result", m_ComputeBuffer!);
        m_ComputeShader.Dispatch(m_KernelHandle, 1, 1, 1);
        m_ComputeBuffer!.GetData(m_ReadBack);
        return m_ReadBack[0];
    }

    /// <summary>Queries run through <see cref="IsInFog"/>; a run does nothing.</summary>
    public override RenderTexture? Run() => null;

    public override void Dispose() => m_ComputeBuffer?.Release();
}
