/*
 * Supplies the position-specific steps of Tween, which calls Capture once before the first Apply.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Moves a transform's world position.</summary>
internal sealed class MoveTween(Transform target, Vector3 to) : Tween
{
    private Vector3 _from;

    public override object? Target => target;

    internal override bool TargetExists() => target.Exists();

    private protected override void Capture() => _from = target.Position;

    /// <summary>
    /// Blends from the captured start, not the current position, so moves made elsewhere meanwhile
    /// are overwritten.
    /// </summary>
    private protected override void Apply(float eased) => target.Position = Lerp.Vector(_from, to, eased);
}
