using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>Runs routines: the first step inside the start call, later steps in the frame's routine step.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = [];
    private readonly Stack<Routine> _spare = new();
    private int _pooledMade;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator enumerator, string? methodName)
    {
        var routine = new Routine(owner, enumerator, methodName);
        if (!CanStart(owner))
        {
            routine.Finish();
            return routine;
        }

        Run(owner, routine);
        return routine;
    }

    /// <summary>Starts a routine whose record nobody else holds, so that it can be reused once the routine ends.</summary>
    internal void StartPooled(Behaviour owner, IEnumerator enumerator)
    {
        if (_spare.Count == 0)
        {
            MakeSpares(owner);
        }

        var routine = _spare.Pop();
        routine.Reuse(owner, enumerator);
        routine.Pooled = true;
        if (!CanStart(owner))
        {
            routine.Finish();
            Release(routine);
            return;
        }

        Run(owner, routine);
    }

    /// <summary>
    /// Every record is in use: half as many again are made. How many routines run at once wanders (objects in
    /// flight, waits under way), and records made one at a time would allocate at each new peak for as long as the
    /// game runs.
    /// </summary>
    private void MakeSpares(Behaviour owner)
    {
        var count = Math.Max(8, _pooledMade / 2);
        _pooledMade += count;
        _spare.EnsureCapacity(_pooledMade);
        for (var i = 0; i < count; i++)
        {
            var routine = new Routine(owner, EmptyEnumerator.Instance, null);
            routine.Finish();
            _spare.Push(routine);
        }
    }

    private bool CanStart(Behaviour owner)
    {
        if (!owner.IsActiveAndEnabled && !(owner.Awoken && owner.SceneObject.ActiveInHierarchy))
        {
            _world.Log.Error($"Cannot start a routine on '{owner.Name}': its object is not active.");
            return false;
        }

        return true;
    }

    private void Run(Behaviour owner, Routine routine)
    {
        Link(owner, routine);
        _running.Add(routine);
        Advance(routine);
    }

    /// <summary>Gives a pooled routine's enumerator its end (it may go back to a pool of its own) and keeps the record.</summary>
    private void Release(Routine routine)
    {
        var enumerator = routine.Enumerator;
        routine.Pooled = false;
        routine.Reuse(routine.Owner, EmptyEnumerator.Instance);
        routine.Finish();
        _spare.Push(routine);
        try
        {
            // An iterator's dispose runs its finally blocks: the game's code, which may fail like any step.
            (enumerator as IDisposable)?.Dispose();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Ending a routine on '{routine.Owner.Name}' failed: {e}");
        }
    }

    internal void StopAll(Behaviour owner)
    {
        while (owner.FirstRoutine is { } r)
        {
            r.Stop();
            Unlink(r);
        }
    }

    private static void Link(Behaviour owner, Routine routine)
    {
        routine.PreviousOfOwner = null;
        routine.NextOfOwner = owner.FirstRoutine;
        if (owner.FirstRoutine is { } first)
        {
            first.PreviousOfOwner = routine;
        }

        owner.FirstRoutine = routine;
        routine.Linked = true;
    }

    private static void Unlink(Routine routine)
    {
        if (!routine.Linked)
        {
            return;
        }

        if (routine.PreviousOfOwner is { } previous)
        {
            previous.NextOfOwner = routine.NextOfOwner;
        }
        else
        {
            routine.Owner.FirstRoutine = routine.NextOfOwner;
        }

        if (routine.NextOfOwner is { } next)
        {
            next.PreviousOfOwner = routine.PreviousOfOwner;
        }

        routine.PreviousOfOwner = null;
        routine.NextOfOwner = null;
        routine.Linked = false;
    }

    internal void Step()
    {
        var frame = _world.Time.FrameCount;
        // Routines started during this step were advanced at their start; they wait for a later frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || frame < r.ResumeFrame)
            {
                continue;
            }

            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                // Switched off or destroyed without passing through the usual stop.
                r.Finish();
                continue;
            }

            if (r.WaitingOn is not null)
            {
                if (r.WaitingOn.IsRunning)
                {
                    continue;
                }

                r.WaitingOn = null;
            }
            else if (!_world.Time.HasReached(r.ResumeAt))
            {
                continue;
            }

            Advance(r);
        }

        // Drop finished routines, keeping the start order of the rest.
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (r.IsRunning)
            {
                _running[write++] = r;
            }
            else
            {
                Unlink(r);
                if (r.Pooled)
                {
                    Release(r);
                }
            }
        }

        _running.RemoveRange(write, _running.Count - write);
    }

    internal void Clear()
    {
        foreach (var r in _running)
        {
            r.Stop();
            Unlink(r);
        }

        _running.Clear();
    }

    private sealed class EmptyEnumerator : IEnumerator
    {
        public static readonly EmptyEnumerator Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Enumerator.MoveNext();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Routine {r.MethodName ?? "(iterator)"} on '{r.Owner.Name}' failed: {e}");
            more = false;
        }

        if (!more || !r.IsRunning)
        {
            r.Finish();
            return;
        }

        var frame = _world.Time.FrameCount;
        r.ResumeFrame = frame + 1;
        r.ResumeAt = 0;
        switch (r.Enumerator.Current)
        {
            case WaitForSeconds wait:
                r.ResumeAt = _world.Time.EndOfWait(wait.Seconds);
                break;
            case Routine inner:
                r.WaitingOn = inner;
                break;
            case IEnumerator nested:
                r.WaitingOn = Start(r.Owner, nested, null);
                break;
        }
    }
}
