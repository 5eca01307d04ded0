namespace Engine.Tweening;

/// <summary>
/// The tween engine's launch-time configuration; applied once with <see cref="TweenEngine.Configure"/> and kept across
/// scene loads. An engine nobody configured eases out, reserves room for a modest number of tweens, runs in safe
/// mode and logs warnings; a program sets its own values at start-up.
/// </summary>
public sealed record TweenSettings
{
    /// <summary>Room reserved for running tweens; more still run, the list grows (with a warning when warnings are logged).</summary>
    public int TweenCapacity { get; init; } = 200;

    /// <summary>Room reserved for sequences. The engine has no sequences; the value is kept with the configuration.</summary>
    public int SequenceCapacity { get; init; } = 50;

    /// <summary>The ease of every tween that does not set its own.</summary>
    public Ease DefaultEase { get; init; } = Ease.OutQuad;

    /// <summary>Reusing finished tweens. Only off is supported: a finished tween stays finished, so holding one is safe.</summary>
    public bool RecycleTweens { get; init; }

    /// <summary>
    /// A tween whose target was destroyed is always killed without completing; with safe mode off that is logged as an
    /// error (a fault in the caller), with safe mode on only as a warning.
    /// </summary>
    public bool SafeMode { get; init; } = true;

    public TweenLogLevel LogLevel { get; init; } = TweenLogLevel.Warnings;
}
