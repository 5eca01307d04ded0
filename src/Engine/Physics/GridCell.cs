namespace Engine.Physics;

/// <summary>
/// One chunk of a broad-phase cell: up to <see cref="Capacity"/> colliders with their bounds, layers, joining ranks and
/// shapes side by side, so a query scans them without chasing references. A crowded cell is a chain of chunks; every
/// chunk has the same size, so any spare chunk serves any cell.
/// </summary>
internal sealed class GridCell
{
    public const int Capacity = 8;

    public readonly Entry[] Items = new Entry[Capacity];
    public int Count;

    /// <summary>The cell's next chunk, or null.</summary>
    public GridCell? Next;

    /// <summary>The cell's first chunk (the one filed under the cell's key).</summary>
    public GridCell? First;

    /// <summary>On a first chunk: the cell's last chunk, where colliders join and whose last entry fills a leaver's slot.</summary>
    public GridCell? Last;

    public int Add(Collider collider)
    {
        Items[Count].Collider = collider;
        Set(Count, collider);
        return Count++;
    }

    public void Set(int slot, Collider collider)
    {
        ref var e = ref Items[slot];
        e.Bounds = collider.CachedBounds;
        e.Shape = collider.Shape;
        e.Layer = collider.CachedLayer;
        e.Rank = collider.Rank;
    }

    internal struct Entry
    {
        public Bounds Bounds;
        public int Layer;
        public int Rank;
        public WorldShape Shape;
        public Collider Collider;
    }
}
