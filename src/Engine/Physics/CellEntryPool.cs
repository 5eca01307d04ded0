using System.Numerics;

namespace CrowdBattle.Engine.Physics;

/// <summary>
/// Spare entry arrays of the broad-phase cells, by power-of-two length. A cell that fills up trades its array for a
/// longer one and a cell that empties hands its long array back, so crowding into a cell allocates only when more
/// cells are crowded at once than ever before (not whenever a crowd walks into a cell that last held a single
/// collider).
/// </summary>
internal sealed class CellEntryPool
{
    public const int FirstLength = 4;

    private readonly List<Stack<GridCell.Entry[]>> _spare = [];

    /// <summary>A cleared array of at least <paramref name="length"/> entries (a power of two, at least <see cref="FirstLength"/>).</summary>
    public GridCell.Entry[] Rent(int length)
    {
        var size = SizeClass(length);
        if (size < _spare.Count && _spare[size].Count > 0)
        {
            return _spare[size].Pop();
        }

        return new GridCell.Entry[FirstLength << size];
    }

    /// <summary>Takes back an array the caller has cleared.</summary>
    public void Return(GridCell.Entry[] items)
    {
        var size = SizeClass(items.Length);
        while (_spare.Count <= size)
        {
            _spare.Add(new Stack<GridCell.Entry[]>());
        }

        _spare[size].Push(items);
    }

    private static int SizeClass(int length) =>
        BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)Math.Max(length, FirstLength))) - BitOperations.Log2(FirstLength);
}
