namespace Engine.Rendering;

/// <summary>What a kernel's resource slot holds.</summary>
public enum ComputeResourceKind
{
    Texture = 0,
    Buffer = 1,
}
