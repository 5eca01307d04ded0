namespace Engine.Core;

/// <summary>Scenes built by code: builders registered under a name; loading replaces every object of the current scene.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Func<World, object?>> _builders = [];
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>The name of the scene loaded last, or null.</summary>
    public string? ActiveSceneName { get; private set; }

    /// <summary>How many scene loads have run.</summary>
    public int LoadCount { get; private set; }

    /// <summary>What the builder of the scene loaded last returned, for its caller to reach the scene's parts; null for a builder that returns nothing.</summary>
    public object? Built { get; private set; }

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<World> builder) => _builders[name] = world =>
    {
        builder(world);
        return null;
    };

    /// <summary>Registers a builder that returns what it built; each load of the scene keeps that as <see cref="Built"/>.</summary>
    public void Register<T>(string name, Func<World, T> builder)
        where T : class => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Loads a scene: destroys every object of the current one, then runs the builder. Called during a frame,
    /// the load happens once the frame has ended.
    /// </summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"No scene named '{name}'.");
            return;
        }

        if (_world.InFrame)
        {
            _pending = name;
            return;
        }

        LoadNow(name);
    }

    /// <summary>
    /// Unloads the current scene now: every object is destroyed and the world's services are told, as before a
    /// load, but no scene follows. For a world that is done with, so that nothing it made outlives it.
    /// </summary>
    public void Unload()
    {
        if (_world.InFrame)
        {
            throw new InvalidOperationException("Unload called from inside a frame.");
        }

        _pending = null;
        Built = null;
        ActiveSceneName = null;
        _world.UnloadAll();
    }

    /// <summary>Reloads the active scene by its name.</summary>
    public void ReloadActive()
    {
        if (ActiveSceneName is not null)
        {
            Load(ActiveSceneName);
        }
    }

    internal void RunPendingLoad()
    {
        if (_pending is null)
        {
            return;
        }

        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        Built = null;
        _world.UnloadAll();
        ActiveSceneName = name;
        LoadCount++;
        object? built;
        using (_world.Build())
        {
            built = _builders[name](_world);
        }

        Built = built;
    }
}
