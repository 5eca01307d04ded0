using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

// Contact reports: once a frame, after the per-frame calls, each moving body's solid colliders are tested against what
// stands about them, and the pairs that began touching this step are delivered to both objects' behaviours.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _own = [];
    private readonly List<(Collider Body, Collider Other, long Key)> _entered = [];
    private readonly List<Behaviour> _listeners = [];
    private readonly Collision _toBody = new(null!);
    private readonly Collision _toOther = new(null!);
    private HashSet<long> _touching = [];
    private HashSet<long> _touchingNext = [];

    protected internal override void ContactStep()
    {
        CloseBodyHoles();
        if (_bodies.Count == 0)
        {
            _touching.Clear();
            return;
        }

        Refresh();
        FileSolids();
        _touchingNext.Clear();
        foreach (var body in _bodies)
        {
            _own.Clear();
            foreach (var component in body!.SceneObject.Components)
            {
                if (component is Collider { IsRegistered: true, IsTrigger: false } own)
                {
                    _own.Add(own);
                }
            }

            foreach (var own in _own)
            {
                GatherSolid(own);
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
            Deliver(own.SceneObject, _toBody);
            _toOther.Collider = own;
            Deliver(other.SceneObject, _toOther);
        }

        _entered.Clear();
    }

    // ----- contact broad phase ---------------------------------------------------------------
    //
    // Once a contact step, the solid colliders of the query grid are filed again under cells a quarter of its side
    // (under every such cell their bounds reach), so a body tests what stands about it rather than everything in the
    // wider cells it lies in: a small fast body no longer tests every collider of the wide cell its group stands in. Triggers
    // never touch, so they are not filed; the far-reaching colliders are tested as in queries. What a body finds is
    // exactly the colliders whose bounds meet its own, in joining order, as before.

    private const int SolidCellsPerCell = 4;
    private int[] _solidHeads = new int[64];
    private long[] _solidKeys = new long[64];
    private int[] _solidStamps = new int[64];
    private int _solidStamp;
    private int _solidCount;
    private Collider[] _solidColliders = new Collider[64];
    // Corners kept apart rather than as bounds: the walk of a cell's chain then tests them without working them out again.
    private Vector3[] _solidMin = new Vector3[64];
    private Vector3[] _solidMax = new Vector3[64];
    private int[] _solidNext = new int[64];

    private float SolidCell => CellSize / SolidCellsPerCell;

    private void FileSolids()
    {
        _solidCount = 0;
        if (++_solidStamp == int.MaxValue)
        {
            Array.Clear(_solidStamps);
            _solidStamp = 1;
        }

        foreach (var c in _colliders)
        {
            if (c.IsTrigger || c.InLarge)
            {
                continue;
            }

            var b = c.CachedBounds;
            var min = b.Min;
            var max = b.Max;
            int x0 = SolidCellOf(min.X), x1 = SolidCellOf(max.X), z0 = SolidCellOf(min.Z), z1 = SolidCellOf(max.Z);
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    FileSolid(c, min, max, CellKey(x, z));
                }
            }
        }
    }

    private void FileSolid(Collider c, Vector3 min, Vector3 max, long key)
    {
        if (_solidCount == _solidColliders.Length)
        {
            Array.Resize(ref _solidColliders, _solidCount * 2);
            Array.Resize(ref _solidMin, _solidCount * 2);
            Array.Resize(ref _solidMax, _solidCount * 2);
            Array.Resize(ref _solidNext, _solidCount * 2);
        }

        // Half the table stays free, so a probe ends soon.
        if (_solidCount * 2 >= _solidHeads.Length)
        {
            GrowSolidTable();
        }

        var entry = _solidCount++;
        _solidColliders[entry] = c;
        _solidMin[entry] = min;
        _solidMax[entry] = max;
        var slot = SolidSlot(key, true);
        _solidNext[entry] = _solidHeads[slot];
        _solidHeads[slot] = entry;
    }

    /// <summary>The table slot of a cell; a new slot is claimed (empty) when <paramref name="claim"/> is set, else -1 when absent.</summary>
    private int SolidSlot(long key, bool claim)
    {
        var mask = _solidHeads.Length - 1;
        var slot = (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & mask;
        while (_solidStamps[slot] == _solidStamp)
        {
            if (_solidKeys[slot] == key)
            {
                return slot;
            }

            slot = (slot + 1) & mask;
        }

        if (!claim)
        {
            return -1;
        }

        _solidStamps[slot] = _solidStamp;
        _solidKeys[slot] = key;
        _solidHeads[slot] = -1;
        return slot;
    }

    private void GrowSolidTable()
    {
        var heads = _solidHeads;
        var keys = _solidKeys;
        var stamps = _solidStamps;
        _solidHeads = new int[heads.Length * 2];
        _solidKeys = new long[heads.Length * 2];
        _solidStamps = new int[heads.Length * 2];
        for (var i = 0; i < heads.Length; i++)
        {
            if (stamps[i] == _solidStamp)
            {
                var slot = SolidSlot(keys[i], true);
                _solidHeads[slot] = heads[i];
            }
        }
    }

    /// <summary>Fills the candidates with the solid colliders whose bounds meet <paramref name="own"/>'s, in joining order.</summary>
    private void GatherSolid(Collider own)
    {
        var region = own.CachedBounds;
        Reserve(_candidates);
        if (own.InLarge)
        {
            // A far-reaching or unbounded body is rare: it tests every collider.
            BeginMarks();
            foreach (var c in _colliders)
            {
                if (!c.IsTrigger && c.CachedBounds.Intersects(region))
                {
                    Mark(c.Rank);
                }
            }

            TakeMarked(_candidates);
            return;
        }

        var regionMin = region.Min;
        var regionMax = region.Max;
        int x0 = SolidCellOf(regionMin.X), x1 = SolidCellOf(regionMax.X), z0 = SolidCellOf(regionMin.Z), z1 = SolidCellOf(regionMax.Z);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var slot = SolidSlot(CellKey(x, z), false);
                for (var entry = slot < 0 ? -1 : _solidHeads[slot]; entry >= 0; entry = _solidNext[entry])
                {
                    var min = _solidMin[entry];
                    var max = _solidMax[entry];
                    if (min.X <= regionMax.X && max.X >= regionMin.X && min.Y <= regionMax.Y && max.Y >= regionMin.Y && min.Z <= regionMax.Z && max.Z >= regionMin.Z)
                    {
                        AddInJoiningOrder(_solidColliders[entry]);
                    }
                }
            }
        }

        foreach (var c in _large)
        {
            if (!c.IsTrigger && c.CachedBounds.Intersects(region))
            {
                AddInJoiningOrder(c);
            }
        }
    }

    // A body meets a handful of colliders: sorting them in as they come beats marking ranks spread over the scene.
    // A collider filed under several of the cells met comes once.
    private void AddInJoiningOrder(Collider c)
    {
        var rank = c.Rank;
        var at = _candidates.Count;
        while (at > 0 && _candidates[at - 1].Rank > rank)
        {
            at--;
        }

        if (at > 0 && _candidates[at - 1].Rank == rank)
        {
            return;
        }

        _candidates.Insert(at, c);
    }

    private int SolidCellOf(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate / SolidCell), -1e9f, 1e9f);

    // Every enabled behaviour of the object that listens for contacts gets the call.
    private void Deliver(SceneObject obj, Collision collision)
    {
        // A contact call may cause another contact to be delivered: each delivery uses its own stretch of the list.
        var start = _listeners.Count;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsActiveAndEnabled && b.Traits.HasCollision)
            {
                _listeners.Add(b);
            }
        }

        var end = _listeners.Count;
        for (var i = start; i < end; i++)
        {
            var b = _listeners[i];
            try
            {
                b.InvokeCollisionEnter(collision);
            }
            catch (Exception e)
            {
                _world.Log.Error($"OnCollisionEnter of {b} failed: {e}");
            }
        }

        _listeners.RemoveRange(start, end - start);
    }

    protected internal override void SceneUnloaded()
    {
        _touching.Clear();
        _touchingNext.Clear();
        _entered.Clear();
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
