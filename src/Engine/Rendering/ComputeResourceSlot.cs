namespace Engine.Rendering;

/// <summary>A texture or buffer a kernel binds by name; written ones need random write (textures) at dispatch.</summary>
public readonly record struct ComputeResourceSlot(string Name, ComputeResourceKind Kind, bool Written);
