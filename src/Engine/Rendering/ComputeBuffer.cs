using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// A GPU buffer of a fixed element count and stride, held on the CPU: uploads start at element 0, a read-back copies
/// elements out, and kernels see the elements as a span. Released buffers refuse every use.
/// </summary>
public sealed class ComputeBuffer : IDisposable
{
    private byte[]? _data;

    public ComputeBuffer(int count, int stride)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stride);
        Count = count;
        Stride = stride;
        _data = new byte[count * stride];
    }

    /// <summary>Elements the buffer holds.</summary>
    public int Count { get; }

    /// <summary>Bytes of one element.</summary>
    public int Stride { get; }

    /// <summary>False once released.</summary>
    public bool IsValid => _data is not null;

    /// <summary>Copies <paramref name="data"/> into the buffer from element 0; the elements behind it keep their content.</summary>
    /// <exception cref="ArgumentException">The element type is not one stride long, or there are more elements than the buffer holds.</exception>
    public void SetData<T>(ReadOnlySpan<T> data)
        where T : unmanaged
    {
        var bytes = Bytes<T>();
        if (data.Length > Count)
        {
            throw new ArgumentException($"{data.Length} elements do not fit a buffer of {Count}.", nameof(data));
        }

        MemoryMarshal.AsBytes(data).CopyTo(bytes);
    }

    public void SetData<T>(T[] data)
        where T : unmanaged => SetData((ReadOnlySpan<T>)data);

    /// <summary>Uploads the list's elements in order from element 0, without copying the list.</summary>
    public void SetData<T>(List<T> data)
        where T : unmanaged => SetData((ReadOnlySpan<T>)CollectionsMarshal.AsSpan(data));

    /// <summary>
    /// Reads elements back from element 0 until <paramref name="destination"/> is full. Dispatches finish before they
    /// return, so the read always sees every dispatch issued before it.
    /// </summary>
    /// <exception cref="ArgumentException">The element type is not one stride long, or more elements are asked for than the buffer holds.</exception>
    public void GetData<T>(Span<T> destination)
        where T : unmanaged
    {
        var bytes = Bytes<T>();
        if (destination.Length > Count)
        {
            throw new ArgumentException($"{destination.Length} elements asked of a buffer of {Count}.", nameof(destination));
        }

        bytes[..(destination.Length * Stride)].CopyTo(MemoryMarshal.AsBytes(destination));
    }

    public void GetData<T>(T[] destination)
        where T : unmanaged => GetData((Span<T>)destination);

    /// <summary>The elements themselves, for a kernel to read or write.</summary>
    public Span<T> AsSpan<T>()
        where T : unmanaged => MemoryMarshal.Cast<byte, T>(Bytes<T>());

    /// <summary>Frees the buffer; it can no longer be used or bound.</summary>
    public void Release() => _data = null;

    public void Dispose() => Release();

    private Span<byte> Bytes<T>()
        where T : unmanaged
    {
        var data = _data ?? throw new ObjectDisposedException(nameof(ComputeBuffer), "The compute buffer was released.");
        if (Unsafe.SizeOf<T>() != Stride)
        {
            throw new ArgumentException($"{typeof(T).Name} is {Unsafe.SizeOf<T>()} bytes; the buffer's stride is {Stride}.");
        }

        return data;
    }
}
