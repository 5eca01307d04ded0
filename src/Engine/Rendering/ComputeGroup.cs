namespace Engine.Rendering;

/// <summary>One thread group being run: its group id and its group-shared memory.</summary>
public readonly ref struct ComputeGroup
{
    internal ComputeGroup(int x, int y, int z, Span<byte> shared)
    {
        X = x;
        Y = y;
        Z = z;
        Shared = shared;
    }

    public int X { get; }

    public int Y { get; }

    public int Z { get; }

    /// <summary>The kernel's group-shared memory for this group; its content is left over from another group.</summary>
    public Span<byte> Shared { get; }
}
