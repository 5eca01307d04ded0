using System.Collections.Concurrent;
using System.Reflection;

namespace CrowdBattle.Engine.Routines;

/// <summary>Finds methods by name (no parameter or one), once per type and name.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Search(key.Item1, key.Item2));

    public static object? Call(MethodInfo method, object target, object? argument)
    {
        var parameters = method.GetParameters();
        return parameters.Length == 0 ? method.Invoke(target, null) : method.Invoke(target, [argument]);
    }

    private static MethodInfo? Search(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                {
                    return m;
                }
            }
        }

        return null;
    }
}
