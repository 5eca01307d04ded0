namespace Engine.Rendering;

/// <summary>
/// One kernel of a <see cref="ComputeShader"/>, written as the CPU form of a GPU kernel: it declares its thread-group
/// size and the textures and buffers it binds, reads its bindings once per dispatch in <see cref="Begin"/>, and then
/// runs thread groups in <see cref="RunGroup"/>, several at once on different threads. A group may write only the
/// texels and elements its own threads own, and must keep no state between groups outside its group-shared memory,
/// so that the result never depends on how many cores run the groups or in which order.
/// </summary>
public abstract class ComputeKernel
{
    private readonly List<ComputeResourceSlot> _slots = [];

    protected ComputeKernel(string name, int threadsX, int threadsY, int threadsZ = 1, int groupSharedBytes = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(threadsX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(threadsY);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(threadsZ);
        ArgumentOutOfRangeException.ThrowIfNegative(groupSharedBytes);
        Name = name;
        ThreadsX = threadsX;
        ThreadsY = threadsY;
        ThreadsZ = threadsZ;
        GroupSharedBytes = groupSharedBytes;
    }

    public string Name { get; }

    /// <summary>Threads of one group along x; a texture kernel's group covers ThreadsX × ThreadsY texels.</summary>
    public int ThreadsX { get; }

    public int ThreadsY { get; }

    public int ThreadsZ { get; }

    /// <summary>Bytes of scratch memory each running group gets, as a GPU's group-shared memory; its content starts undefined.</summary>
    public int GroupSharedBytes { get; }

    /// <summary>The textures and buffers the kernel binds, in the order declared.</summary>
    public IReadOnlyList<ComputeResourceSlot> Slots => _slots;

    /// <summary>Declares a texture the kernel binds by name; the result is its slot.</summary>
    protected int DeclareTexture(string name, bool written) => Declare(name, ComputeResourceKind.Texture, written);

    /// <summary>Declares a buffer the kernel binds by name; the result is its slot.</summary>
    protected int DeclareBuffer(string name, bool written) => Declare(name, ComputeResourceKind.Buffer, written);

    /// <summary>Called on the dispatching thread before any group runs: read the bindings and parameters here.</summary>
    protected abstract void Begin(ComputeBindings bindings);

    /// <summary>Runs every thread of one group; called concurrently for different groups.</summary>
    protected abstract void RunGroup(in ComputeGroup group);

    internal void BeginDispatch(ComputeBindings bindings) => Begin(bindings);

    internal void Run(in ComputeGroup group) => RunGroup(group);

    // A kernel keeps per-dispatch state from Begin, so it belongs to one shader.
    internal ComputeShader? Owner { get; set; }

    internal int FindSlot(string name, ComputeResourceKind kind)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Kind == kind && string.Equals(_slots[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private int Declare(string name, ComputeResourceKind kind, bool written)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var s in _slots)
        {
            if (string.Equals(s.Name, name, StringComparison.Ordinal))
            {
                throw new ArgumentException($"Kernel {Name} declares {name} twice.", nameof(name));
            }
        }

        _slots.Add(new ComputeResourceSlot(name, kind, written));
        return _slots.Count - 1;
    }

    public override string ToString() => Name;
}
