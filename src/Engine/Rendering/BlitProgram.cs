namespace Engine.Rendering;

/// <summary>
/// The CPU form of a shader used for blits: reads <paramref name="source"/> and writes every pixel of
/// <paramref name="destination"/>, with the material's values as its parameters. <paramref name="graphics"/> is the
/// drawing state of the world that blits.
/// </summary>
public delegate void BlitProgram(Graphics graphics, Texture source, RenderTexture destination, Material material);
