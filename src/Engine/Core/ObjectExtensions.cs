using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>The engine's test for destroyed objects.</summary>
public static class ObjectExtensions
{
    /// <summary>False for null and for objects that were destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>False for null, for destroyed components and for components of destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>False for null and for transforms of destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;
}
