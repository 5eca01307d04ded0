using Engine.Core;

namespace Engine.UI;

/// <summary>A drawn element of the overlay: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : UIElement
{
    /// <summary>Tint; its alpha is multiplied by the alpha of the fading panels above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Whether the pointer can hit this element. A graphic whose own colour is transparent still catches the
    /// pointer (an invisible touch area); a panel faded to 0 above it does not.
    /// </summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour's alpha times every fading panel above: what the window draws with.</summary>
    public float EffectiveAlpha
    {
        get
        {
            CanvasGroup.Resolve(Transform, out var groupAlpha, out _, out _);
            return Color.A * groupAlpha;
        }
    }

    /// <summary>The colour to draw, with <see cref="EffectiveAlpha"/> as its alpha.</summary>
    public Color DrawColor => Color.WithAlpha(EffectiveAlpha);
}
