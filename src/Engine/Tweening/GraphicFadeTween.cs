/*
 * Fades only the alpha of a graphic's colour, starting from the alpha found once any delay is
 * over.
 */
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.UI;

namespace CrowdBattle.Engine.Tweening;

/// <summary>Fades the alpha of an image's or label's colour.</summary>
internal sealed class GraphicFadeTween(Graphic target, float to) : Tween
{
    private float _from;

    public override object? Target => target;

    internal override bool TargetExists() => target.Exists();

    private protected override void Capture() => _from = target.Color.A;

    /// <summary>
    /// The colour is read again on each step, so red, green and blue changed meanwhile are kept.
    /// </summary>
    private protected override void Apply(float eased) => target.Color = target.Color.WithAlpha(Lerp.Float(_from, to, eased));
}
