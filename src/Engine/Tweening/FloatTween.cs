namespace Engine.Tweening;

/// <summary>Tweens a float through a getter and a setter.</summary>
internal sealed class FloatTween(Func<float> getter, Action<float> setter, float to) : Tween
{
    private float _from;

    public override object? Target => setter.Target;

    /// <summary>
    /// With no component to check, the tween runs until it finishes or is killed.
    /// </summary>
    internal override bool TargetExists() => true;

    private protected override void Capture() => _from = getter();

    private protected override void Apply(float eased) => setter(Lerp.Float(_from, to, eased));
}
