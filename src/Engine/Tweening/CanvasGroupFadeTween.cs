/*
 * Blends a panel's alpha from the value read when the tween starts, after any delay, to the given
 * end.
 */
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.UI;

namespace CrowdBattle.Engine.Tweening;

/// <summary>Fades a panel's alpha.</summary>
internal sealed class CanvasGroupFadeTween(CanvasGroup target, float to) : Tween
{
    private float _from;

    public override object? Target => target;

    internal override bool TargetExists() => target.Exists();

    private protected override void Capture() => _from = target.Alpha;

    /// <summary>
    /// Fading 1 to 0 at eased 0.25 writes 0.75.
    /// </summary>
    private protected override void Apply(float eased) => target.Alpha = Lerp.Float(_from, to, eased);
}
