using Engine.Core;
using Engine.Routines;

namespace Engine.UI;

/// <summary>
/// A control bound to a method: a click calls the method named <see cref="MethodName"/> (no parameter, or one that
/// takes <see cref="Argument"/>) on <see cref="Target"/>. Target and name are plain fields, so a copy of a template
/// calls the copy's own component. Put it on an object whose graphic catches the pointer.
/// </summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    /// <summary>The component whose method a click calls.</summary>
    public Behaviour? Target { get; set; }

    public string? MethodName { get; set; }

    /// <summary>Passed to a method that takes one parameter.</summary>
    public object? Argument { get; set; }

    /// <summary>When false, clicks do nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Binds the button to a method of a component.</summary>
    public void Bind(Behaviour target, string methodName, object? argument = null)
    {
        Target = target;
        MethodName = methodName;
        Argument = argument;
    }

    /// <summary>Presses the button as a click would: calls the bound method unless the button or its panel is not interactable.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        CanvasGroup.Resolve(Transform, out _, out var interactable, out _);
        if (!interactable)
        {
            return;
        }

        if (!Target.Exists() || string.IsNullOrEmpty(MethodName))
        {
            World.Log.Error($"Button '{Name}' has no target method.");
            return;
        }

        var method = MethodCache.Find(Target.GetType(), MethodName);
        if (method is null)
        {
            World.Log.Error($"Button '{Name}': {Target.GetType().Name} has no method '{MethodName}'.");
            return;
        }

        World.Lifecycle.Call(Target, method, Argument);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();
}
