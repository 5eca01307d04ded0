namespace Engine.Core;

/// <summary>A part of a scene object. Every component belongs to exactly one object.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    /// <summary>True once destroyed (or once its object is).</summary>
    public bool IsDestroyed { get; internal set; }

    // Creation order of the world's components: the per-frame passes call behaviours in this order.
    internal long Sequence;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Sequence = owner.World.NextSequence();
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    // Lifecycle hooks the world drives; Behaviour exposes them to game code.
    internal virtual void InvokeAwake()
    {
    }

    internal virtual void InvokeEnable()
    {
    }

    internal virtual void InvokeDisable()
    {
    }

    internal virtual void InvokeDestroy()
    {
    }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
