namespace Engine.Rendering;

/// <summary>Pixel formats of textures and render textures; each keeps its stated precision on the CPU.</summary>
public enum TextureFormat
{
    /// <summary>Four 8-bit unsigned normalised channels (red, green, blue, alpha).</summary>
    Rgba32 = 0,

    /// <summary>Four 16-bit unsigned normalised channels.</summary>
    Rgba64 = 1,

    /// <summary>One 16-bit unsigned normalised channel (red); reads back as (r, 0, 0, 1).</summary>
    R16 = 2,
}
