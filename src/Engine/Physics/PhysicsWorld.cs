using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The world's physics: overlap and ray queries over the enabled colliders of active objects, and contact reports of
/// moving bodies. Get it with <see cref="For(World)"/>.
/// Query results come in the order the colliders joined the physics world (a collider joins when it is switched on
/// on an active object; switched off and on again, it joins anew, at the end).
/// </summary>
/// <remarks>
/// The broad phase is a loose grid of square cells on the ground plane (x and z): each collider is filed under the cell
/// of its centre with its bounds, and colliders reaching farther than half a cell are kept in a short list that every
/// query tests. A collider that moves is re-read lazily before the next query or contact step; queries always test the
/// current shapes exactly.
/// </remarks>
public sealed partial class PhysicsWorld : WorldSystem, ITransformWatcher
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2): the default mask of ray casts.</summary>
    public const int DefaultRaycastMask = ~(1 << 2);

    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    // In the order bodies were switched on; one switched off leaves a hole until the next contact step, so that
    // bodies going on and off (small things in flight) never shift the list.
    private readonly List<Rigidbody?> _bodies = [];
    private int _bodyHoles;
    private readonly List<Collider> _moved = [];
    private readonly Dictionary<long, GridCell> _cells = new(CellKeyComparer.Instance);
    // Spare chunks. A cell of n colliders takes at most n chunks, so as many chunks as colliders always suffice:
    // they are made ahead as the collider count grows, and colliders packing into cells, groups roaming the whole
    // ground, or small bodies switching on and off never allocate.
    private readonly Stack<GridCell> _freeCells = new();
    private int _cellsReservedFor;
    private readonly List<Collider> _large = [];
    private readonly List<Collider> _candidates = [];
    private readonly List<Collider> _hits = [];
    private readonly List<Collider?> _ordered = [];
    private ulong[] _marks = new ulong[32];
    private int _holes;
    private int _lowMark;
    private int _highMark;
    private int _nextId;

    public PhysicsWorld(World world, float cellSize = 4f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        _world = world;
        CellSize = cellSize;
    }

    /// <summary>The world's physics.</summary>
    public static PhysicsWorld For(World world) => world.Physics;

    /// <summary>Side of a broad-phase cell in world units.</summary>
    public float CellSize { get; }

    /// <summary>The number of colliders that queries can see (enabled, on active objects, any layer).</summary>
    public int ColliderCount => _colliders.Count;

    // ----- overlap --------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on the mask's layers that overlap or touch
    /// the sphere, in the order they joined the physics world; returns their number. A list too short for the hits
    /// is made long enough for every collider, so a list reused each frame grows only as the scene's colliders do.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectSphere(center, radius, layerMask);
        if (results.Capacity < _hits.Count)
        {
            results.EnsureCapacity(_colliders.Count);
        }

        results.AddRange(_hits);
        _hits.Clear();
        return results.Count;
    }

    /// <summary>
    /// Writes the first colliders (in the order they joined the physics world) that overlap the sphere into
    /// <paramref name="results"/>, at most its length; returns how many were written.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(center, radius, layerMask);
        var count = Math.Min(results.Length, _hits.Count);
        _hits.CopyTo(0, results, 0, count);
        _hits.Clear();
        return count;
    }

    /// <summary>The colliders overlapping the sphere, in a new array (prefer the buffer variants on per-frame paths).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllMask)
    {
        CollectSphere(center, radius, layerMask);
        var array = _hits.ToArray();
        _hits.Clear();
        return array;
    }

    /// <summary>
    /// The first collider (in the order they joined the physics world) on the mask's layers that overlaps or touches
    /// the sphere and that <paramref name="accept"/> takes; null when there is none. Nothing is gathered, and
    /// <paramref name="accept"/> is asked only of colliders that joined before the best so far: a query that wants the
    /// first stranger among many of its own costs one pass over the nearby cells.
    /// </summary>
    public Collider? FirstOverlapSphere(Vector3 center, float radius, Predicate<Collider> accept, int layerMask = Layers.AllMask)
    {
        ArgumentNullException.ThrowIfNull(accept);
        Refresh();
        if (!(radius >= 0f))
        {
            return null;
        }

        var region = new Bounds(center, new Vector3(radius * 2f));
        Collider? first = null;
        var firstRank = int.MaxValue;
        if (!CellsNear(region, out var x0, out var z0, out var x1, out var z1))
        {
            foreach (var c in _colliders)
            {
                Consider(c, c.Rank, c.CachedLayer, c.CachedBounds, c.Shape);
            }

            return first;
        }

        foreach (ref readonly var e in new CellWalk(_cells, x0, z0, x1, z1))
        {
            Consider(e.Collider, e.Rank, e.Layer, e.Bounds, e.Shape);
        }

        foreach (var c in _large)
        {
            Consider(c, c.Rank, c.CachedLayer, c.CachedBounds, c.Shape);
        }

        return first;

        // Only a collider that joined before the best so far is tested, and asked about last.
        void Consider(Collider c, int rank, int layer, in Bounds bounds, in WorldShape shape)
        {
            if (rank < firstRank && Layers.InMask(layer, layerMask) && bounds.Intersects(region)
                && ShapeMath.OverlapsSphere(shape, center, radius) && accept(c))
            {
                first = c;
                firstRank = rank;
            }
        }
    }

    // The same test as the boxes' own, with the query's corners worked out once rather than at every entry.
    private static bool Meets(in Bounds b, Vector3 min, Vector3 max)
    {
        var bMin = b.Min;
        var bMax = b.Max;
        return bMin.X <= max.X && bMax.X >= min.X && bMin.Y <= max.Y && bMax.Y >= min.Y && bMin.Z <= max.Z && bMax.Z >= min.Z;
    }

    private void CollectSphere(Vector3 center, float radius, int layerMask)
    {
        Refresh();
        _hits.Clear();
        Reserve(_hits);
        if (!(radius >= 0f))
        {
            return;
        }

        var region = new Bounds(center, new Vector3(radius * 2f));
        BeginMarks();
        if (!CellsNear(region, out var x0, out var z0, out var x1, out var z1))
        {
            foreach (var c in _colliders)
            {
                if (Layers.InMask(c.CachedLayer, layerMask) && c.CachedBounds.Intersects(region) && ShapeMath.OverlapsSphere(c.Shape, center, radius))
                {
                    Mark(c.Rank);
                }
            }
        }
        else
        {
            // The hot path of the game's per-frame queries: everything it reads lies in the cell's entries.
            var regionMin = region.Min;
            var regionMax = region.Max;
            foreach (ref readonly var e in new CellWalk(_cells, x0, z0, x1, z1))
            {
                if (Layers.InMask(e.Layer, layerMask) && Meets(e.Bounds, regionMin, regionMax) && ShapeMath.OverlapsSphere(e.Shape, center, radius))
                {
                    Mark(e.Rank);
                }
            }

            foreach (var c in _large)
            {
                if (Layers.InMask(c.CachedLayer, layerMask) && c.CachedBounds.Intersects(region) && ShapeMath.OverlapsSphere(c.Shape, center, radius))
                {
                    Mark(c.Rank);
                }
            }
        }

        TakeMarked(_hits);
    }

    // ----- rays -----------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider on the mask's layers that the ray reaches within <paramref name="maxDistance"/>; colliders
    /// the ray starts inside are not hit. Of two hits at the same distance, the collider that joined first wins.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastMask)
    {
        Refresh();
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }

        GatherRay(ray, maxDistance, _candidates);
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        foreach (var c in _candidates)
        {
            if (!Layers.InMask(c.CachedLayer, layerMask)
                || !ShapeMath.Raycast(c.Shape, ray.Origin, ray.Direction, best, out var distance, out var normal))
            {
                continue;
            }

            if (bestCollider is null || distance < best || (distance == best && c.Rank < bestCollider.Rank))
            {
                best = distance;
                bestCollider = c;
                bestNormal = normal;
            }
        }

        _candidates.Clear();
        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit { Point = ray.GetPoint(best), Normal = bestNormal, Distance = best, Collider = bestCollider };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastMask) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    // ----- registration ---------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.IsRegistered)
        {
            return;
        }

        c.Registry = this;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        c.Rank = _ordered.Count;
        _ordered.Add(c);
        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }

        c.Transform.Watcher = this;
        ReserveCells();
        Queue(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.IsRegistered)
        {
            return;
        }

        RemoveFromGrid(c);
        var last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Index] = moved;
        moved.Index = c.Index;
        _colliders.RemoveAt(last);
        c.Index = -1;
        _ordered[c.Rank] = null;
        c.Rank = -1;
        if (++_holes > 64 && _holes * 2 > _ordered.Count)
        {
            CloseHoles();
        }
    }

    internal void Add(Rigidbody body)
    {
        if (!body.Registered)
        {
            body.Registry = this;
            body.Registered = true;
            body.BodyIndex = _bodies.Count;
            _bodies.Add(body);
        }
    }

    internal void Remove(Rigidbody body)
    {
        if (body.Registered)
        {
            body.Registered = false;
            _bodies[body.BodyIndex] = null;
            body.BodyIndex = -1;
            _bodyHoles++;
        }
    }

    private void CloseBodyHoles()
    {
        if (_bodyHoles == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i] is { } body)
            {
                body.BodyIndex = kept;
                _bodies[kept++] = body;
            }
        }

        _bodies.RemoveRange(kept, _bodies.Count - kept);
        _bodyHoles = 0;
    }

    internal void Queue(Collider c)
    {
        if (c.IsRegistered && !c.MovedQueued)
        {
            c.MovedQueued = true;
            _moved.Add(c);
        }
    }

    void ITransformWatcher.TransformChanged(Transform transform)
    {
        foreach (var component in transform.SceneObject.Components)
        {
            if (component is Collider c)
            {
                Queue(c);
            }
        }
    }

    // ----- broad phase ----------------------------------------------------------------------

    /// <summary>Re-reads the colliders that moved or changed since the last query.</summary>
    private void Refresh()
    {
        // Reading a pose may not move anything, so the list cannot grow while this runs.
        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.MovedQueued = false;
            if (!c.IsRegistered)
            {
                continue;
            }

            c.Shape = c.ComputeShape();
            c.CachedBounds = c.Shape.Bounds;
            c.CachedLayer = c.SceneObject.Layer;
            UpdateCell(c);
        }

        _moved.Clear();
    }

    /// <summary>Files a collider under the cell of its centre, or with the large ones when it reaches too far.</summary>
    private void UpdateCell(Collider c)
    {
        var b = c.CachedBounds;
        var fits = IsFinite(b) && b.Extents.X <= Reach && b.Extents.Z <= Reach;
        if (!fits)
        {
            if (!c.InLarge)
            {
                RemoveFromGrid(c);
                c.InLarge = true;
                _large.Add(c);
            }

            return;
        }

        var key = CellKey(Cell(b.Center.X), Cell(b.Center.Z));
        if (c.HomeCell is { } home && c.HomeKey == key)
        {
            home.Set(c.HomeSlot, c);
            return;
        }

        RemoveFromGrid(c);
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = TakeChunk();
            cell.First = cell;
            cell.Last = cell;
            _cells.Add(key, cell);
        }

        var last = cell.Last!;
        if (last.Count == GridCell.Capacity)
        {
            var chunk = TakeChunk();
            chunk.First = cell;
            last.Next = chunk;
            cell.Last = chunk;
            last = chunk;
        }

        c.HomeCell = last;
        c.HomeKey = key;
        c.HomeSlot = last.Add(c);
    }

    private void RemoveFromGrid(Collider c)
    {
        if (c.InLarge)
        {
            _large.Remove(c);
            c.InLarge = false;
        }

        if (c.HomeCell is { } home)
        {
            // The cell's last entry fills the slot, so every chunk but the last stays full.
            var first = home.First!;
            var last = first.Last!;
            var end = last.Count - 1;
            if (last != home || end != c.HomeSlot)
            {
                home.Items[c.HomeSlot] = last.Items[end];
                var moved = home.Items[c.HomeSlot].Collider;
                moved.HomeCell = home;
                moved.HomeSlot = c.HomeSlot;
            }

            last.Items[end] = default;
            last.Count = end;
            if (end == 0)
            {
                if (last == first)
                {
                    _cells.Remove(c.HomeKey);
                }
                else
                {
                    var before = first;
                    while (before.Next != last)
                    {
                        before = before.Next!;
                    }

                    before.Next = null;
                    first.Last = before;
                }

                last.First = null;
                last.Last = null;
                _freeCells.Push(last);
            }
        }

        c.HomeCell = null;
    }

    private GridCell TakeChunk() => _freeCells.Count > 0 ? _freeCells.Pop() : new GridCell();

    /// <summary>Makes spare chunks and room in the cell table for twice the colliders there are, whenever they outgrow the last reserve.</summary>
    private void ReserveCells()
    {
        if (_colliders.Count <= _cellsReservedFor)
        {
            return;
        }

        var made = _cellsReservedFor;
        _cellsReservedFor = Math.Max(16, _colliders.Count * 2);
        _cells.EnsureCapacity(_cellsReservedFor);
        _freeCells.EnsureCapacity(_cellsReservedFor);
        for (var i = made; i < _cellsReservedFor; i++)
        {
            _freeCells.Push(new GridCell());
        }
    }

    /// <summary>
    /// Makes a scratch list long enough for every collider: how many a query finds changes from frame to frame, and a
    /// list grown one new record at a time would allocate now and then for as long as the game runs.
    /// </summary>
    private void Reserve(List<Collider> list)
    {
        if (list.Capacity < _colliders.Count)
        {
            list.EnsureCapacity(_colliders.Count);
        }
    }

    /// <summary>
    /// The cells that can hold a collider meeting the region (a collider's centre lies within <see cref="Reach"/> of its
    /// bounds); false when the region is wider than the scene and testing collider by collider is cheaper.
    /// </summary>
    private bool CellsNear(Bounds region, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        if (!IsFinite(region))
        {
            return false;
        }

        var min = region.Min;
        var max = region.Max;
        x0 = Cell(min.X - Reach);
        x1 = Cell(max.X + Reach);
        z0 = Cell(min.Z - Reach);
        z1 = Cell(max.Z + Reach);
        return ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) <= _colliders.Count;
    }

    /// <summary>Appends every collider whose bounds the ray meets within the distance.</summary>
    private void GatherRay(Ray ray, float maxDistance, List<Collider> into)
    {
        Reserve(into);
        var end = ray.GetPoint(maxDistance);
        var segment = Bounds.FromMinMax(Vector3.Min(ray.Origin, end), Vector3.Max(ray.Origin, end));
        if (!float.IsFinite(maxDistance) || !CellsNear(segment, out var x0, out var z0, out var x1, out var z1))
        {
            foreach (var c in _colliders)
            {
                if (RayMeetsBox(ray, maxDistance, c.CachedBounds))
                {
                    into.Add(c);
                }
            }

            return;
        }

        foreach (ref readonly var e in new CellWalk(_cells, x0, z0, x1, z1))
        {
            if (RayMeetsBox(ray, maxDistance, e.Bounds))
            {
                into.Add(e.Collider);
            }
        }

        foreach (var c in _large)
        {
            if (RayMeetsBox(ray, maxDistance, c.CachedBounds))
            {
                into.Add(c);
            }
        }
    }

    /// <summary>Slab test: does the ray pass through the box within the distance (starting inside counts)?</summary>
    private static bool RayMeetsBox(Ray ray, float maxDistance, Bounds box)
    {
        var min = box.Min - ray.Origin;
        var max = box.Max - ray.Origin;
        var d = ray.Direction;
        float enter = 0f, exit = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            var v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (v == 0f)
            {
                if (lo > 0f || hi < 0f)
                {
                    return false;
                }

                continue;
            }

            var t1 = lo / v;
            var t2 = hi / v;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>How far a collider in the grid may reach from its centre on x and z; farther-reaching ones are kept apart.</summary>
    private float Reach => CellSize * 0.5f;

    private int Cell(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate / CellSize), -1e9f, 1e9f);

    internal static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    private static bool IsFinite(Bounds b) => IsFinite(b.Center) && IsFinite(b.Extents) && b.Extents.X < 1e8f && b.Extents.Z < 1e8f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Renumbers the joining order without the colliders that left, keeping it.</summary>
    private void CloseHoles()
    {
        var n = 0;
        for (var i = 0; i < _ordered.Count; i++)
        {
            if (_ordered[i] is { } c)
            {
                c.Rank = n;
                _ordered[n++] = c;
                if (c.HomeCell is { } home)
                {
                    home.Items[c.HomeSlot].Rank = c.Rank;
                }
            }
        }

        _ordered.RemoveRange(n, _ordered.Count - n);
        _holes = 0;
    }

    // Ordering by marks: each found collider sets the bit of its joining rank; reading the bits back yields them in
    // joining order, at a cost of one word per 64 colliders rather than a sort.
    private void BeginMarks()
    {
        var words = (_ordered.Count + 63) >> 6;
        if (_marks.Length < words)
        {
            _marks = new ulong[Math.Max(words, _marks.Length * 2)];
        }

        _lowMark = int.MaxValue;
        _highMark = -1;
    }

    private void Mark(int rank)
    {
        var w = rank >> 6;
        _marks[w] |= 1UL << (rank & 63);
        if (w < _lowMark)
        {
            _lowMark = w;
        }

        if (w > _highMark)
        {
            _highMark = w;
        }
    }

    private void TakeMarked(List<Collider> into)
    {
        for (var w = _lowMark; w <= _highMark; w++)
        {
            var bits = _marks[w];
            _marks[w] = 0;
            while (bits != 0)
            {
                into.Add(_ordered[(w << 6) + BitOperations.TrailingZeroCount(bits)]!);
                bits &= bits - 1;
            }
        }
    }

    /// <summary>Mixes both halves of a cell key: the default hash of a long (x xor z) piles neighbouring cells together.</summary>
    private sealed class CellKeyComparer : IEqualityComparer<long>
    {
        public static readonly CellKeyComparer Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
