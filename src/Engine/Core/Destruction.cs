namespace Engine.Core;

/// <summary>
/// Deferred destruction: objects and components queued during the frame go at its end (disable, then destroy calls,
/// depth first); a scene unload destroys everything at once.
/// </summary>
internal sealed class Destruction
{
    private readonly World _world;
    private readonly Lifecycle _lifecycle;
    private readonly ObjectRegistry _registry;
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];

    public Destruction(World world, Lifecycle lifecycle, ObjectRegistry registry)
    {
        _world = world;
        _lifecycle = lifecycle;
        _registry = registry;
    }

    public void Queue(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    public void Queue(Component? component)
    {
        if (component is null || component.IsDestroyed || _componentDestroyQueue.Contains(component))
        {
            return;
        }

        _componentDestroyQueue.Add(component);
    }

    public void RunQueued()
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

    /// <summary>Destroys at once (scene unloads and engine internals); game code queues with World.Destroy.</summary>
    public void DestroyNow(SceneObject obj)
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

        _lifecycle.DisableComponents(obj);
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
                _world.InvokeScheduler.Cancel(b, null);
                if (b.Awoken)
                {
                    _lifecycle.Call(b, CallKind.Destroy);
                }

                // A routine started by a destroy call must not outlive its owner.
                _world.RoutineScheduler.StopAll(b);
            }

            MarkDestroyed(c);
        }

        obj.IsDestroyed = true;
        obj.ActiveInHierarchy = false;
        _registry.Remove(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            _world.RoutineScheduler.StopAll(b);
            _world.InvokeScheduler.Cancel(b, null);
            if (b.EnableCalled)
            {
                b.EnableCalled = false;
                _lifecycle.Call(b, CallKind.Disable);
            }

            if (b.Awoken)
            {
                _lifecycle.Call(b, CallKind.Destroy);
            }

            _world.RoutineScheduler.StopAll(b);
        }

        MarkDestroyed(c);
        c.SceneObject.Components.Remove(c);
    }

    private void MarkDestroyed(Component c)
    {
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            _lifecycle.Forget(b);
        }
    }

    /// <summary>Destroys every object of the scene at once and clears scene-bound schedules.</summary>
    public void UnloadAll()
    {
        var roots = new List<SceneObject>();
        // Destroy calls may make objects; those go too (a bounded number of rounds).
        for (var round = 0; round < 16 && _registry.Count > 0; round++)
        {
            roots.Clear();
            foreach (var o in _registry.Objects)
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
        _lifecycle.SceneUnloaded();
        _world.RoutineScheduler.Clear();
        _world.InvokeScheduler.Clear();
    }
}
