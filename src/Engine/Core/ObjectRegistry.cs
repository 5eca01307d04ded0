namespace Engine.Core;

/// <summary>The live scene objects in creation order, and the searches over them.</summary>
/// <remarks>
/// An object that goes leaves a hole, and the holes are closed (keeping the order) the next time the list is read,
/// so removing any number of objects costs as much as reading the list once rather than a shift per object.
/// </remarks>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> _objects = [];
    private int _holes;

    /// <summary>The live objects, in creation order.</summary>
    public List<SceneObject> Objects
    {
        get
        {
            CloseHoles();
            return _objects;
        }
    }

    public int Count => _objects.Count - _holes;

    public void Add(SceneObject obj)
    {
        obj.RegistrySlot = _objects.Count;
        _objects.Add(obj);
    }

    public void Remove(SceneObject obj)
    {
        var i = obj.RegistrySlot;
        if (i >= 0 && i < _objects.Count && _objects[i] == obj)
        {
            _objects[i] = null!;
            _holes++;
        }

        obj.RegistrySlot = -1;
    }

    /// <summary>The object's place among the live objects in creation order, or −1 once it has gone.</summary>
    public int IndexOf(SceneObject obj)
    {
        CloseHoles();
        return obj.RegistrySlot;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Objects)
        {
            if (o.Tag == tag && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    public void FindAll<T>(List<T> results)
        where T : class
    {
        foreach (var o in Objects)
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
        foreach (var o in Objects)
        {
            if (o.ActiveInHierarchy && o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void CloseHoles()
    {
        if (_holes == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _objects.Count; i++)
        {
            if (_objects[i] is { } o)
            {
                o.RegistrySlot = kept;
                _objects[kept++] = o;
            }
        }

        _objects.RemoveRange(kept, _objects.Count - kept);
        _holes = 0;
    }
}
