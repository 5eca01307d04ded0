namespace Engine.Core;

/// <summary>
/// Marks a public field that is run-time state only (never stored with a scene or template): a copy leaves it as the
/// copy's constructor made it. Non-public fields need no mark; a copy never takes them unless they carry
/// <see cref="DesignerDataAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
