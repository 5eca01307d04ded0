namespace CrowdBattle.Engine.Physics;

/// <summary>One broad-phase cell: its colliders with their bounds, layers, joining ranks and shapes side by side, so a query scans them without chasing references.</summary>
internal sealed class GridCell(CellEntryPool pool)
{
    public Entry[] Items = pool.Rent(CellEntryPool.FirstLength);
    public int Count;

    public int Add(Collider collider)
    {
        if (Count == Items.Length)
        {
            var longer = pool.Rent(Count * 2);
            Array.Copy(Items, longer, Count);
            Array.Clear(Items);
            pool.Return(Items);
            Items = longer;
        }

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

    public void RemoveAt(int slot)
    {
        var last = --Count;
        if (slot != last)
        {
            Items[slot] = Items[last];
            Items[slot].Collider.HomeSlot = slot;
        }

        Items[last] = default;
        if (Count == 0 && Items.Length > CellEntryPool.FirstLength)
        {
            // Empty, so already cleared: the long array goes to the next crowded cell.
            pool.Return(Items);
            Items = pool.Rent(CellEntryPool.FirstLength);
        }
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
