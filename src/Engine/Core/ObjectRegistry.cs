namespace CrowdBattle.Engine.Core;

/// <summary>The live scene objects in creation order, and the searches over them.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> _objects = [];

    public List<SceneObject> Objects => _objects;

    public void Add(SceneObject obj)
    {
        obj.SceneIndex = _objects.Count;
        _objects.Add(obj);
    }

    public void Remove(SceneObject obj)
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
}
