using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A texture that draws and kernels write into. Its pixels live on the CPU; kernels may write single pixels
/// only when <see cref="EnableRandomWrite"/> was set before <see cref="Create"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.Rgba32, string name = "RenderTexture")
        : base(width, height, format, name)
    {
        DepthBits = depthBits;
    }

    /// <summary>Bits of the depth buffer asked for (0 for none); depth holds no content on the CPU.</summary>
    public int DepthBits { get; }

    /// <summary>Lets kernels write single pixels; takes effect at <see cref="Create"/>.</summary>
    public bool EnableRandomWrite { get; set; }

    public bool IsCreated { get; private set; }

    /// <summary>Whether the created texture accepts single-pixel writes.</summary>
    public bool RandomWriteReady { get; private set; }

    /// <summary>Makes the texture ready for use at once.</summary>
    public bool Create()
    {
        IsCreated = true;
        RandomWriteReady = EnableRandomWrite;
        return true;
    }

    public void Release()
    {
        IsCreated = false;
        RandomWriteReady = false;
    }

    /// <summary>A kernel's write of one pixel; outside the texture nothing happens.</summary>
    /// <exception cref="InvalidOperationException">The texture was not created with random write.</exception>
    public void SetPixel(int x, int y, Color color)
    {
        EnsureRandomWrite();
        WritePixel(x, y, color);
        MarkChanged();
    }

    /// <summary>
    /// A kernel's texel store, each channel rounded to the format's precision; outside the texture the write is
    /// dropped, as a GPU drops it. The dispatch marks the texture changed once it ends.
    /// </summary>
    /// <exception cref="InvalidOperationException">The texture was not created with random write.</exception>
    public void Store(int x, int y, Vector4 value)
    {
        EnsureRandomWrite();
        WritePixel(x, y, new Color(value.X, value.Y, value.Z, value.W));
    }

    /// <summary>The 8-bit content of an <see cref="TextureFormat.Rgba32"/> texture for a kernel to write.</summary>
    /// <exception cref="InvalidOperationException">Another format, or not created with random write.</exception>
    public Span<byte> GetWritableBytes()
    {
        EnsureRandomWrite();
        _ = GetRawBytes();
        return PixelBytes;
    }

    /// <summary>The 16-bit content of an <see cref="TextureFormat.Rgba64"/> or <see cref="TextureFormat.R16"/> texture for a kernel to write.</summary>
    /// <exception cref="InvalidOperationException">8-bit texels, or not created with random write.</exception>
    public Span<ushort> GetWritableShorts()
    {
        EnsureRandomWrite();
        _ = GetRawShorts();
        return PixelShorts;
    }

    private void EnsureRandomWrite()
    {
        if (!RandomWriteReady)
        {
            throw new InvalidOperationException($"{Name} was not created with random write enabled.");
        }
    }
}
