namespace Engine.Tweening;

/// <summary>What the tween engine writes to the world's log.</summary>
public enum TweenLogLevel
{
    None,
    ErrorsOnly,
    Warnings,
}
