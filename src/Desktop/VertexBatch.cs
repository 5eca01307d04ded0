using Microsoft.Xna.Framework.Graphics;

namespace CrowdBattle.Desktop;

/// <summary>
/// A growable batch of vertices and indices, reused frame after frame and drawn in one call. It keeps GPU buffers of
/// its own and writes into them, so that the driver copies the batch once into memory it already has instead of
/// taking new memory for every draw.
/// </summary>
internal sealed class VertexBatch<T> : IDisposable
    where T : struct, IVertexType
{
    private T[] _vertices = new T[4096];
    private int[] _indices = new int[6144];
    private DynamicVertexBuffer? _gpuVertices;
    private DynamicIndexBuffer? _gpuIndices;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public T[] Vertices => _vertices;

    public int[] Indices => _indices;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Takes room for more vertices and indices; returns the index of the first new vertex.</summary>
    public int Reserve(int vertices, int indices, out int firstIndex)
    {
        if (VertexCount + vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + vertices));
        }

        if (IndexCount + indices > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + indices));
        }

        var first = VertexCount;
        VertexCount += vertices;
        firstIndex = IndexCount;
        IndexCount += indices;
        return first;
    }

    /// <summary>Gives back the last <paramref name="count"/> indices taken, left unused.</summary>
    public void ReturnIndices(int count) => IndexCount -= count;

    /// <summary>Takes room for a quad of four vertices in order around it and adds its two triangles; returns its first vertex.</summary>
    public int ReserveQuad()
    {
        var first = Reserve(4, 6, out var at);
        _indices[at] = first;
        _indices[at + 1] = first + 1;
        _indices[at + 2] = first + 2;
        _indices[at + 3] = first;
        _indices[at + 4] = first + 2;
        _indices[at + 5] = first + 3;
        return first;
    }

    public void Draw(GraphicsDevice device)
    {
        if (IndexCount == 0)
        {
            return;
        }

        if (_gpuVertices is null || _gpuVertices.VertexCount < VertexCount)
        {
            _gpuVertices?.Dispose();
            _gpuVertices = new DynamicVertexBuffer(device, typeof(T), _vertices.Length, BufferUsage.WriteOnly);
        }

        if (_gpuIndices is null || _gpuIndices.IndexCount < IndexCount)
        {
            _gpuIndices?.Dispose();
            _gpuIndices = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, _indices.Length, BufferUsage.WriteOnly);
        }

        // Written in place: what an earlier draw read from them is already taken.
        _gpuVertices.SetData(_vertices, 0, VertexCount, SetDataOptions.None);
        _gpuIndices.SetData(_indices, 0, IndexCount, SetDataOptions.None);
        device.SetVertexBuffer(_gpuVertices);
        device.Indices = _gpuIndices;
        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, IndexCount / 3);
    }

    public void Dispose()
    {
        _gpuVertices?.Dispose();
        _gpuIndices?.Dispose();
        _gpuVertices = null;
        _gpuIndices = null;
    }
}
