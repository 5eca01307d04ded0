using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A text label: its text, colour, font size and alignment in its rectangle. Text too wide for the rectangle shrinks
/// to fit it, down to <see cref="MinFontSize"/>, and what is still too wide is cut at the rectangle's edge. Labels let
/// the pointer through by default.
/// </summary>
public class Text : Graphic
{
    [DesignerData]
    private string _value = string.Empty;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>The smallest font size in pixels that text too wide for its rectangle shrinks to (no smaller than it is).</summary>
    public float MinFontSize { get; set; } = 12f;

    /// <summary>
    /// The factor to draw text at when it is <paramref name="width"/> wide at its font size and its rectangle
    /// <paramref name="boxWidth"/> wide (both in the same units): 1 when it fits, else as much smaller as fits, but no
    /// smaller than <see cref="MinFontSize"/> allows.
    /// </summary>
    public float FitScale(float width, float boxWidth)
    {
        if (!(width > boxWidth) || !(FontSize > 0f))
        {
            return 1f;
        }

        var floor = Math.Clamp(MinFontSize / FontSize, 0f, 1f);
        return Math.Max(floor, Math.Max(boxWidth, 0f) / width);
    }
}
