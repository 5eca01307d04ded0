using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Core;

/// <summary>
/// The engine: the scene's objects, the frame, routines and timers, scenes, and the shared services.
/// One call to <see cref="Step"/> advances everything by one frame.
/// </summary>
public sealed partial class World
{
    private readonly ObjectRegistry _registry = new();
    private readonly List<WorldSystem> _systems = [];
    private Services.Settings? _settings;
    private long _sequence;

    public World(int seed = 1)
    {
        Random = new RandomGenerator(seed);
        Input = new Input.InputState(Log);
        Lifecycle = new Lifecycle(this);
        Destruction = new Destruction(this, Lifecycle, _registry);
        RoutineScheduler = new RoutineScheduler(this);
        InvokeScheduler = new InvokeScheduler(this);
        Scenes = new SceneManager(this);

        // The engine's own services, in the order their steps run within each stage of the frame.
        EventSystem = AddSystem(new UIEventSystem(this));
        Physics = AddSystem(new PhysicsWorld(this));
        Navigation = AddSystem(new NavigationWorld(this));
        Tweens = AddSystem(new TweenEngine(this));
        Animators = AddSystem(new AnimatorSystem(this));
        CameraRegistry = AddSystem(new CameraRegistry());
        Renderers = AddSystem(new RendererRegistry());
        Social = AddSystem(new Services.SocialNetwork(this));
    }

    public Time Time { get; } = new();

    public Log Log { get; } = new();

    public Screen Screen { get; } = new();

    /// <summary>Pointer, buttons and axes; fed by the window or a test between frames, latched at the start of each frame.</summary>
    public Input.InputState Input { get; }

    /// <summary>The shared random generator.</summary>
    public RandomGenerator Random { get; }

    public SceneManager Scenes { get; }

    /// <summary>The program, as given by it: where its services keep their files by default.</summary>
    public Services.AppIdentity App { get; set; } = new(Services.AppIdentity.UnnamedName);

    /// <summary>Stored settings; by default the program's file (<see cref="Services.Settings.DefaultPath"/>), opened on first use.</summary>
    public Services.Settings Settings
    {
        get => _settings ??= new Services.Settings(Services.Settings.DefaultPath(App), Log);
        set => _settings = value;
    }

    /// <summary>Text resources shipped with the program.</summary>
    public Services.TextResources Resources { get; set; } = new();

    public RoutineScheduler RoutineScheduler { get; }

    public InvokeScheduler InvokeScheduler { get; }

    /// <summary>Copies made by Instantiate since the world was made; tests and benchmarks watch it to see pools stay warm.</summary>
    public long CopiesMade { get; internal set; }

    // The copier's source-to-copy map, kept between copies (see ObjectCopier).
    internal Dictionary<object, object>? SpareCopyMap { get; set; }

    /// <summary>Live scene objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _registry.Objects;

    /// <summary>The object's place among <see cref="Objects"/>, or -1 once destroyed.</summary>
    internal int SceneIndexOf(SceneObject obj) => _registry.IndexOf(obj);

    internal Lifecycle Lifecycle { get; }

    internal Destruction Destruction { get; }

    internal UIEventSystem EventSystem { get; }

    internal PhysicsWorld Physics { get; }

    internal NavigationWorld Navigation { get; }

    internal TweenEngine Tweens { get; }

    internal AnimatorSystem Animators { get; }

    internal CameraRegistry CameraRegistry { get; }

    internal RendererRegistry Renderers { get; }

    internal Services.SocialNetwork Social { get; }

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
        Lifecycle.BeginBuild();
        return new BuildScope(this);
    }

    internal long NextSequence() => ++_sequence;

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
    public void Destroy(SceneObject? obj) => Destruction.Queue(obj);

    /// <summary>Removes one component at the end of the frame step.</summary>
    public void Destroy(Component? component) => Destruction.Queue(component);

    /// <summary>The first live scene object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => _registry.FindWithTag(tag);

    /// <summary>Appends every active, live component of that kind in the scene, in object creation order.</summary>
    public void FindAll<T>(List<T> results)
        where T : class => _registry.FindAll(results);

    public T? FindFirst<T>()
        where T : class => _registry.FindFirst<T>();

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
            Lifecycle.RunPendingStarts();
            // Index loops: a service may be added by a call made from another service's step.
            for (var i = 0; i < _systems.Count; i++)
            {
                _systems[i].FrameStart();
            }

            Lifecycle.MergeNewCallees();
            Lifecycle.RunUpdates();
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

            Lifecycle.RunLateUpdates();
            Destruction.RunQueued();
            Lifecycle.Compact();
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

    internal void Register(SceneObject obj)
    {
        _registry.Add(obj);
        Lifecycle.ObjectCreated(obj);
    }

    /// <summary>Destroys every object of the scene at once, then lets the services drop what belonged to it.</summary>
    internal void UnloadAll()
    {
        Destruction.UnloadAll();
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].SceneUnloaded();
        }
    }
}
