namespace CrowdBattle.Engine.Core;

/// <summary>Marks run-time state that a copy must not take from its source: the copy keeps its constructor's value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
