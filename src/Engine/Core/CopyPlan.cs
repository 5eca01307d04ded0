using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// How to copy one component type, compiled once: a constructor call and one assignment per field a designer sets
/// (public fields and settable public auto-properties, and non-public fields marked <see cref="DesignerDataAttribute"/>).
/// References into the copied tree are remapped; lists and arrays are copied with their elements remapped. Every other
/// field keeps the value the copy's constructor gave it, so run-time state and scratch buffers start fresh.
/// </summary>
internal sealed class CopyPlan
{
    private static readonly ConcurrentDictionary<Type, CopyPlan> Plans = new();

    private static readonly MethodInfo RemapMethod = typeof(CopyPlan).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyArrayMethod = typeof(CopyPlan).GetMethod(nameof(CopyArray), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyListMethod = typeof(CopyPlan).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo FillListMethod = typeof(CopyPlan).GetMethod(nameof(FillList), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo FillArrayMethod = typeof(CopyPlan).GetMethod(nameof(FillArray), BindingFlags.Static | BindingFlags.NonPublic)!;

    private CopyPlan(Func<Component> create, Action<Component, Component, Dictionary<object, object>> copyFields)
    {
        Create = create;
        CopyFields = copyFields;
    }

    /// <summary>A new component of the type, as its constructor and initialisers leave it.</summary>
    public Func<Component> Create { get; }

    /// <summary>Copies the designer's fields of the first component into the second, remapping through the map.</summary>
    public Action<Component, Component, Dictionary<object, object>> CopyFields { get; }

    public static CopyPlan For(Type type) => Plans.GetOrAdd(type, static t => Compile(t));

    private static CopyPlan Compile(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"Cannot copy {type.Name}: it has no parameterless constructor.");
        var create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(src, type)),
            Expression.Assign(to, Expression.Convert(dst, type)),
        };
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsDesignerData(f) && Assignment(f, Expression.Field(from, f), Expression.Field(to, f), map) is { } assignment)
                {
                    body.Add(assignment);
                }
            }
        }

        var copy = Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(
            Expression.Block([from, to], body), src, dst, map).Compile();
        return new CopyPlan(create, copy);
    }

    private static bool IsDesignerData(FieldInfo f)
    {
        if (f.IsDefined(typeof(NotCopiedAttribute)))
        {
            return false;
        }

        if (f.IsPublic || f.IsDefined(typeof(DesignerDataAttribute)))
        {
            return true;
        }

        // An auto-property with a public setter is set by designers as a public field is.
        var name = f.Name;
        if (name.Length > 2 && name[0] == '<' && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            var property = f.DeclaringType!.GetProperty(name[1..name.IndexOf('>', StringComparison.Ordinal)],
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            return property?.SetMethod is { IsPublic: true };
        }

        return false;
    }

    // Copies one field, or null for kinds a copy never shares (run-time tables other than lists and arrays,
    // delegates): those keep the constructor's value. A read-only list or array is filled in place.
    private static Expression? Assignment(FieldInfo f, Expression from, Expression to, ParameterExpression map)
    {
        var type = f.FieldType;
        var isList = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
        if (f.IsInitOnly)
        {
            return isList ? Expression.Call(FillListMethod.MakeGenericMethod(type.GetGenericArguments()[0]), from, to, map)
                : type.IsSZArray ? Expression.Call(FillArrayMethod.MakeGenericMethod(type.GetElementType()!), from, to, map)
                : throw new InvalidOperationException($"Cannot copy {f.DeclaringType!.Name}.{f.Name}: designer data must be writable, a list or an array.");
        }

        Expression? value;
        if (type.IsValueType || type == typeof(string))
        {
            value = from;
        }
        else if (type.IsSZArray)
        {
            value = Expression.Call(CopyArrayMethod.MakeGenericMethod(type.GetElementType()!), from, map);
        }
        else if (isList)
        {
            value = Expression.Call(CopyListMethod.MakeGenericMethod(type.GetGenericArguments()[0]), from, map);
        }
        else if (type.IsArray || typeof(IEnumerable).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type))
        {
            value = null;
        }
        else
        {
            value = Expression.Call(RemapMethod.MakeGenericMethod(type), from, map);
        }

        return value is null ? null : Expression.Assign(to, value);
    }

    private static T? Remap<T>(T? value, Dictionary<object, object> map)
        where T : class =>
        value is not null && map.TryGetValue(value, out var mapped) ? (T)mapped : value;

    private static T[]? CopyArray<T>(T[]? source, Dictionary<object, object> map)
    {
        if (source is null)
        {
            return null;
        }

        var copy = new T[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            copy[i] = RemapItem(source[i], map);
        }

        return copy;
    }

    private static List<T>? CopyList<T>(List<T>? source, Dictionary<object, object> map)
    {
        if (source is null)
        {
            return null;
        }

        var copy = new List<T>(source.Count);
        for (var i = 0; i < source.Count; i++)
        {
            copy.Add(RemapItem(source[i], map));
        }

        return copy;
    }

    private static void FillList<T>(List<T> source, List<T> target, Dictionary<object, object> map)
    {
        target.Clear();
        for (var i = 0; i < source.Count; i++)
        {
            target.Add(RemapItem(source[i], map));
        }
    }

    // A read-only array keeps its own length: as many elements as both hold are copied.
    private static void FillArray<T>(T[] source, T[] target, Dictionary<object, object> map)
    {
        var n = Math.Min(source.Length, target.Length);
        for (var i = 0; i < n; i++)
        {
            target[i] = RemapItem(source[i], map);
        }
    }

    private static T RemapItem<T>(T item, Dictionary<object, object> map) =>
        !typeof(T).IsValueType && item is not null && map.TryGetValue(item, out var mapped) ? (T)mapped : item;
}
