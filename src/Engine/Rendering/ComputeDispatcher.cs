using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Runs a dispatch's thread groups on the calling thread and on helpers queued to the thread pool. The groups are cut
/// into fixed chunks of consecutive groups that the threads claim one at a time; since every group writes only its
/// own texels, the result is the same whichever thread runs which chunk. Nothing is allocated once warm: the helpers
/// are kept work items, and a claim carries the dispatch's generation so that a helper still queued from an earlier
/// dispatch can only help with the current one.
/// </summary>
internal sealed class ComputeDispatcher
{
    // A dispatch is cut into about this many chunks (fewer when it is small), each of at most MaxGroupsPerChunk
    // groups: enough for the threads to even out groups of unequal cost, few enough that claims stay cheap. The cut
    // depends on the dispatch's size alone, never on the number of threads.
    private const int ChunksPerDispatch = 256;
    private const int MaxGroupsPerChunk = 16;

    private Helper[] _helpers = [];
    private byte[][] _shared = [[]];
    private int _sharedBytes;

    private ComputeKernel? _kernel;
    private int _groupsX;
    private int _groupsXY;
    private int _total;
    private int _chunks;
    private int _groupsPerChunk = 1;
    private int _generation;

    // The two counters every thread writes, each on a cache line of its own so that the fields the groups read
    // stay shared.
    private Counters _counters = new();
    private ExceptionDispatchInfo? _error;

    public void Run(ComputeKernel kernel, int groupsX, int groupsY, int groupsZ, int parallelism)
    {
        var total = (long)groupsX * groupsY * groupsZ;
        if (total > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(groupsX), "Too many thread groups in one dispatch.");
        }

        var threads = Math.Max(1, parallelism);
        EnsureCapacity(threads, kernel.GroupSharedBytes);

        // The new generation is published with nothing left to claim before any field changes: a helper still
        // queued from an earlier dispatch must not claim a chunk against this dispatch's fields under the old
        // generation.
        var generation = ++_generation;
        Interlocked.Exchange(ref _counters.Ticket, ((long)generation << 32) | int.MaxValue);
        _kernel = kernel;
        _groupsX = groupsX;
        _groupsXY = groupsX * groupsY;
        _total = (int)total;
        _groupsPerChunk = Math.Clamp(_total / ChunksPerDispatch, 1, MaxGroupsPerChunk);
        _chunks = (_total + _groupsPerChunk - 1) / _groupsPerChunk;
        _error = null;
        _counters.Done = 0;
        var helpers = Math.Min(threads - 1, _chunks - 1);
        if (helpers == 0)
        {
            // One thread does it all: no claims to share.
            for (var c = 0; c < _chunks; c++)
            {
                RunChunk(c, 0);
            }

            Finish();
            return;
        }

        Interlocked.Exchange(ref _counters.Ticket, (long)generation << 32);
        for (var i = 0; i < helpers; i++)
        {
            _helpers[i].Queue();
        }

        Work(generation, 0);
        var spinner = default(SpinWait);
        while (Volatile.Read(ref _counters.Done) < _chunks)
        {
            spinner.SpinOnce(sleep1Threshold: -1);
        }

        Finish();
    }

    private void Finish()
    {
        _kernel = null;
        var error = _error;
        _error = null;
        error?.Throw();
    }

    private void EnsureCapacity(int threads, int sharedBytes)
    {
        if (_helpers.Length >= threads - 1 && _shared.Length >= threads && _sharedBytes >= sharedBytes)
        {
            return;
        }

        _sharedBytes = Math.Max(_sharedBytes, sharedBytes);
        sharedBytes = _sharedBytes;
        if (_helpers.Length < threads - 1)
        {
            var helpers = new Helper[threads - 1];
            _helpers.CopyTo(helpers, 0);
            for (var i = _helpers.Length; i < helpers.Length; i++)
            {
                helpers[i] = new Helper(this, i + 1);
            }

            _helpers = helpers;
        }

        if (_shared.Length < threads)
        {
            Array.Resize(ref _shared, threads);
        }

        for (var i = 0; i < _shared.Length; i++)
        {
            if (_shared[i] is null || _shared[i].Length < sharedBytes)
            {
                _shared[i] = new byte[sharedBytes];
            }
        }
    }

    // Claims and runs chunks of the given generation until none is left.
    private void Work(int generation, int slot)
    {
        while (true)
        {
            var ticket = Volatile.Read(ref _counters.Ticket);
            var chunk = (int)(ticket & 0xFFFF_FFFF);
            if ((int)(ticket >> 32) != generation || chunk >= _chunks)
            {
                return;
            }

            if (Interlocked.CompareExchange(ref _counters.Ticket, ticket + 1, ticket) != ticket)
            {
                continue;
            }

            RunChunk(chunk, slot);
            Interlocked.Increment(ref _counters.Done);
        }
    }

    private void RunChunk(int chunk, int slot)
    {
        var kernel = _kernel!;
        var shared = _shared[slot].AsSpan(0, kernel.GroupSharedBytes);
        var end = Math.Min(_total, (chunk + 1) * _groupsPerChunk);
        var groupsX = _groupsX;
        var groupsXY = _groupsXY;
        try
        {
            for (var i = chunk * _groupsPerChunk; i < end; i++)
            {
                var z = i / groupsXY;
                var rest = i - (z * groupsXY);
                var y = rest / groupsX;
                kernel.Run(new ComputeGroup(rest - (y * groupsX), y, z, shared));
            }
        }
#pragma warning disable CA1031 // A kernel's fault is handed to the dispatching thread, which rethrows it.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Interlocked.CompareExchange(ref _error, ExceptionDispatchInfo.Capture(e), null);
        }
    }

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct Counters
    {
        // High 32 bits: generation; low 32 bits: next chunk to claim.
        [FieldOffset(64)]
        public long Ticket;

        // Chunks finished in this dispatch.
        [FieldOffset(128)]
        public int Done;
    }

    private sealed class Helper(ComputeDispatcher owner, int slot) : IThreadPoolWorkItem
    {
        private int _queued;

        public void Queue()
        {
            // A helper still waiting in the pool's queue will help the current dispatch when it starts.
            if (Interlocked.Exchange(ref _queued, 1) == 0)
            {
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
        }

        public void Execute()
        {
            owner.Work((int)(Volatile.Read(ref owner._counters.Ticket) >> 32), slot);
            Volatile.Write(ref _queued, 0);
        }
    }
}
