using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What a kernel sees at the start of a dispatch: the textures and buffers bound to it and the parameters set on
/// its shader. A parameter never set reads as zero, as an unwritten constant does on a GPU.
/// </summary>
public sealed class ComputeBindings
{
    private readonly ComputeShader _shader;
    private readonly object?[] _resources;

    internal ComputeBindings(ComputeShader shader, ComputeKernel kernel)
    {
        _shader = shader;
        Kernel = kernel;
        _resources = new object?[kernel.Slots.Count];
    }

    public ComputeKernel Kernel { get; }

    /// <summary>The thread-group counts of the dispatch that is beginning.</summary>
    public (int X, int Y, int Z) Groups { get; internal set; }

    /// <summary>The texture bound to a slot; every slot is bound once a dispatch has begun.</summary>
    public Texture GetTexture(int slot) => (Texture)_resources[slot]!;

    /// <summary>The buffer bound to a slot.</summary>
    public ComputeBuffer GetBuffer(int slot) => (ComputeBuffer)_resources[slot]!;

    public int GetInt(string name) => _shader.GetInt(name);

    public float GetFloat(string name) => _shader.GetFloat(name);

    public bool GetBool(string name) => _shader.GetBool(name);

    public Vector4 GetVector(string name) => _shader.GetVector(name);

    internal object? this[int slot]
    {
        get => _resources[slot];
        set => _resources[slot] = value;
    }

    internal int SlotCount => _resources.Length;
}
