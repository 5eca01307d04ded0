using System.Reflection;
using CrowdBattle.Engine.Core;

namespace CrowdBattle.Engine.Routines;

/// <summary>Delayed and repeating calls by method name, on scaled time.</summary>
public sealed class InvokeScheduler
{
    private const double Epsilon = 1e-6;

    private readonly World _world;
    private readonly List<Entry> _entries = [];

    internal InvokeScheduler(World world) => _world = world;

    public int Count => _entries.Count;

    internal void Schedule(Behaviour owner, string methodName, float delay, float period)
    {
        var method = MethodCache.Find(owner.GetType(), methodName);
        if (method is null)
        {
            _world.Log.Error($"Invoke: method '{methodName}' not found on {owner.GetType().Name}.");
            return;
        }

        _entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            DueAt = _world.Time.Elapsed + Math.Max(0f, delay),
            Period = period,
            EarliestFrame = _world.Time.FrameCount + (delay > 0f ? 0 : 1),
        });
    }

    internal void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (methodName is null || e.Method.Name == methodName))
            {
                e.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Behaviour owner, string methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && e.Method.Name == methodName)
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
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }

            if (frame < e.EarliestFrame || now + Epsilon < e.DueAt)
            {
                continue;
            }

            if (e.Period > 0f)
            {
                e.DueAt += e.Period;
            }
            else
            {
                e.Cancelled = true;
            }

            _world.Guard(e.Owner, e.Method, null);
        }

        _entries.RemoveAll(static e => e.Cancelled);
    }

    internal void Clear() => _entries.Clear();

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required MethodInfo Method;
        public double DueAt;
        public float Period;
        public int EarliestFrame;
        public bool Cancelled;
    }
}
