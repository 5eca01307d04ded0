using Engine.Rendering;

namespace Engine.Core;

// The tables and drawing state each world keeps for itself, so that worlds side by side share nothing.
public sealed partial class World
{
    /// <summary>The names of this world's layers.</summary>
    public Layers Layers { get; } = new();

    /// <summary>The shaders this world knows by name.</summary>
    public ShaderTable Shaders { get; } = new();

    /// <summary>Drawing between this world's textures: the active render target, blits and the temporary textures.</summary>
    public Graphics Graphics { get; } = new();
}
