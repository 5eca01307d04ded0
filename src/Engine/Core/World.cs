using CrowdBattle.Engine.Physics;
using CrowdBattle.Engine.Routines;

namespace CrowdBattle.Engine.Core;

/// <summary>
/// The engine: the scene's objects, the frame, routines and timers, scenes, and the shared services.
/// One call to <see cref="Step"/> advances everything by one frame.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _objects = [];
    // Kept in component creation order; destroyed entries become null until the end of the frame.
    private readonly List<Behaviour?> _updaters = [];
    private readonly List<Behaviour?> _lateUpdaters = [];
    // Awoken since the last frame began; merged into the lists above before the per-frame pass.
    private readonly List<Behaviour> _newCallees = [];
    private readonly List<Behaviour> _pendingStarts = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<SceneObject> _built = [];
    // Where each outermost build's objects begin in _built: a build opened while another build's objects are
    // being awakened (a copy made in a creation call) handles only its own objects, inside its own call.
    private readonly Stack<int> _buildStarts = new();
    private readonly List<WorldSystem> _systems = [];
    private readonly List<Behaviour> _scratchBehaviours = [];
    private Services.Settings? _settings;
    private int _buildDepth;
    private bool _needsCompaction;
    private long _sequence;

    public World(int seed = 1)
    {
        Random = new RandomGenerator(seed);
        Input = new Input.InputState(Log);
        RoutineScheduler = new RoutineScheduler(this);
        InvokeScheduler = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
    }

    public Time Time { get; } = new();

    public Log Log { get; } = new();

    public Screen Screen { get; } = new();

    /// <summary>Pointer, buttons and axes; fed by the window or a test between frames, latched at the start of each frame.</summary>
    public Input.InputState Input { get; }

    /// <summary>The shared random generator.</summary>
    public RandomGenerator Random { get; }

    public SceneManager Scenes { get; }

    /// <summary>Stored settings; by default the file of <see cref="Services.Settings.DefaultPath"/>, opened on first use.</summary>
    public Services.Settings Settings
    {
        get => _settings ??= new Services.Settings(Services.Settings.DefaultPath(), Log);
        set => _settings = value;
    }

    /// <summary>Text resources shipped with the program.</summary>
    public Services.TextResources Resources { get; set; } = new();

    public RoutineScheduler RoutineScheduler { get; }

    public InvokeScheduler InvokeScheduler { get; }

    /// <summary>Copies made by Instantiate since the world was made; tests and benchmarks watch it to see pools stay warm.</summary>
    public long CopiesMade { get; internal set; }

    /// <summary>Live scene objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public bool InFrame { get; private set; }

    // ----- services -------------------------------------------------------------------------

    /// <summary>Adds an engine service; it is stepped at its fixed points of every frame.</summary>
    public T AddSystem<T>(T system)
        where T : WorldSystem
    {
        _systems.Add(system);
        return system;
    }

    /// <summary>The service of that kind, or null.</summary>
    public T? GetSystem<T>()
        where T : WorldSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The service of that kind, created with <paramref name="create"/> the first time it is asked for.</summary>
    public T GetOrAddSystem<T>(Func<World, T> create)
        where T : WorldSystem => GetSystem<T>() ?? AddSystem(create(this));

    // ----- objects --------------------------------------------------------------------------

    /// <summary>Creates an active scene object, under <paramref name="parent"/> when given.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        return obj;
    }

    /// <summary>Creates an object of a template (kept outside the scene, never called), under <paramref name="parent"/> when given.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, true);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }

        return obj;
    }

    /// <summary>
    /// Builds objects without calling them: creation and enable calls of everything made inside run when
    /// the outermost build ends, after the builder has filled in their fields.
    /// </summary>
    public BuildScope Build()
    {
        if (_buildDepth == 0)
        {
            _buildStarts.Push(_built.Count);
        }

        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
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

    internal long NextSequence() => ++_sequence;

    private void QueueForBuild(SceneObject obj)
    {
        if (!obj.BuildQueued)
        {
            obj.BuildQueued = true;
            _built.Add(obj);
        }
    }

    /// <summary>A deep copy of <paramref name="source"/> at its own local pose, at the scene root.</summary>
    public SceneObject Instantiate(SceneObject source) => ObjectCopier.Copy(this, source, null, false, null);

    /// <summary>A deep copy placed at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public SceneObject Instantiate(SceneObject source, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(this, source, parent, true, (position, rotation));

    /// <summary>A deep copy under <paramref name="parent"/>, keeping the source's local placement (or its world placement).</summary>
    public SceneObject Instantiate(SceneObject source, Transform? parent, bool keepWorldPlacement = false) =>
        ObjectCopier.Copy(this, source, parent, keepWorldPlacement, null);

    /// <summary>Typed copy: copies the component's object and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T source, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var copy = Instantiate(source.SceneObject, position, rotation, parent);
        return ObjectCopier.Counterpart(source, copy);
    }

    public T Instantiate<T>(T source, Transform? parent, bool keepWorldPlacement = false)
        where T : Component
    {
        var copy = Instantiate(source.SceneObject, parent, keepWorldPlacement);
        return ObjectCopier.Counterpart(source, copy);
    }

    /// <summary>Destroys the object and its children at the end of the frame step (disable, then destroy calls).</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame step.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || _componentDestroyQueue.Contains(component))
        {
            return;
        }

        _componentDestroyQueue.Add(component);
    }

    /// <summary>The first live scene object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (o.Tag == tag && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Appends every active, live component of that kind in the scene, in object creation order.</summary>
    public void FindAll<T>(List<T> results)
        where T : class
    {
        foreach (var o in _objects)
        {
            if (o.ActiveInHierarchy)
            {
                o.GetComponents(results);
            }
        }
    }

    public T? FindFirst<T>()
        where T : class
    {
        foreach (var o in _objects)
        {
            if (o.ActiveInHierarchy && o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // ----- the frame ------------------------------------------------------------------------

    /// <summary>Advances the scene by one frame of <paramref name="rawDeltaTime"/> seconds (before the time scale).</summary>
    public void Step(float rawDeltaTime)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("Step called from inside a frame.");
        }

        InFrame = true;
        try
        {
            Time.Advance(rawDeltaTime);
            Input.Latch();
            RunPendingStarts();
            // Index loops: a service may be added by a call made from another service's step.
            for (var i = 0; i < _systems.Count; i++)
            {
                _systems[i].FrameStart();
            }

            // Behaviours awoken from here on have not started, so this frame's passes skip them anyway.
            MergeNewCallees();
            for (var i = 0; i < _updaters.Count; i++)
            {
                var b = _updaters[i];
                if (b is not null && b.Started && b.IsActiveAndEnabled)
                {
                    Guard(b, CallKind.Update);
                }
            }

            for (var i = 0; i < _systems.Count; i++)
            {
                _systems[i].ContactStep();
            }

            RoutineScheduler.Step();
            InvokeScheduler.Step();
            for (var i = 0; i < _systems.Count; i++)
            {
                _systems[i].TimedStep();
            }

            for (var i = 0; i < _lateUpdaters.Count; i++)
            {
                var b = _lateUpdaters[i];
                if (b is not null && b.Started && b.IsActiveAndEnabled)
                {
                    Guard(b, CallKind.LateUpdate);
                }
            }

            ProcessDestruction();
            Compact();
        }
        finally
        {
            InFrame = false;
        }

        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].EndOfFrame();
        }

        Scenes.RunPendingLoad();
    }

    /// <summary>Delivers a contact to every enabled behaviour of <paramref name="obj"/> that listens for contacts.</summary>
    public void SendContact(SceneObject obj, Collision collision)
    {
        // A contact call may send another contact: each call uses its own stretch of the scratch list.
        var start = _scratchBehaviours.Count;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsActiveAndEnabled && BehaviourTraits.For(b.GetType()).HasCollision)
            {
                _scratchBehaviours.Add(b);
            }
        }

        var end = _scratchBehaviours.Count;
        for (var i = start; i < end; i++)
        {
            var b = _scratchBehaviours[i];
            try
            {
                b.InvokeCollisionEnter(collision);
            }
            catch (Exception e)
            {
                Log.Error($"OnCollisionEnter of {b} failed: {e}");
            }
        }

        _scratchBehaviours.RemoveRange(start, end - start);
    }

    private void RunPendingStarts()
    {
        // Starts may create objects whose own starts must also run before their first frame.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            if (b.IsDestroyed || b.Started)
            {
                continue;
            }

            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            b.Started = true;
            Guard(b, CallKind.Start);
        }

        // Those that were inactive stay queued, in order, until they are switched on.
        var write = 0;
        for (var read = 0; read < _pendingStarts.Count; read++)
        {
            var b = _pendingStarts[read];
            if (b.Started || b.IsDestroyed)
            {
                b.StartQueued = false;
            }
            else
            {
                _pendingStarts[write++] = b;
            }
        }

        _pendingStarts.RemoveRange(write, _pendingStarts.Count - write);
    }

    private void MergeNewCallees()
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

            var traits = BehaviourTraits.For(b.GetType());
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

    // ----- activation -----------------------------------------------------------------------

    internal void Register(SceneObject obj)
    {
        obj.SceneIndex = _objects.Count;
        _objects.Add(obj);
        if (_buildDepth > 0)
        {
            QueueForBuild(obj);
        }
    }

    internal void ComponentAdded(Component component)
    {
        if (_buildDepth > 0)
        {
            // The object's components are awakened when the build ends.
            QueueForBuild(component.SceneObject);
            return;
        }

        AwakenAndEnable(component);
    }

    internal void RefreshActivation(SceneObject obj)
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
                Guard(b, CallKind.Awake);
                if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
                {
                    return;
                }
            }

            RefreshEnabled(b);
        }
    }

    /// <summary>Brings a behaviour's enable state in line with its flag and its object's activity.</summary>
    internal void RefreshEnabled(Behaviour b)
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
                _pendingStarts.Add(b);
            }

            Guard(b, CallKind.Enable);
        }
        else
        {
            Guard(b, CallKind.Disable);
        }
    }

    private void DisableComponents(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                RoutineScheduler.StopAll(b);
                if (b.EnableCalled)
                {
                    b.EnableCalled = false;
                    Guard(b, CallKind.Disable);
                }
            }
        }
    }

    // ----- destruction ----------------------------------------------------------------------

    private void ProcessDestruction()
    {
        // Destroy calls may queue more destruction; keep going until both queues are empty (a bounded number of
        // rounds, so components that keep destroying what they make cannot hang the frame).
        for (var round = 0; round < 64 && (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0); round++)
        {
            for (var i = 0; i < _componentDestroyQueue.Count; i++)
            {
                DestroyComponentNow(_componentDestroyQueue[i]);
            }

            _componentDestroyQueue.Clear();
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                DestroyNow(_destroyQueue[i]);
            }

            _destroyQueue.Clear();
        }
    }

    /// <summary>Destroys at once (scene unloads and engine internals); game code uses <see cref="Destroy(SceneObject)"/>.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        DisableTree(obj);
        DestroyTree(obj);
        obj.Transform.SetParentDuringDestroy();
    }

    private void DisableTree(SceneObject obj)
    {
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DisableTree(children[i].SceneObject);
        }

        DisableComponents(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        // Children first, so a parent's destroy call still sees no half-destroyed descendants above it.
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            if (i < obj.Transform.ChildCount)
            {
                DestroyTree(obj.Transform.GetChild(i).SceneObject);
            }
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c is Behaviour b)
            {
                InvokeScheduler.Cancel(b, null);
                if (b.Awoken)
                {
                    Guard(b, CallKind.Destroy);
                }

                // A routine started by a destroy call must not outlive its owner.
                RoutineScheduler.StopAll(b);
            }

            MarkComponentDestroyed(c);
        }

        obj.IsDestroyed = true;
        obj.ActiveInHierarchy = false;
        Unregister(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            RoutineScheduler.StopAll(b);
            InvokeScheduler.Cancel(b, null);
            if (b.EnableCalled)
            {
                b.EnableCalled = false;
                Guard(b, CallKind.Disable);
            }

            if (b.Awoken)
            {
                Guard(b, CallKind.Destroy);
            }

            RoutineScheduler.StopAll(b);
        }

        MarkComponentDestroyed(c);
        c.SceneObject.Components.Remove(c);
    }

    private void MarkComponentDestroyed(Component c)
    {
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            var i = _updaters.IndexOf(b);
            if (i >= 0)
            {
                _updaters[i] = null;
                _needsCompaction = true;
            }

            i = _lateUpdaters.IndexOf(b);
            if (i >= 0)
            {
                _lateUpdaters[i] = null;
                _needsCompaction = true;
            }
        }
    }

    private void Unregister(SceneObject obj)
    {
        var i = obj.SceneIndex;
        if (i >= 0 && i < _objects.Count && _objects[i] == obj)
        {
            // Keep creation order: shift the tail and renumber it.
            _objects.RemoveAt(i);
            for (var k = i; k < _objects.Count; k++)
            {
                _objects[k].SceneIndex = k;
            }
        }

        obj.SceneIndex = -1;
    }

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        RemoveNulls(_updaters);
        RemoveNulls(_lateUpdaters);
        _needsCompaction = false;
    }

    private static void RemoveNulls(List<Behaviour?> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            if (list[read] is { } b)
            {
                list[write++] = b;
            }
        }

        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Destroys every object of the scene at once and clears scene-bound schedules.</summary>
    internal void UnloadAll()
    {
        var roots = new List<SceneObject>();
        // Destroy calls may make objects; those go too (a bounded number of rounds).
        for (var round = 0; round < 16 && _objects.Count > 0; round++)
        {
            roots.Clear();
            foreach (var o in _objects)
            {
                if (o.Transform.Parent is null)
                {
                    roots.Add(o);
                }
            }

            foreach (var r in roots)
            {
                DestroyNow(r);
            }
        }

        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _pendingStarts.Clear();
        _newCallees.Clear();
        RoutineScheduler.Clear();
        InvokeScheduler.Clear();
        Compact();
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].SceneUnloaded();
        }
    }

    // ----- guarded calls --------------------------------------------------------------------

    private enum CallKind
    {
        Awake,
        Enable,
        Start,
        Update,
        LateUpdate,
        Disable,
        Destroy,
    }

    private void Guard(Behaviour b, CallKind kind)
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
            Log.Error($"{kind} of {b} failed: {e}");
        }
    }

    internal void Guard(Behaviour b, CachedMethod method, object? argument)
    {
        try
        {
            method.Call(b, argument);
        }
        catch (Exception e)
        {
            Log.Error($"{method.Name} of {b} failed: {e}");
        }
    }
}
