using System.Runtime.InteropServices;

namespace CrowdBattle.Engine.Rendering;

/// <summary>
/// Copies of large texel stores cut into blocks that every core copies at once, through the compute dispatcher;
/// small ones are copied on the calling thread. Each thread of the game keeps its own runner.
/// </summary>
internal sealed class BlockCopy : ComputeKernel
{
    // Below this a copy is quicker than waking the helpers.
    private const int ParallelFrom = 1 << 20;
    private const int BlockBytes = 1 << 16;

    [ThreadStatic]
    private static BlockCopy? _current;

    private readonly ComputeShader _shader;
    private Array _from = null!;
    private Array _to = null!;
    private int _length;

    private BlockCopy()
        : base("BlockCopy", 1, 1)
    {
        _shader = new ComputeShader("BlockCopy", this);
    }

    public static void Run(byte[] from, byte[] to) => Run(from, to, from.Length);

    public static void Run(ushort[] from, ushort[] to) => Run(from, to, from.Length * sizeof(ushort));

    private static void Run(Array from, Array to, int bytes)
    {
        if (bytes < ParallelFrom)
        {
            Bytes(from).CopyTo(Bytes(to));
            return;
        }

        var runner = _current ??= new BlockCopy();
        runner._from = from;
        runner._to = to;
        runner._length = bytes;
        runner._shader.Dispatch(0, (bytes + BlockBytes - 1) / BlockBytes, 1, 1);
        runner._from = null!;
        runner._to = null!;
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
