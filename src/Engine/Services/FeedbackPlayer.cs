using System.Numerics;
using Engine.Core;

namespace Engine.Services;

/// <summary>
/// A short shake of a transform's local position (camera shake, a hit unit's shake): <see cref="PlayFeedbacks"/>
/// starts it, it runs for <see cref="Duration"/> seconds of scaled time at <see cref="Frequency"/> shakes a second,
/// fading from <see cref="Amplitude"/>, and puts the position back when it ends or is switched off. Playing
/// again while shaking starts the shake over. A position that something else sets meanwhile is kept: the shake
/// rides on top of it and ends there.
/// </summary>
public sealed class FeedbackPlayer : Behaviour
{
    private bool _playing;

    private float _elapsed;

    private Vector3 _base;

    private Vector3 _lastWritten;

    private Transform? _shaking;

    /// <summary>The transform to shake; this object's own when not set.</summary>
    public Transform? Target { get; set; }

    /// <summary>Largest offset, in the target's parent space, at the start of the shake.</summary>
    public float Amplitude { get; set; } = 0.2f;

    /// <summary>Seconds the shake lasts.</summary>
    public float Duration { get; set; } = 0.2f;

    /// <summary>Shakes per second.</summary>
    public float Frequency { get; set; } = 25f;

    /// <summary>Axes the shake moves along (scaled per axis).</summary>
    public Vector3 Axes { get; set; } = Vector3.One;

    public bool IsPlaying => _playing;

    /// <summary>Starts the shake (again, from full strength, when it is already running).</summary>
    public void PlayFeedbacks()
    {
        var target = Target ?? Transform;
        if (!target.Exists())
        {
            return;
        }

        if (!_playing || _shaking != target)
        {
            Restore();
            _shaking = target;
            _base = target.LocalPosition;
            _lastWritten = _base;
        }

        _playing = true;
        _elapsed = 0f;
    }

    /// <summary>Ends the shake at once and puts the position back.</summary>
    public void StopFeedbacks() => Restore();

    protected override void LateUpdate()
    {
        if (!_playing)
        {
            return;
        }

        var target = _shaking;
        if (!target.Exists())
        {
            _playing = false;
            return;
        }

        // Someone else moved the target since our last write: shake around where they put it.
        var current = target.LocalPosition;
        if (current != _lastWritten)
        {
            _base = current;
        }

        _elapsed += World.Time.DeltaTime;
        if (_elapsed >= Duration)
        {
            Restore();
            return;
        }

        var strength = Amplitude * (1f - (_elapsed / Duration));
        var phase = MathF.Tau * Frequency * _elapsed;

        // Three unrelated rates keep the motion from tracing a line.
        var offset = new Vector3(MathF.Sin(phase), MathF.Sin((phase * 1.31f) + 1.7f), MathF.Sin((phase * 0.87f) + 3.1f)) * Axes * strength;
        _lastWritten = _base + offset;
        target.LocalPosition = _lastWritten;
    }

    protected override void OnDisable() => Restore();

    private void Restore()
    {
        if (_playing && _shaking.Exists() && _shaking.LocalPosition == _lastWritten)
        {
            _shaking.LocalPosition = _base;
        }

        _playing = false;
    }
}
