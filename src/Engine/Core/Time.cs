using System.Diagnostics;

namespace Engine.Core;

/// <summary>The world's clock: frame time, time scale, scaled time since start and the frame count.</summary>
public sealed class Time
{
    /// <summary>
    /// Seconds of slack when a sum of frame times is compared with the end of a wait: frame times such as 0.02 are
    /// just under their decimal value, and routines, delayed calls and tweens must agree on the frame a wait ends.
    /// </summary>
    internal const double Slack = 1e-6;

    private readonly Stopwatch _real = Stopwatch.StartNew();
    private float _timeScale = 1f;

    /// <summary>Scaled frame time of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frame time of the current frame before scaling.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies the frame time; 0 stops routines, timers and frame-time driven motion.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since the world started (kept across scene loads).</summary>
    public float TimeSinceStart => (float)Elapsed;

    /// <summary>Scaled seconds since start, at full precision, for schedulers.</summary>
    public double Elapsed { get; private set; }

    public double UnscaledElapsed { get; private set; }

    /// <summary>Frames stepped since the world started (kept across scene loads).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Wall-clock seconds since the world was made.</summary>
    public double RealtimeSinceStartup => _real.Elapsed.TotalSeconds;

    /// <summary>The moment that a wait of <paramref name="seconds"/> begun now ends (0, at once, for none).</summary>
    public double EndOfWait(float seconds) => seconds > 0f ? Elapsed + seconds : 0;

    /// <summary>Whether <paramref name="moment"/> has come, judged as routines judge the end of their waits.</summary>
    public bool HasReached(double moment) => !(Elapsed + Slack < moment);

    /// <summary>The local wall clock; replaceable for tests.</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    internal void Advance(float rawDeltaTime)
    {
        // Time never runs backwards, whatever a runner hands in.
        if (!(rawDeltaTime > 0f) || float.IsInfinity(rawDeltaTime))
        {
            rawDeltaTime = 0f;
        }

        UnscaledDeltaTime = rawDeltaTime;
        DeltaTime = rawDeltaTime * _timeScale;
        Elapsed += DeltaTime;
        UnscaledElapsed += rawDeltaTime;
        FrameCount++;
    }
}
