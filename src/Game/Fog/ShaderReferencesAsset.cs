using Engine.Rendering;

namespace CrowdBattle.Game.Fog;

/// <summary>Designer data naming the compute shaders of the four fog stages; the fog manager passes each to its stage.</summary>
public sealed class ShaderReferencesAsset
{
    /// <summary>Holds kernel "CSFogOfWar" (vision stage).</summary>
    public ComputeShader? m_FogOfWarComputeShader;

    /// <summary>Holds kernel "CSUpscale" (upscale stage).</summary>
    public ComputeShader? m_UpscaleComputeShader;

    /// <summary>Holds kernel "CSLerp" (blend stage).</summary>
    public ComputeShader? m_LerpComputeShader;

    /// <summary>Holds kernel "CSFogCheck" (query stage).</summary>
    public ComputeShader? m_FogOfWarCheckComputeShader;
}
