/*
 * Duplicates an object tree in two passes inside one world build block. CopyTree first creates the
 * objects and components and records each source and its copy in a map; CopyFields then fills the
 * new components, using that map to redirect references. The second pass must wait for the whole
 * tree, because a field may point to an object anywhere in it, parent or child. How each field is
 * treated is worked out once per component type and kept in Plans.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace CrowdBattle.Engine.Core;

/// <summary>
/// Deep copies of object trees. Field values are copied; references to objects, transforms and components inside
/// the source tree point to their counterparts in the copy; lists and arrays are copied with their elements remapped.
/// Fields marked [NotCopied] keep the value the copy's constructor gave them, and so do collections other than
/// lists and arrays (run-time tables such as dictionaries are never shared between copies).
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    public static SceneObject Copy(World world, SceneObject source, Transform? parent, bool worldPlacement, (Vector3 Position, Quaternion Rotation)? pose)
    {
        world.CopiesMade++;
        // Keys are matched by identity, so a component type that defines its own Equals cannot
        // make two sources share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The block stays open until the fields are filled, so that Awake on the copy finds them
        // set.
        using (world.Build())
        {
            var root = CopyTree(world, source, map);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }

            // The pose is applied after parenting, so that attaching to the parent cannot shift
            // it. An explicit pose wins over worldPlacement; with neither, the local values from
            // CopyTree are not overwritten here.
            if (pose is { } p)
            {
                root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            }
            else if (worldPlacement)
            {
                root.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
            }

            // The map also holds object and transform pairs, which the type test passes over.
            // CopyFields only reads the map, so looping over it meanwhile is allowed.
            foreach (var (from, to) in map)
            {
                if (from is Component src && to is Component dst)
                {
                    CopyFields(src, dst, map);
                }
            }

            return root;
        }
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
        // Copies the object's own flag, not its state in the hierarchy, so an active child of an
        // inactive parent stays marked active.
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        var t = source.Transform;
        copy.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        copy.Transform.LocalScale = t.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var c in source.AllComponents)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            // Passing true also admits a non-public parameterless constructor. It must run, since
            // it supplies the values that Keep fields retain.
            var clone = (Component)(Activator.CreateInstance(c.GetType(), true)
                ?? throw new InvalidOperationException($"Cannot copy {c.GetType().Name}."));
            copy.AttachWithoutCalls(clone);
            map[c] = clone;
        }

        foreach (var child in t.Children)
        {
            var childCopy = CopyTree(world, child.SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, false);
        }

        return copy;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        // BuildPlan stops below Behaviour, so the enabled flag is in no plan and has to be carried
        // over here.
        if (src is Behaviour sb && dst is Behaviour db)
        {
            db.Enabled = sb.Enabled;
        }

        foreach (var plan in Plans.GetOrAdd(src.GetType(), BuildPlan))
        {
            var value = plan.Field.GetValue(src);
            switch (plan.Kind)
            {
                case FieldKind.Plain:
                    plan.Field.SetValue(dst, value);
                    break;
                case FieldKind.Reference:
                    plan.Field.SetValue(dst, Remap(value, map));
                    break;
                case FieldKind.Array:
                    // A null array or list in the source overwrites whatever the copy's
                    // constructor created.
                    if (value is Array array)
                    {
                        // The element type comes from the array itself rather than the field, so a
                        // string[] held in an object[] field remains a string[].
                        var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                        for (var i = 0; i < array.Length; i++)
                        {
                            copy.SetValue(Remap(array.GetValue(i), map), i);
                        }

                        plan.Field.SetValue(dst, copy);
                    }
                    else
                    {
                        plan.Field.SetValue(dst, null);
                    }

                    break;
                case FieldKind.List:
                    if (value is IList list)
                    {
                        // Classify admits only List<T> itself here, so the argument is the
                        // constructor's capacity, not a first element.
                        var copy = (IList)Activator.CreateInstance(plan.Field.FieldType, list.Count)!;
                        foreach (var item in list)
                        {
                            copy.Add(Remap(item, map));
                        }

                        plan.Field.SetValue(dst, copy);
                    }
                    else
                    {
                        plan.Field.SetValue(dst, null);
                    }

                    break;
                case FieldKind.Keep:
                    break;
            }
        }
    }

    /// <summary>
    /// Anything outside the map comes back unchanged: a field pointing to a child in the tree gets
    /// the child's copy, while one pointing to an object elsewhere shares that object with the
    /// source.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;

    private static FieldPlan[] BuildPlan(Type type)
    {
        var plans = new List<FieldPlan>();
        // Climbs the base types one at a time because reflection does not list a base class's
        // private fields on a derived type. Stopping at Behaviour and Component leaves bookkeeping
        // such as Started, Routines and Sequence to the copy itself.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                plans.Add(new FieldPlan(f, Classify(f)));
            }
        }

        return [.. plans];
    }

    /// <summary>
    /// The order of the tests matters. The attribute comes first so that it wins for any type;
    /// strings, arrays and lists must be caught before the IEnumerable test, which they would also
    /// pass and so be kept instead of copied.
    /// </summary>
    private static FieldKind Classify(FieldInfo f)
    {
        var type = f.FieldType;
        if (f.IsDefined(typeof(NotCopiedAttribute)))
        {
            return FieldKind.Keep;
        }

        if (type.IsValueType || type == typeof(string))
        {
            return FieldKind.Plain;
        }

        if (type.IsArray)
        {
            return FieldKind.Array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return FieldKind.List;
        }

        // A copied delegate would still call the source's listeners, so delegates keep the
        // constructor's value, as do fields typed as dictionaries, sets or collection interfaces.
        if (typeof(IEnumerable).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type))
        {
            return FieldKind.Keep;
        }

        return FieldKind.Reference;
    }

    private enum FieldKind
    {
        Plain,
        Reference,
        Array,
        List,
        Keep,
    }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);
}
