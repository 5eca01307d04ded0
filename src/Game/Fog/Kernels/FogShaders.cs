using Engine.Rendering;

namespace CrowdBattle.Game.Fog.Kernels;

/// <summary>The four fog compute shaders, one kernel each, as a scene names them in its shader references.</summary>
public static class FogShaders
{
    public static ShaderReferencesAsset CreateReferences() => new()
    {
        m_FogOfWarComputeShader = new ComputeShader("FogOfWar", new FogOfWarKernel()),
        m_UpscaleComputeShader = new ComputeShader("UpscaleFog", new UpscaleKernel()),
        m_LerpComputeShader = new ComputeShader("LerpTexture", new LerpKernel()),
        m_FogOfWarCheckComputeShader = new ComputeShader("FogOfWarCheck", new FogCheckKernel()),
    };
}
