using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// The behaviours' life cycle: creation and enable calls as objects switch on (held back inside build scopes), the
/// queue of starts, the per-frame and late passes in creation order, and the guarded calls themselves.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    // Kept in component creation order; destroyed entries are skipped until the lists are next compacted.
    private readonly List<Behaviour?> _updaters = [];
    private readonly List<Behaviour?> _lateUpdaters = [];
    // Awoken since the last frame began; merged into the lists above before the per-frame pass.
    private readonly List<Behaviour> _newCallees = [];
    // Behaviours waiting for their start that were switched on when last seen, in the order they were first queued.
    // A pooled copy switched off before its first frame waits outside the list, so the walk each frame meets only
    // what may start.
    private readonly List<Behaviour> _pendingStarts = [];
    private long _startTickets;
    private int _startCursor = -1;
    private readonly List<SceneObject> _built = [];
    // Where each outermost build's objects begin in _built: a build opened while another build's objects are
    // being awakened (a copy made in a creation call) handles only its own objects, inside its own call.
    private readonly Stack<int> _buildStarts = new();
    private int _buildDepth;
    private bool _needsCompaction;

    public Lifecycle(World world) => _world = world;

    // ----- build scopes ---------------------------------------------------------------------

    public void BeginBuild()
    {
        if (_buildDepth == 0)
        {
            _buildStarts.Push(_built.Count);
        }

        _buildDepth++;
    }

    public void EndBuild()
    {
        if (_buildDepth == 0 || --_buildDepth > 0)
        {
            return;
        }

        var start = _buildStarts.Pop();
        for (var i = start; i < _built.Count; i++)
        {
            var obj = _built[i];
            obj.BuildQueued = false;
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
            {
                ActivateComponents(obj);
            }
        }

        _built.RemoveRange(start, _built.Count - start);
    }

    private void QueueForBuild(SceneObject obj)
    {
        if (!obj.BuildQueued)
        {
            obj.BuildQueued = true;
            _built.Add(obj);
        }
    }

    // ----- activation -----------------------------------------------------------------------

    public void ObjectCreated(SceneObject obj)
    {
        if (_buildDepth > 0)
        {
            QueueForBuild(obj);
        }
    }

    public void ComponentAdded(Component component)
    {
        if (_buildDepth > 0)
        {
            // The object's components are awakened when the build ends.
            QueueForBuild(component.SceneObject);
            return;
        }

        AwakenAndEnable(component);
    }

    public void RefreshActivation(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        var shouldBeActive = obj.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (shouldBeActive == obj.ActiveInHierarchy)
        {
            return;
        }

        SetHierarchyActive(obj, shouldBeActive);
    }

    private void SetHierarchyActive(SceneObject obj, bool active)
    {
        obj.ActiveInHierarchy = active;
        if (!active)
        {
            DisableComponents(obj);
        }
        else if (_buildDepth > 0)
        {
            // Switched on inside a build: its calls run when the build ends, like those of the objects made there.
            QueueForBuild(obj);
        }
        else
        {
            ActivateComponents(obj);
        }

        var children = obj.Transform.ChildList;
        // A call above may have switched this object back (an enable call that switches its object off): stop then.
        for (var i = 0; i < children.Count && obj.ActiveInHierarchy == active; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && child.ActiveInHierarchy != active && !child.IsDestroyed)
            {
                SetHierarchyActive(child, active);
            }
        }
    }

    private void ActivateComponents(SceneObject obj)
    {
        for (var i = 0; i < obj.Components.Count; i++)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                return;
            }

            AwakenAndEnable(obj.Components[i]);
        }
    }

    private void AwakenAndEnable(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (c is Behaviour b)
        {
            if (!b.Awoken)
            {
                b.Awoken = true;
                _newCallees.Add(b);
                Call(b, CallKind.Awake);
                if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
                {
                    return;
                }
            }

            RefreshEnabled(b);
        }
    }

    /// <summary>Brings a behaviour's enable state in line with its flag and its object's activity.</summary>
    public void RefreshEnabled(Behaviour b)
    {
        var shouldBeEnabled = b.Enabled && b.Awoken && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy;
        if (shouldBeEnabled == b.EnableCalled)
        {
            return;
        }

        b.EnableCalled = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                b.StartTicket = ++_startTickets;
                _pendingStarts.Add(b);
            }
            else if (!b.Started && b.StartParked)
            {
                b.StartParked = false;
                Unpark(b);
            }

            Call(b, CallKind.Enable);
        }
        else
        {
            Call(b, CallKind.Disable);
        }
    }

    /// <summary>Switching an object off ends its behaviours' routines and disables them.</summary>
    public void DisableComponents(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                _world.RoutineScheduler.StopAll(b);
                if (b.EnableCalled)
                {
                    b.EnableCalled = false;
                    Call(b, CallKind.Disable);
                }
            }
        }
    }

    // ----- the frame's passes ---------------------------------------------------------------

    public void RunPendingStarts()
    {
        // Starts may create objects whose own starts must also run before their first frame.
        for (_startCursor = 0; _startCursor < _pendingStarts.Count; _startCursor++)
        {
            var b = _pendingStarts[_startCursor];
            if (b.IsDestroyed || b.Started)
            {
                continue;
            }

            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            b.Started = true;
            Call(b, CallKind.Start);
        }

        _startCursor = -1;

        // Those that are switched off wait outside the list until they are switched on.
        var write = 0;
        for (var read = 0; read < _pendingStarts.Count; read++)
        {
            var b = _pendingStarts[read];
            if (b.Started || b.IsDestroyed)
            {
                b.StartQueued = false;
            }
            else if (!b.EnableCalled)
            {
                b.StartParked = true;
            }
            else
            {
                _pendingStarts[write++] = b;
            }
        }

        _pendingStarts.RemoveRange(write, _pendingStarts.Count - write);
    }

    /// <summary>A waiting behaviour switched on again goes back to its place in the queue.</summary>
    private void Unpark(Behaviour b)
    {
        int lo = 0, hi = _pendingStarts.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_pendingStarts[mid].StartTicket < b.StartTicket)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        _pendingStarts.Insert(lo, b);

        // Put back behind the start being run: it starts in the next frame, as it would have from its place.
        if (lo <= _startCursor)
        {
            _startCursor++;
        }
    }

    /// <summary>Behaviours awoken from here on have not started, so this frame's passes skip them anyway.</summary>
    public void MergeNewCallees()
    {
        if (_newCallees.Count == 0)
        {
            return;
        }

        Compact();
        for (var i = 0; i < _newCallees.Count; i++)
        {
            var b = _newCallees[i];
            if (b.IsDestroyed)
            {
                continue;
            }

            var traits = b.Traits;
            if (traits.HasUpdate)
            {
                InsertInCreationOrder(_updaters, b);
            }

            if (traits.HasLateUpdate)
            {
                InsertInCreationOrder(_lateUpdaters, b);
            }
        }

        _newCallees.Clear();
    }

    public void RunUpdates() => RunPass(_updaters, CallKind.Update);

    public void RunLateUpdates() => RunPass(_lateUpdaters, CallKind.LateUpdate);

    private void RunPass(List<Behaviour?> callees, CallKind kind)
    {
        for (var i = 0; i < callees.Count; i++)
        {
            var b = callees[i];
            if (b is not null && b.Started && b.IsActiveAndEnabled)
            {
                Call(b, kind);
            }
        }
    }

    private static void InsertInCreationOrder(List<Behaviour?> list, Behaviour b)
    {
        // Usually the newest component, so this is an append; objects that stayed inactive since creation go further in.
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid]!.Sequence < b.Sequence)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, b);
    }

    /// <summary>
    /// A destroyed behaviour leaves the passes: the passes skip it at once (it is no longer active and enabled) and
    /// it is dropped when the lists are next compacted, without a search for its place.
    /// </summary>
    public void Forget(Behaviour b) => _needsCompaction = true;

    public void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        RemoveDestroyed(_updaters);
        RemoveDestroyed(_lateUpdaters);
        _needsCompaction = false;
    }

    private static void RemoveDestroyed(List<Behaviour?> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            if (list[read] is { IsDestroyed: false } b)
            {
                list[write++] = b;
            }
        }

        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>The scene is gone: nothing of it waits to start or to join the passes.</summary>
    public void SceneUnloaded()
    {
        _pendingStarts.Clear();
        _newCallees.Clear();
        Compact();
    }

    // ----- guarded calls --------------------------------------------------------------------

    public void Call(Behaviour b, CallKind kind)
    {
        // A failing component is logged and the frame goes on, as in any engine.
        try
        {
            switch (kind)
            {
                case CallKind.Awake:
                    b.InvokeAwake();
                    break;
                case CallKind.Enable:
                    b.InvokeEnable();
                    break;
                case CallKind.Start:
                    b.InvokeStart();
                    break;
                case CallKind.Update:
                    b.InvokeUpdate();
                    break;
                case CallKind.LateUpdate:
                    b.InvokeLateUpdate();
                    break;
                case CallKind.Disable:
                    b.InvokeDisable();
                    break;
                case CallKind.Destroy:
                    b.InvokeDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            _world.Log.Error($"{kind} of {b} failed: {e}");
        }
    }

    /// <summary>A call by method name (messages, delayed calls, buttons), guarded like the engine's own.</summary>
    public void Call(Behaviour b, CachedMethod method, object? argument)
    {
        try
        {
            method.Call(b, argument);
        }
        catch (Exception e)
        {
            _world.Log.Error($"{method.Name} of {b} failed: {e}");
        }
    }
}
