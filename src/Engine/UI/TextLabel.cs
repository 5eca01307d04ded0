namespace Engine.UI;

/// <summary>The text-rendering library's label (text, colour, transform); drawn exactly like <see cref="Text"/>.</summary>
public sealed class TextLabel : Text
{
}
