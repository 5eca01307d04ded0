namespace CrowdBattle.Engine.Physics;

/// <summary>One broad-phase cell: its colliders with their bounds, layers, joining ranks and shapes side by side, so a query scans them without chasing references.</summary>
internal sealed class GridCell
{
    public Entry[] Items = new Entry[4];
    public int Count;

    public int Add(Collider collider)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Count * 2);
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
