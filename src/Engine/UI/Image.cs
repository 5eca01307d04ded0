using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A picture (or a plain coloured rectangle without one), optionally filled part-way.</summary>
public sealed class Image : Graphic
{
    [DesignerData]
    private float _fillAmount = 1f;

    /// <summary>The picture drawn in the rectangle, tinted by the colour; none draws the plain colour.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The shown part of a filled image, 0 (nothing) to 1 (all).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
