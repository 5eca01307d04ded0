namespace CrowdBattle.Engine.UI;

/// <summary>A text label: its text, colour, font size and alignment in its rectangle. Labels let the pointer through by default.</summary>
public class Text : Graphic
{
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
}
