namespace Engine.Rendering;

/// <summary>Draws a primitive mesh with its object's world transform, lit, in its material's colour and texture.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshKind Mesh { get; set; } = MeshKind.Box;
}
