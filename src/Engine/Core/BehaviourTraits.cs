/*
 * Reflects over a behaviour type once to learn which engine calls it overrides, then serves the
 * cached flags for every later request.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which engine calls a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> Cache = new();

    private BehaviourTraits(Type type)
    {
        // Looked up by text: renaming the method in Behaviour without changing this string makes
        // the flag false, with no error.
        HasUpdate = Overrides(type, "Update", Type.EmptyTypes);
        HasLateUpdate = Overrides(type, "LateUpdate", Type.EmptyTypes);
        HasCollision = Overrides(type, "OnCollisionEnter", [typeof(Physics.Collision)]);
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasCollision { get; }

    public static BehaviourTraits For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTraits(t));

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // GetMethod finds the most derived version, so an override inherited from an intermediate
        // base class counts too.
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
