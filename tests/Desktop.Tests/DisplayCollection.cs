namespace CrowdBattle.Desktop.Tests;

/// <summary>
/// The tests that open a window share one display, so they take turns: windows side by side on one display take
/// the pointer and the focus from one another, and the pictures of one would depend on the others.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "display";
}
