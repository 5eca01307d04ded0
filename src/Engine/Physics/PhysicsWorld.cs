using System.Numerics;
using CrowdBattle.Engine.Core;

namespace CrowdBattle.Engine.Physics;

/// <summary>
/// The world's physics: overlap and ray queries over the enabled colliders of active objects, and contact reports of
/// moving bodies. Get it with <see cref="For(World)"/>.
/// Query results come in the order the colliders joined the physics world (a collider joins when it is switched on
/// on an active object; switched off and on again, it joins anew, at the end).
/// </summary>
/// <remarks>
/// The broad phase is a hash of square cells on the ground plane (x and z). A collider that moves is re-read lazily
/// before the next query or contact step, and its cells change only once it leaves its slightly enlarged cell range;
/// queries always test the current shapes exactly.
/// </remarks>
public sealed class PhysicsWorld : WorldSystem, ITransformWatcher
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2): the default mask of ray casts.</summary>
    public const int DefaultRaycastMask = ~(1 << 2);

    // A collider spanning more cells than this is kept outside the grid and tested by every query.
    private const long LargeCellCount = 256;

    // A cached delegate: sorting through a comparer object would allocate one per call.
    private static readonly Comparison<Collider> BySequence = static (x, y) => x.JoinOrder.CompareTo(y.JoinOrder);

    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _moved = [];
    private readonly Dictionary<long, List<Collider>> _cells = [];
    private readonly List<Collider> _large = [];
    private readonly List<Collider> _candidates = [];
    private readonly List<Collider> _hits = [];
    private readonly List<Collider> _own = [];
    private readonly List<(Collider Body, Collider Other, long Key)> _entered = [];
    private readonly Collision _toBody = new(null!);
    private readonly Collision _toOther = new(null!);
    private HashSet<long> _touching = [];
    private HashSet<long> _touchingNext = [];
    private int _sequence;
    private int _nextId;
    private int _stamp;

    public PhysicsWorld(World world, float cellSize = 4f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        _world = world;
        CellSize = cellSize;
        Margin = cellSize * 0.25f;
    }

    /// <summary>The world's physics, created on first use.</summary>
    public static PhysicsWorld For(World world) => world.GetOrAddSystem(static w => new PhysicsWorld(w));

    /// <summary>Side of a broad-phase cell in world units.</summary>
    public float CellSize { get; }

    /// <summary>How far a collider may move before its cells are recomputed.</summary>
    private float Margin { get; }

    /// <summary>The number of colliders that queries can see (enabled, on active objects, any layer).</summary>
    public int ColliderCount => _colliders.Count;

    // ----- overlap --------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on the mask's layers that overlap or touch
    /// the sphere, in the order they joined the physics world; returns their number.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectSphere(center, radius, layerMask);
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

    private void CollectSphere(Vector3 center, float radius, int layerMask)
    {
        Refresh();
        _hits.Clear();
        if (!(radius >= 0f))
        {
            return;
        }

        var region = new Bounds(center, new Vector3(radius * 2f));
        Gather(region, _candidates);
        foreach (var c in _candidates)
        {
            if (Layers.InMask(c.SceneObject.Layer, layerMask) && ShapeMath.OverlapsSphere(c.Shape, center, radius))
            {
                _hits.Add(c);
            }
        }

        _candidates.Clear();
        SortBySequence(_hits);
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
            if (!Layers.InMask(c.SceneObject.Layer, layerMask)
                || !ShapeMath.Raycast(c.Shape, ray.Origin, ray.Direction, best, out var distance, out var normal))
            {
                continue;
            }

            if (bestCollider is null || distance < best || (distance == best && c.JoinOrder < bestCollider.JoinOrder))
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

    // ----- contacts -------------------------------------------------------------------------

    protected internal override void ContactStep()
    {
        if (_bodies.Count == 0)
        {
            _touching.Clear();
            return;
        }

        Refresh();
        _touchingNext.Clear();
        foreach (var body in _bodies)
        {
            _own.Clear();
            foreach (var component in body.SceneObject.Components)
            {
                if (component is Collider { IsRegistered: true, IsTrigger: false } own)
                {
                    _own.Add(own);
                }
            }

            foreach (var own in _own)
            {
                Gather(own.CachedBounds, _candidates);
                SortBySequence(_candidates);
                foreach (var other in _candidates)
                {
                    if (other.IsTrigger || other.SceneObject == own.SceneObject || !ShapeMath.Overlaps(own.Shape, other.Shape))
                    {
                        continue;
                    }

                    var key = PairKey(own.Id, other.Id);
                    if (_touchingNext.Add(key) && !_touching.Contains(key))
                    {
                        _entered.Add((own, other, key));
                    }
                }

                _candidates.Clear();
            }
        }

        _own.Clear();
        (_touching, _touchingNext) = (_touchingNext, _touching);

        // Calls may switch colliders off; a pair whose collider went away did not touch and may start again later.
        for (var i = 0; i < _entered.Count; i++)
        {
            var (own, other, key) = _entered[i];
            if (!own.IsRegistered || !other.IsRegistered)
            {
                _touching.Remove(key);
                continue;
            }

            _toBody.Collider = other;
            _world.SendContact(own.SceneObject, _toBody);
            _toOther.Collider = own;
            _world.SendContact(other.SceneObject, _toOther);
        }

        _entered.Clear();
    }

    protected internal override void SceneUnloaded()
    {
        _touching.Clear();
        _touchingNext.Clear();
        _entered.Clear();
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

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
        c.JoinOrder = ++_sequence;
        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }

        c.Transform.Watcher = this;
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
    }

    internal void Add(Rigidbody body)
    {
        if (!body.Registered)
        {
            body.Registry = this;
            body.Registered = true;
            _bodies.Add(body);
        }
    }

    internal void Remove(Rigidbody body)
    {
        if (body.Registered)
        {
            body.Registered = false;
            _bodies.Remove(body);
        }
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
            UpdateCells(c);
        }

        _moved.Clear();
    }

    private void UpdateCells(Collider c)
    {
        var finite = IsFinite(c.CachedBounds);
        if (c.InGrid && finite && c.Cells.Contains(CellsOf(c.CachedBounds, 0f)))
        {
            return;
        }

        var wide = finite ? CellsOf(c.CachedBounds, Margin) : default;
        if (c.InLarge && (!finite || wide.Count > LargeCellCount))
        {
            return;
        }

        RemoveFromGrid(c);
        if (!finite || wide.Count > LargeCellCount)
        {
            c.InLarge = true;
            _large.Add(c);
            return;
        }

        c.Cells = wide;
        c.InGrid = true;
        for (var x = wide.MinX; x <= wide.MaxX; x++)
        {
            for (var z = wide.MinZ; z <= wide.MaxZ; z++)
            {
                var key = CellKey(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = [];
                    _cells.Add(key, list);
                }

                list.Add(c);
            }
        }
    }

    private void RemoveFromGrid(Collider c)
    {
        if (c.InLarge)
        {
            _large.Remove(c);
            c.InLarge = false;
        }

        if (!c.InGrid)
        {
            return;
        }

        var r = c.Cells;
        for (var x = r.MinX; x <= r.MaxX; x++)
        {
            for (var z = r.MinZ; z <= r.MaxZ; z++)
            {
                if (_cells.TryGetValue(CellKey(x, z), out var list))
                {
                    var i = list.IndexOf(c);
                    if (i >= 0)
                    {
                        list[i] = list[^1];
                        list.RemoveAt(list.Count - 1);
                    }
                }
            }
        }

        c.InGrid = false;
    }

    /// <summary>Appends every collider whose bounds meet the region, each once, in no particular order.</summary>
    private void Gather(Bounds region, List<Collider> into)
    {
        var stamp = NextStamp();
        var range = IsFinite(region) ? CellsOf(region, 0f) : default;
        if (!IsFinite(region) || range.Count > _colliders.Count)
        {
            // A region wider than the scene is cheaper to test collider by collider.
            foreach (var c in _colliders)
            {
                if (c.CachedBounds.Intersects(region))
                {
                    into.Add(c);
                }
            }

            return;
        }

        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var z = range.MinZ; z <= range.MaxZ; z++)
            {
                if (_cells.TryGetValue(CellKey(x, z), out var list))
                {
                    AddCandidates(list, region, stamp, into);
                }
            }
        }

        AddCandidates(_large, region, stamp, into);
    }

    private static void AddCandidates(List<Collider> list, Bounds region, int stamp, List<Collider> into)
    {
        foreach (var c in list)
        {
            if (c.Stamp != stamp)
            {
                c.Stamp = stamp;
                if (c.CachedBounds.Intersects(region))
                {
                    into.Add(c);
                }
            }
        }
    }

    /// <summary>Appends every collider whose bounds the ray may meet within the distance: the cells it crosses on the ground plane.</summary>
    private void GatherRay(Ray ray, float maxDistance, List<Collider> into)
    {
        var stamp = NextStamp();
        var end = ray.GetPoint(maxDistance);
        var span = float.IsFinite(maxDistance) && IsFinite(end) ? CellsOf(Bounds.FromMinMax(Vector3.Min(ray.Origin, end), Vector3.Max(ray.Origin, end)), 0f) : default;
        if (!float.IsFinite(maxDistance) || !IsFinite(end) || (span.MaxX - span.MinX) + (span.MaxZ - span.MinZ) + 1 > _colliders.Count)
        {
            foreach (var c in _colliders)
            {
                into.Add(c);
            }

            return;
        }

        // Walk the cells the ray crosses, in order (a grid traversal on x and z).
        var o = ray.Origin;
        var d = ray.Direction;
        var x = (int)MathF.Floor(o.X / CellSize);
        var z = (int)MathF.Floor(o.Z / CellSize);
        var stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        var stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        var deltaX = stepX != 0 ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? CellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        var nextX = stepX != 0 ? (((x + (stepX > 0 ? 1 : 0)) * CellSize) - o.X) / d.X : float.PositiveInfinity;
        var nextZ = stepZ != 0 ? (((z + (stepZ > 0 ? 1 : 0)) * CellSize) - o.Z) / d.Z : float.PositiveInfinity;
        var guard = (span.MaxX - span.MinX) + (span.MaxZ - span.MinZ) + 2;
        while (guard-- > 0)
        {
            if (_cells.TryGetValue(CellKey(x, z), out var list))
            {
                foreach (var c in list)
                {
                    if (c.Stamp != stamp)
                    {
                        c.Stamp = stamp;
                        into.Add(c);
                    }
                }
            }

            if (MathF.Min(nextX, nextZ) > maxDistance)
            {
                break;
            }

            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
        }

        foreach (var c in _large)
        {
            if (c.Stamp != stamp)
            {
                c.Stamp = stamp;
                into.Add(c);
            }
        }
    }

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            _stamp = 0;
            foreach (var c in _colliders)
            {
                c.Stamp = 0;
            }
        }

        return ++_stamp;
    }

    private CellRange CellsOf(Bounds b, float margin)
    {
        var min = b.Min;
        var max = b.Max;
        return new CellRange(
            Cell(min.X - margin),
            Cell(min.Z - margin),
            Cell(max.X + margin),
            Cell(max.Z + margin));
    }

    private int Cell(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate / CellSize), -1e9f, 1e9f);

    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    private static bool IsFinite(Bounds b) => IsFinite(b.Center) && IsFinite(b.Extents) && b.Extents.X < 1e8f && b.Extents.Z < 1e8f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void SortBySequence(List<Collider> list)
    {
        if (list.Count > 16)
        {
            list.Sort(BySequence);
            return;
        }

        // Short lists: an insertion sort, without the sort's set-up cost.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].JoinOrder > item.JoinOrder)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }
}
