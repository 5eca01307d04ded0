using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// One running tween: moves a value from where it is when the tween starts (after its delay) to an end value over a
/// duration of scaled time. Made by <see cref="TweenEngine"/>; never reused once completed or killed.
/// </summary>
public abstract class Tween
{
    private TweenEngine? _engine;
    private Action? _onComplete;
    private double _elapsed;
    private double _delayLeft;
    private bool _started;

    internal Tween()
    {
    }

    /// <summary>Seconds from start to end.</summary>
    public float Duration { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Seconds of its duration already played.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>Reached its end (by time or by <see cref="Kill"/> with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>What the tween drives (a transform, panel, image, camera), for messages.</summary>
    public abstract object? Target { get; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits that many seconds of scaled time before starting; set it before the tween starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!_started)
        {
            Delay = seconds > 0f ? seconds : 0f;
            _delayLeft = Delay;
        }

        return this;
    }

    /// <summary>Adds a callback for the tween's completion; it runs in the frame's tween step, after the end value is set.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    public void Pause() => IsPaused = IsActive;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Finish();
            return;
        }

        Deactivate();
    }

    internal void Init(TweenEngine engine, float duration, Ease ease)
    {
        _engine = engine;
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        Ease = ease;
        IsActive = true;
    }

    /// <summary>Whether the target can still be driven.</summary>
    internal abstract bool TargetExists();

    /// <summary>Reads the start value from the target.</summary>
    private protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 start, 1 end) to the target.</summary>
    private protected abstract void Apply(float eased);

    internal void Advance(float deltaTime)
    {
        var dt = (double)deltaTime;
        if (!_started)
        {
            if (_delayLeft > 0)
            {
                _delayLeft -= dt;
                if (_delayLeft > Time.Slack)
                {
                    return;
                }

                dt = -Math.Min(_delayLeft, 0);
                _delayLeft = 0;
            }

            if (!CheckTarget())
            {
                return;
            }

            Capture();
            _started = true;
        }
        else if (!CheckTarget())
        {
            return;
        }

        _elapsed += dt;
        if (_elapsed + Time.Slack >= Duration)
        {
            Finish();
            return;
        }

        Apply(Easing.Evaluate(Ease, (float)(_elapsed / Duration)));
    }

    private bool CheckTarget()
    {
        if (TargetExists())
        {
            return true;
        }

        _engine?.ReportLostTarget(this);
        Deactivate();
        return false;
    }

    private void Finish()
    {
        if (!_started)
        {
            if (!CheckTarget())
            {
                return;
            }

            Capture();
            _started = true;
        }

        _elapsed = Duration;
        Apply(1f);
        IsComplete = true;
        Deactivate();
        if (_onComplete is { } callback)
        {
            _engine?.RunCallback(this, callback);
        }
    }

    private void Deactivate()
    {
        IsActive = false;
        IsPaused = false;
        _engine?.MarkDirty();
    }
}
