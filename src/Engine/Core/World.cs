using System.Reflection;
using CrowdBattle.Engine.Physics;
using CrowdBattle.Engine.Routines;

namespace CrowdBattle.Engine.Core;

/// <summary>
/// The engine: the scene's objects, the frame, routines and timers, scenes, and the shared services.
/// One call to <see cref="Step"/> advances everything by one frame.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<Behaviour?> _updaters = [];
    private readonly List<Behaviour?> _lateUpdaters = [];
    private readonly List<Behaviour> _pendingStarts = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<SceneObject> _built = [];
    private readonly List<WorldSystem> _systems = [];
    private readonly List<Behaviour> _scratchBehaviours = [];
    private Services.Settings? _settings;
    private int _buildDepth;
    private bool _needsCompaction;

    public World(int seed = 1)
    {
        Random = new RandomGenerator(seed);
        RoutineScheduler = new RoutineScheduler(this);
        InvokeScheduler = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
    }

    public Time Time { get; } = new();

    public Log Log { get; } = new();

    public Screen Screen { get; } = new();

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
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }

        // Objects made while awakening are appended and handled in the same pass.
        for (var i = 0; i < _built.Count; i++)
        {
            var obj = _built[i];
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
            {
                ActivateComponents(obj);
            }
        }

        _built.Clear();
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
            RunPendingStarts();

            var count = _updaters.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _updaters[i];
                if (b is not null && b.Started && b.IsActiveAndEnabled)
                {
                    Guard(b, CallKind.Update);
                }
            }

            foreach (var s in _systems)
            {
                s.ContactStep();
            }

            RoutineScheduler.Step();
            InvokeScheduler.Step();
            foreach (var s in _systems)
            {
                s.TimedStep();
            }

            count = _lateUpdaters.Count;
            for (var i = 0; i < count; i++)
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

        foreach (var s in _systems)
        {
            s.EndOfFrame();
        }

        Scenes.RunPendingLoad();
    }

    /// <summary>Delivers a contact to every enabled behaviour of <paramref name="obj"/> that listens for contacts.</summary>
    public void SendContact(SceneObject obj, Collision collision)
    {
        _scratchBehaviours.Clear();
        foreach (var c in obj.Components)
        {
            if (c is Behaviour b && b.IsActiveAndEnabled && BehaviourTraits.For(b.GetType()).HasCollision)
            {
                _scratchBehaviours.Add(b);
            }
        }

        foreach (var b in _scratchBehaviours)
        {
            try
            {
                b.InvokeCollisionEnter(collision);
            }
            catch (Exception e)
            {
                Log.Error($"OnCollisionEnter of {b} failed: {e}");
            }
        }

        _scratchBehaviours.Clear();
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
        _pendingStarts.RemoveAll(static b => b.Started || b.IsDestroyed);
    }

    // ----- activation -----------------------------------------------------------------------

    internal void Register(SceneObject obj)
    {
        obj.SceneIndex = _objects.Count;
        _objects.Add(obj);
        if (_buildDepth > 0)
        {
            _built.Add(obj);
        }
    }

    internal void ComponentAdded(Component component)
    {
        if (_buildDepth > 0)
        {
            // The object's components are awakened when the build ends.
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
        if (_buildDepth > 0)
        {
            if (!active)
            {
                DisableComponents(obj);
            }
        }
        else if (active)
        {
            ActivateComponents(obj);
        }
        else
        {
            DisableComponents(obj);
        }

        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf && child.SceneObject.ActiveInHierarchy != active)
            {
                SetHierarchyActive(child.SceneObject, active);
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
                var traits = BehaviourTraits.For(b.GetType());
                if (traits.HasUpdate)
                {
                    _updaters.Add(b);
                }

                if (traits.HasLateUpdate)
                {
                    _lateUpdaters.Add(b);
                }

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
        foreach (var c in obj.Components)
        {
            if (c is Behaviour b)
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
        // Destroy calls may queue more destruction; keep going until the queue is empty.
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
        foreach (var child in obj.Transform.Children)
        {
            DisableTree(child.SceneObject);
        }

        DisableComponents(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        // Children first, so a parent's destroy call still sees no half-destroyed descendants above it.
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyTree(obj.Transform.GetChild(i).SceneObject);
        }

        foreach (var c in obj.Components)
        {
            if (c is Behaviour b)
            {
                InvokeScheduler.Cancel(b, null);
                if (b.Awoken)
                {
                    Guard(b, CallKind.Destroy);
                }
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

        _updaters.RemoveAll(static b => b is null);
        _lateUpdaters.RemoveAll(static b => b is null);
        _needsCompaction = false;
    }

    /// <summary>Destroys every object of the scene at once and clears scene-bound schedules.</summary>
    internal void UnloadAll()
    {
        var roots = new List<SceneObject>();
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

        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _pendingStarts.Clear();
        RoutineScheduler.Clear();
        InvokeScheduler.Clear();
        Compact();
        foreach (var s in _systems)
        {
            s.SceneUnloaded();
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

    internal void Guard(Behaviour b, MethodInfo method, object? argument)
    {
        try
        {
            MethodCache.Call(method, b, argument);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"{method.Name} of {b} failed: {e.InnerException ?? e}");
        }
        catch (Exception e)
        {
            Log.Error($"{method.Name} of {b} failed: {e}");
        }
    }
}

/// <summary>Ends a <see cref="World.Build"/> block.</summary>
public readonly struct BuildScope(World world) : IDisposable
{
    public void Dispose() => world.EndBuild();
}
