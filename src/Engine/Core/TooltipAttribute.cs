namespace Engine.Core;

/// <summary>The short help a designer sees beside a field they set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TooltipAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}
