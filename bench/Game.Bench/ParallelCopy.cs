namespace CrowdBattle.Game.Bench;

/// <summary>The reference of the fog benchmarks: a byte copy of a given size cut into one slice per core, run by Parallel.For.</summary>
public sealed class ParallelCopy
{
    private readonly byte[] _from;
    private readonly byte[] _to;
    private readonly int _slice;
    private readonly Action<int> _body;

    public ParallelCopy(int bytes)
    {
        Bytes = bytes;
        _from = new byte[bytes];
        _to = new byte[bytes];
        new Random(1).NextBytes(_from);
        _slice = (bytes + Environment.ProcessorCount - 1) / Environment.ProcessorCount;
        _body = i =>
        {
            var start = i * _slice;
            var length = Math.Min(_slice, Bytes - start);
            _from.AsSpan(start, length).CopyTo(_to.AsSpan(start, length));
        };
    }

    public int Bytes { get; }

    public void Run() => Parallel.For(0, Environment.ProcessorCount, _body);
}
