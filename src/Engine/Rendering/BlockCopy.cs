using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Copies of large texel stores cut into blocks that every core copies at once, through the compute dispatcher;
/// small ones are copied on the calling thread. Each world's drawing state keeps its own runner.
/// </summary>
internal sealed class BlockCopy : ComputeKernel
{
    // Below this a copy is quicker than waking the helpers.
    private const int ParallelFrom = 1 << 20;
    private const int BlockBytes = 1 << 16;

    private readonly ComputeShader _shader;
    private Array _from = null!;
    private Array _to = null!;
    private int _length;

    public BlockCopy()
        : base("BlockCopy", 1, 1)
    {
        _shader = new ComputeShader("BlockCopy", this);
    }

    public void Run(byte[] from, byte[] to) => Run(from, to, from.Length);

    public void Run(ushort[] from, ushort[] to) => Run(from, to, from.Length * sizeof(ushort));

    private void Run(Array from, Array to, int bytes)
    {
        if (bytes < ParallelFrom)
        {
            Bytes(from).CopyTo(Bytes(to));
            return;
        }

        _from = from;
        _to = to;
        _length = bytes;
        _shader.Dispatch(0, (bytes + BlockBytes - 1) / BlockBytes, 1, 1);
        _from = null!;
        _to = null!;
    }

    protected override void Begin(ComputeBindings bindings)
    {
    }

    protected override void RunGroup(in ComputeGroup group)
    {
        var start = group.X * BlockBytes;
        var length = Math.Min(BlockBytes, _length - start);
        Bytes(_from).Slice(start, length).CopyTo(Bytes(_to).Slice(start, length));
    }

    private static Span<byte> Bytes(Array store) => store is byte[] b ? b : MemoryMarshal.AsBytes(((ushort[])store).AsSpan());
}
