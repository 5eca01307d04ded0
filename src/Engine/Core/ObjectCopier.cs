using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Deep copies of object trees: objects with their names, tags, layers, active flags and local poses, and components
/// with what a designer set on them (see <see cref="CopyPlan"/>); references to objects, transforms and components
/// inside the source tree point to their counterparts in the copy.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(World world, SceneObject source, Transform? parent, bool worldPlacement, (Vector3 Position, Quaternion Rotation)? pose)
    {
        world.CopiesMade++;
        using (world.Build())
        {
            // The world keeps one map, handed back before the build ends: the creation calls that follow (a pool
            // copying its bullets) reuse it, so a pool filling with hundreds of copies grows it once, not once a copy.
            var map = world.SpareCopyMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            world.SpareCopyMap = null;
            try
            {
                return CopyInto(world, source, parent, worldPlacement, pose, map);
            }
            finally
            {
                map.Clear();
                world.SpareCopyMap = map;
            }
        }
    }

    private static SceneObject CopyInto(World world, SceneObject source, Transform? parent, bool worldPlacement, (Vector3 Position, Quaternion Rotation)? pose, Dictionary<object, object> map)
    {
        var root = CopyTree(world, source, map);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }

        if (pose is { } p)
        {
            root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        }
        else if (worldPlacement)
        {
            root.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
        }

        foreach (var (from, to) in map)
        {
            if (from is Component src && to is Component dst)
            {
                CopyFields(src, dst, map);
            }
        }

        return root;
    }

    /// <summary>
    /// Expects the copy made from the source's own object. CopyTree leaves out destroyed
    /// components, so the index can lie past the end or land on another type; GetComponent is asked
    /// then, and finding nothing throws.
    /// </summary>
    public static T Counterpart<T>(T source, SceneObject copy)
        where T : Component
    {
        // The same component kind at the same index on the copy's root.
        var index = source.SceneObject.Components.IndexOf(source);
        if (index >= 0 && index < copy.AllComponents.Count && copy.AllComponents[index] is T same)
        {
            return same;
        }

        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Copy of '{source.Name}' has no {typeof(T).Name}.");
    }

    private static SceneObject CopyTree(World world, SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(world, source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        var t = source.Transform;
        copy.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        copy.Transform.LocalScale = t.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        var components = source.Components;
        copy.Components.Capacity = components.Count;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            var clone = CopyPlan.For(c.GetType()).Create();
            copy.AttachWithoutCalls(clone);
            map[c] = clone;
        }

        var children = t.ChildList;
        copy.Transform.ChildList.Capacity = children.Count;
        for (var i = 0; i < children.Count; i++)
        {
            var childCopy = CopyTree(world, children[i].SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, false);
        }

        return copy;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        if (src is Behaviour sb && dst is Behaviour db)
        {
            db.Enabled = sb.Enabled;
        }

        CopyPlan.For(src.GetType()).CopyFields(src, dst, map);
    }
}
