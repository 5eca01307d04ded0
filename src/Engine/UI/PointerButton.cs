namespace Engine.UI;

/// <summary>The mouse button behind a pointer event.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
