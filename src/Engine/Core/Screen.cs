namespace Engine.Core;

/// <summary>The screen (window) size in pixels; the window keeps it current, headless runs set it.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>True while the window has focus (headless runs always have it).</summary>
    public bool HasFocus { get; set; } = true;
}
