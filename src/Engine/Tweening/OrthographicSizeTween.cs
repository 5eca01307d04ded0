/*
 * Zooms a camera by blending its orthographic size from the one captured at the tween's start.
 */
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Rendering;

namespace CrowdBattle.Engine.Tweening;

/// <summary>Tweens a camera's orthographic size (a zoom).</summary>
internal sealed class OrthographicSizeTween(Camera target, float to) : Tween
{
    private float _from;

    public override object? Target => target;

    internal override bool TargetExists() => target.Exists();

    private protected override void Capture() => _from = target.OrthographicSize;

    /// <summary>
    /// The blend isn't clamped: from 5 to 10, an eased 1.1 under OutBack writes 10.5.
    /// </summary>
    private protected override void Apply(float eased) => target.OrthographicSize = Lerp.Float(_from, to, eased);
}
