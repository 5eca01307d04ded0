/*
 * Looks up a method by type and name and keeps the result, including a null for a name that was
 * not found, so a repeated miss does not search again.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Routines;

/// <summary>Finds methods by name (no parameter or one), once per type and name, with a compiled caller.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), CachedMethod?> Cache = new();

    public static CachedMethod? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Search(key.Item1, key.Item2));

    private static CachedMethod? Search(Type type, string name)
    {
        // Walks from the derived type to its bases, one level at a time, because reflection on a
        // derived type leaves out private methods of its bases. The most derived match wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = m.GetParameters();
                if (parameters.Length == 0 || (parameters.Length == 1 && !parameters[0].ParameterType.IsByRef))
                {
                    return new CachedMethod(m, parameters.Length == 1 ? parameters[0].ParameterType : null);
                }
            }
        }

        return null;
    }
}
