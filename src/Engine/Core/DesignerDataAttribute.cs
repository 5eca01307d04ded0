namespace Engine.Core;

/// <summary>
/// Marks a non-public field that holds what a designer set (behind a property or a method of the component), so a copy
/// takes it like a public field. Use <c>[field: DesignerData]</c> on an auto-property whose setter is not public.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerDataAttribute : Attribute
{
}
