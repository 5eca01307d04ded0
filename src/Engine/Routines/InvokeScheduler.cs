/*
 * Holds pending calls in one list that Schedule appends to and Step runs in scheduling order.
 * Cancel only marks entries, and the sweep at the end of Step removes them, so a called method may
 * schedule or cancel without shifting the indexes Step is walking. Swept entries go to a free
 * stack, from which Schedule takes them again.
 */
using Engine.Core;

namespace Engine.Routines;

/// <summary>Delayed and repeating calls by method name, on scaled time.</summary>
public sealed class InvokeScheduler
{
    private readonly World _world;
    private readonly List<Entry> _entries = [];

    // Finished entries are reused so that a game that keeps scheduling calls allocates nothing.
    private readonly Stack<Entry> _free = new();

    internal InvokeScheduler(World world) => _world = world;

    /// <summary>
    /// Cancelled entries are counted until the next Step sweeps them out.
    /// </summary>
    public int Count => _entries.Count;

    internal void Schedule(Behaviour owner, string methodName, float delay, float period)
    {
        var method = MethodCache.Find(owner.GetType(), methodName);
        if (method is null)
        {
            _world.Log.Error($"Invoke: method '{methodName}' not found on {owner.GetType().Name}.");
            return;
        }

        var entry = _free.Count > 0 ? _free.Pop() : new Entry();
        entry.Owner = owner;
        entry.Method = method;
        // A negative delay counts as 0.
        entry.DueAt = _world.Time.Elapsed + Math.Max(0f, delay);
        entry.Period = period;
        // A call never runs in the frame that scheduled it.
        entry.EarliestFrame = _world.Time.FrameCount + 1;
        entry.Cancelled = false;
        _entries.Add(entry);
    }

    /// <summary>
    /// A null name cancels all of the owner's calls.
    /// </summary>
    internal void Cancel(Behaviour owner, string? methodName)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Owner == owner && (methodName is null || e.Method!.Name == methodName))
            {
                e.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Behaviour owner, string methodName)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled && e.Owner == owner && e.Method!.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    internal void Step()
    {
        var now = _world.Time.Elapsed;
        var frame = _world.Time.FrameCount;
        // Calls scheduled by a call wait for a later frame.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner!.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }

            if (frame < e.EarliestFrame || now + Time.Slack < e.DueAt)
            {
                continue;
            }

            // The next due time builds on the last one, not on now, so late frames cause no drift:
            // due at 1.0 with period 0.5, a call made at 1.2 is next due at 1.5. An entry runs at
            // most once per Step. A period of 0 or less means a single call, marked finished
            // before it runs so that IsPending is already false inside it.
            if (e.Period > 0f)
            {
                e.DueAt += e.Period;
            }
            else
            {
                e.Cancelled = true;
            }

            _world.Lifecycle.Call(e.Owner, e.Method!, null);
        }

        // Compacts in place, keeping the order of the remaining entries, including those added
        // during the loop above. Clearing the references keeps spare entries from holding their
        // owners alive.
        var write = 0;
        for (var read = 0; read < _entries.Count; read++)
        {
            var e = _entries[read];
            if (e.Cancelled)
            {
                e.Owner = null;
                e.Method = null;
                _free.Push(e);
            }
            else
            {
                _entries[write++] = e;
            }
        }

        _entries.RemoveRange(write, _entries.Count - write);
    }

    internal void Clear()
    {
        _entries.Clear();
        _free.Clear();
    }

    private sealed class Entry
    {
        public Behaviour? Owner;
        public CachedMethod? Method;
        public double DueAt;
        public float Period;
        public int EarliestFrame;
        public bool Cancelled;
    }
}
