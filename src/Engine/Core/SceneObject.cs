using Engine.Routines;

namespace Engine.Core;

/// <summary>An object of the scene (or of a template): name, tag, layer, active flags, a transform and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> Components = [];
    private bool _activeSelf = true;
    private int _layer;

    // Its slot in the world's object registry (see ObjectRegistry), -1 once destroyed.
    internal int RegistrySlot = -1;
    internal bool DestroyQueued;

    // Waiting in the world's build list for its creation and enable calls.
    internal bool BuildQueued;

    /// <summary>Creates an active object in the world's scene, at the root.</summary>
    public SceneObject(World world, string name = "Object")
        : this(world, name, false)
    {
    }

    internal SceneObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        ActiveInHierarchy = !isTemplate;
        if (!isTemplate)
        {
            world.Register(this);
        }
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer != value)
            {
                _layer = value;

                // Physics keeps each collider's layer beside its shape.
                Transform.Watcher?.TransformChanged(Transform);
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>Part of a template: kept outside the scene and never called.</summary>
    public bool IsTemplate { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active (always false for templates).</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> AllComponents => Components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        if (!IsTemplate)
        {
            World.Lifecycle.RefreshActivation(this);
        }
    }

    /// <summary>Adds a component; on an active scene object its creation and enable calls run at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Add(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}."));
        Add(component);
        return component;
    }

    internal void AttachWithoutCalls(Component component)
    {
        component.Attach(this);
        Components.Add(component);
    }

    private void Add(Component component)
    {
        AttachWithoutCalls(component);
        if (!IsTemplate && ActiveInHierarchy)
        {
            World.Lifecycle.ComponentAdded(component);
        }
    }

    /// <summary>The first component of that kind on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of that kind on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of that kind on the object, then its descendants depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveForSearch)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of that kind on the hierarchy, in hierarchy order, appended to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveForSearch)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The component of that kind on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Calls the method of that name (with no parameter or one) on every behaviour of this object.
    /// With <paramref name="requireReceiver"/> set, finding none logs an error.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = true)
    {
        var received = false;
        if (ActiveInHierarchy)
        {
            // Index loop: a receiver may add components.
            for (var i = 0; i < Components.Count; i++)
            {
                if (Components[i] is not Behaviour b || b.IsDestroyed)
                {
                    continue;
                }

                var method = MethodCache.Find(b.GetType(), methodName);
                if (method is null)
                {
                    continue;
                }

                received = true;
                World.Lifecycle.Call(b, method, argument);
            }
        }

        if (!received && requireReceiver)
        {
            World.Log.Error($"SendMessage '{methodName}' on '{Name}' has no receiver.");
        }
    }

    // Templates are never active in the scene; searching one follows the own active flags of its objects.
    private bool ActiveForSearch => IsTemplate ? _activeSelf : ActiveInHierarchy;

    /// <summary>Throws before anything moves when <paramref name="parent"/> would mix a template with the scene.</summary>
    internal void CheckParent(Transform? parent)
    {
        if (!IsTemplate && parent is not null && parent.SceneObject.IsTemplate)
        {
            throw new InvalidOperationException($"Scene object '{Name}' cannot be put under template '{parent.SceneObject.Name}'.");
        }

        if (IsTemplate && parent is not null && !parent.SceneObject.IsTemplate)
        {
            throw new InvalidOperationException($"Template '{Name}' cannot be put into the scene; copy it instead.");
        }
    }

    internal void OnParentChanged()
    {
        if (!IsTemplate)
        {
            World.Lifecycle.RefreshActivation(this);
        }
    }

    public override string ToString() => Name;
}
