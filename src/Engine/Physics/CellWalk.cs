namespace Engine.Physics;

/// <summary>
/// The entries of every chunk of the cells in a rectangle of the broad-phase grid, cell by cell along z within x, each
/// chunk in chain order: the one order every query walks in, so their results keep the same order.
/// </summary>
internal ref struct CellWalk
{
    private readonly Dictionary<long, GridCell> _cells;
    private readonly int _z0;
    private readonly int _x1;
    private readonly int _z1;
    private int _x;
    private int _z;
    private GridCell? _chunk;
    private int _index;

    public CellWalk(Dictionary<long, GridCell> cells, int x0, int z0, int x1, int z1)
    {
        _cells = cells;
        _z0 = z0;
        _x1 = x1;
        _z1 = z1;
        _x = x0;
        _z = z0 - 1;
        _chunk = null;
        _index = 0;
    }

    public readonly ref readonly GridCell.Entry Current => ref _chunk!.Items[_index];

    public readonly CellWalk GetEnumerator() => this;

    public bool MoveNext()
    {
        if (_chunk is not null && ++_index < _chunk.Count)
        {
            return true;
        }

        // The rest of this cell's chain, then the next cells with anything in them.
        for (_chunk = _chunk?.Next; ; _chunk = _chunk.Next)
        {
            while (_chunk is null)
            {
                if (++_z > _z1)
                {
                    _z = _z0;
                    if (++_x > _x1)
                    {
                        return false;
                    }
                }

                _cells.TryGetValue(PhysicsWorld.CellKey(_x, _z), out _chunk);
            }

            if (_chunk.Count > 0)
            {
                _index = 0;
                return true;
            }
        }
    }
}
