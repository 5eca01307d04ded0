using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A compute program run on the CPU with a GPU's rules: kernels are found by name, textures and buffers are bound
/// to one kernel, numbers, vectors and booleans are set on the whole shader, and a dispatch runs exactly the thread
/// groups asked for (in parallel on the machine's cores) and has finished when it returns, so a read-back after it
/// sees its result.
/// </summary>
public sealed class ComputeShader
{
    private readonly ComputeKernel[] _kernels;
    private readonly ComputeBindings[] _bindings;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly ComputeDispatcher _dispatcher = new();
    private int _maxParallelism = Environment.ProcessorCount;

    /// <exception cref="ArgumentException">Two kernels share a name, or a kernel belongs to another shader.</exception>
    public ComputeShader(string name, params ComputeKernel[] kernels)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(kernels);
        Name = name;
        _kernels = (ComputeKernel[])kernels.Clone();
        _bindings = new ComputeBindings[_kernels.Length];
        for (var i = 0; i < _kernels.Length; i++)
        {
            ArgumentNullException.ThrowIfNull(_kernels[i], nameof(kernels));
            for (var j = 0; j < i; j++)
            {
                if (string.Equals(_kernels[j].Name, _kernels[i].Name, StringComparison.Ordinal))
                {
                    throw new ArgumentException($"Shader {name} has two kernels named {_kernels[i].Name}.", nameof(kernels));
                }
            }

            if (_kernels[i].Owner is not null)
            {
                throw new ArgumentException($"Kernel {_kernels[i].Name} already belongs to shader {_kernels[i].Owner!.Name}.", nameof(kernels));
            }

            _kernels[i].Owner = this;
            _bindings[i] = new ComputeBindings(this, _kernels[i]);
        }
    }

    public string Name { get; }

    public int KernelCount => _kernels.Length;

    /// <summary>Threads that run a dispatch's groups at most (1: all on the dispatching thread); the machine's core count by default.</summary>
    public int MaxParallelism
    {
        get => _maxParallelism;
        set => _maxParallelism = Math.Max(1, value);
    }

    /// <summary>The index of the kernel of that name.</summary>
    /// <exception cref="ArgumentException">The shader has no such kernel.</exception>
    public int FindKernel(string name)
    {
        var index = IndexOf(name);
        return index >= 0 ? index : throw new ArgumentException($"Shader {Name} has no kernel named {name}.", nameof(name));
    }

    public bool HasKernel(string name) => IndexOf(name) >= 0;

    /// <summary>Binds a texture to one kernel's texture of that name; it stays bound until bound again.</summary>
    /// <exception cref="ArgumentException">The kernel declares no texture of that name.</exception>
    public void SetTexture(int kernelIndex, string name, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var b = Bindings(kernelIndex);
        b[Slot(b.Kernel, name, ComputeResourceKind.Texture)] = texture;
    }

    /// <summary>Binds a buffer to one kernel's buffer of that name.</summary>
    /// <exception cref="ArgumentException">The kernel declares no buffer of that name.</exception>
    public void SetBuffer(int kernelIndex, string name, ComputeBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var b = Bindings(kernelIndex);
        b[Slot(b.Kernel, name, ComputeResourceKind.Buffer)] = buffer;
    }

    public void SetInt(string name, int value) => _ints[name] = value;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetBool(string name, bool value) => _ints[name] = value ? 1 : 0;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>The value set under that name; zero when never set.</summary>
    public int GetInt(string name) => _ints.GetValueOrDefault(name);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool GetBool(string name) => _ints.GetValueOrDefault(name) != 0;

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>
    /// Runs groupsX × groupsY × groupsZ thread groups of the kernel and returns when all have finished. Only those
    /// groups run: a dispatch short of a texture's size leaves the rest of it as it was. Written textures are marked
    /// changed afterwards.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative group count or an unknown kernel index.</exception>
    /// <exception cref="InvalidOperationException">
    /// A resource of the kernel is not bound, a bound buffer was released, or a written texture is not a render texture
    /// created with random write; nothing runs then.
    /// </exception>
    public void Dispatch(int kernelIndex, int groupsX, int groupsY, int groupsZ)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(groupsX);
        ArgumentOutOfRangeException.ThrowIfNegative(groupsY);
        ArgumentOutOfRangeException.ThrowIfNegative(groupsZ);
        var b = Bindings(kernelIndex);
        var kernel = b.Kernel;
        for (var i = 0; i < b.SlotCount; i++)
        {
            var slot = kernel.Slots[i];
            switch (b[i])
            {
                case null:
                    throw new InvalidOperationException($"Shader {Name}: {slot.Name} of kernel {kernel.Name} is not bound.");
                case ComputeBuffer { IsValid: false }:
                    throw new InvalidOperationException($"Shader {Name}: the buffer bound as {slot.Name} of kernel {kernel.Name} was released.");
                case Texture t when slot.Written && t is not RenderTexture { RandomWriteReady: true }:
                    throw new InvalidOperationException($"Shader {Name}: {t.Name}, bound as {slot.Name} of kernel {kernel.Name}, is not a render texture created with random write.");
            }
        }

        if (groupsX == 0 || groupsY == 0 || groupsZ == 0)
        {
            return;
        }

        // Groups run on several threads at once; a clear still pending must not be written by all of them.
        for (var i = 0; i < b.SlotCount; i++)
        {
            (b[i] as Texture)?.Resolve();
        }

        b.Groups = (groupsX, groupsY, groupsZ);
        kernel.BeginDispatch(b);
        _dispatcher.Run(kernel, groupsX, groupsY, groupsZ, _maxParallelism);
        for (var i = 0; i < b.SlotCount; i++)
        {
            if (kernel.Slots[i].Written && b[i] is Texture t)
            {
                t.MarkChanged();
            }
        }
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _kernels.Length; i++)
        {
            if (string.Equals(_kernels[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private ComputeBindings Bindings(int kernelIndex)
    {
        if ((uint)kernelIndex >= (uint)_kernels.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(kernelIndex), kernelIndex, $"Shader {Name} has {_kernels.Length} kernels.");
        }

        return _bindings[kernelIndex];
    }

    private int Slot(ComputeKernel kernel, string name, ComputeResourceKind kind)
    {
        var slot = kernel.FindSlot(name, kind);
        if (slot < 0)
        {
            throw new ArgumentException($"Kernel {kernel.Name} of shader {Name} has no {kind.ToString().ToLowerInvariant()} named {name}.", nameof(name));
        }

        return slot;
    }

    public override string ToString() => Name;
}
