using Engine.Core;

namespace Engine.Tweening;

/// <summary>Tweens one float of a component (a panel's alpha, a graphic's colour alpha, a camera's size) through its accessors.</summary>
internal sealed class ComponentFloatTween<T>(T target, float to, Func<T, float> read, Action<T, float> write) : Tween
    where T : Component
{
    private float _from;

    public override object? Target => target;

    internal override bool TargetExists() => target.Exists();

    private protected override void Capture() => _from = read(target);

    private protected override void Apply(float eased) => write(target, Lerp.Float(_from, to, eased));
}
