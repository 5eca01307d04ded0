using Engine.Rendering;

namespace CrowdBattle.Game.Fog;

/// <summary>
/// A fog stage: a plain object that owns one kernel of one compute shader and the textures or buffer that kernel
/// writes. Built, initialised once, run any number of times, disposed once.
/// </summary>
public abstract class ComputeShaderHandler
{
    /// <summary>The program holding the stage's kernel.</summary>
    public readonly ComputeShader m_ComputeShader;

    protected ComputeShaderHandler(ComputeShader computeShader)
    {
        m_ComputeShader = computeShader;
    }

    /// <summary>The stage's work; its output texture, always the same object for a stage.</summary>
    public abstract RenderTexture? Run();

    public abstract void Initialize();

    public abstract void Dispose();

    /// <summary>A render texture made on the device at once, writable by kernels unless asked otherwise.</summary>
    protected static RenderTexture CreateRenderTexture(int width, int height, bool enablerandomwrite = true, TextureFormat format = TextureFormat.Rgba32)
    {
        var texture = new RenderTexture(width, height, 1, format) { EnableRandomWrite = enablerandomwrite };
        _ = texture.Create();
        return texture;
    }
}
