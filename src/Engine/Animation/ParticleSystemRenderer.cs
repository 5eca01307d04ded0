using Engine.Rendering;

namespace Engine.Animation;

/// <summary>Draws the particles of the particle system on its object with its material (colour times each particle's colour, and texture).</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
}
