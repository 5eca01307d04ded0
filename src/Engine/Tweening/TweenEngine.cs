using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// The world's tweens, advanced in the frame's tween step on scaled time, in creation order (so tweens that complete
/// in the same frame run their callbacks in creation order). Its configuration and running tweens outlive scene loads.
/// </summary>
public sealed class TweenEngine : WorldSystem
{
    private readonly World _world;
    private readonly List<Tween> _tweens;
    private bool _dirty;
    // Above 0 while the list is being walked (the step, kill all): the dead are dropped only when it is not.
    private int _walking;
    private bool _warnedCapacity;

    public TweenEngine(World world)
    {
        _world = world;
        _tweens = new List<Tween>(Settings.TweenCapacity);
    }

    public TweenSettings Settings { get; private set; } = new();

    /// <summary>Tweens that are neither completed nor killed.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                n += _tweens[i].IsActive ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The world's tween engine.</summary>
    public static TweenEngine Of(World world) => world.Tweens;

    /// <summary>Applies the launch-time configuration; later tweens take its default ease.</summary>
    public void Configure(TweenSettings settings)
    {
        Settings = settings;
        if (_tweens.Capacity < settings.TweenCapacity)
        {
            _tweens.Capacity = settings.TweenCapacity;
        }

        if (settings.RecycleTweens)
        {
            LogError("Tween recycling is not supported; finished tweens are never reused.");
        }
    }

    // ----- making tweens -----------------------------------------------------------------------

    /// <summary>Moves a transform's world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform target, Vector3 to, float duration) => Add(new MoveTween(target, to), duration);

    /// <summary>Fades a panel's alpha to <paramref name="to"/>.</summary>
    public Tween Fade(CanvasGroup target, float to, float duration) =>
        Add(new ComponentFloatTween<CanvasGroup>(target, to, static g => g.Alpha, static (g, alpha) => g.Alpha = alpha), duration);

    /// <summary>Fades the alpha of an image's (or label's) colour to <paramref name="to"/>.</summary>
    public Tween Fade(Graphic target, float to, float duration) =>
        Add(new ComponentFloatTween<Graphic>(target, to, static g => g.Color.A, static (g, alpha) => g.Color = g.Color.WithAlpha(alpha)), duration);

    /// <summary>Tweens a camera's orthographic size to <paramref name="to"/>.</summary>
    public Tween OrthographicSize(Camera target, float to, float duration) =>
        Add(new ComponentFloatTween<Camera>(target, to, static c => c.OrthographicSize, static (c, size) => c.OrthographicSize = size), duration);

    /// <summary>Tweens any float through a getter (read once, at the start) and a setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new FloatTween(getter, setter, to), duration);

    // ----- controlling all ---------------------------------------------------------------------

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end and runs its callbacks. Returns how many were running.</summary>
    public int KillAll(bool complete = false)
    {
        var n = ActiveCount;
        _walking++;
        try
        {
            // Completion callbacks may make new tweens (they keep running) or kill the rest themselves.
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                _tweens[i].Kill(complete);
            }
        }
        finally
        {
            _walking--;
        }

        Compact();
        return n;
    }

    /// <summary>Pauses every running tween where it is.</summary>
    public void PauseAll()
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Pause();
        }
    }

    /// <summary>Plays every paused tween on from where it stopped.</summary>
    public void PlayAll()
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Play();
        }
    }

    /// <summary>The window calls this when it loses or regains focus (or is minimised and restored). The time scale is not touched.</summary>
    public void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus)
        {
            PlayAll();
        }
        else
        {
            PauseAll();
        }
    }

    // ----- the step ----------------------------------------------------------------------------

    protected internal override void TimedStep()
    {
        var dt = _world.Time.DeltaTime;
        _walking++;
        try
        {
            // Tweens made during the step (by completion callbacks) start in the next frame.
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsPlaying)
                {
                    continue;
                }

                try
                {
                    t.Advance(dt);
                }
                catch (Exception e)
                {
                    LogError($"Tween of {t.Target} failed and was killed: {e}");
                    t.Kill();
                }
            }
        }
        finally
        {
            _walking--;
        }

        Compact();
    }

    internal void MarkDirty() => _dirty = true;

    internal void RunCallback(Tween tween, Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            LogError($"Completion callback of the tween of {tween.Target} failed: {e}");
        }
    }

    internal void ReportLostTarget(Tween tween)
    {
        // Safe mode makes the lost target a warning instead of an error.
        var level = Settings.SafeMode ? TweenLogLevel.Warnings : TweenLogLevel.ErrorsOnly;
        if (Settings.LogLevel < level)
        {
            return;
        }

        var message = $"The target of a tween ({tween.Target}) was destroyed; the tween was killed without completing.";
        if (Settings.SafeMode)
        {
            _world.Log.Warning(message);
        }
        else
        {
            _world.Log.Error(message);
        }
    }

    private Tween Add(Tween tween, float duration)
    {
        tween.Init(this, duration, Settings.DefaultEase);
        if (_tweens.Count == _tweens.Capacity && !_warnedCapacity)
        {
            _warnedCapacity = true;
            if (Settings.LogLevel >= TweenLogLevel.Warnings)
            {
                _world.Log.Warning($"More than {_tweens.Capacity} tweens at once; the list grows.");
            }
        }

        _tweens.Add(tween);
        return tween;
    }

    private void Compact()
    {
        if (!_dirty || _walking > 0)
        {
            return;
        }

        _tweens.RemoveAll(static t => !t.IsActive);
        _dirty = false;
    }

    private void LogError(string message)
    {
        if (Settings.LogLevel >= TweenLogLevel.ErrorsOnly)
        {
            _world.Log.Error(message);
        }
    }
}
