using System.Collections;
using Engine.Core;
using Engine.Navigation;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

/// <summary>
/// A strike scheduler: an endless cycle of a quiet wait, a five-second warning with a countdown, and a batch of
/// strikes at navigation-mesh points around the player crowd, from a fixed list of strike objects made at start.
/// </summary>
public sealed class Bombardment : Behaviour
{
    /// <summary>Seconds of the warning before every batch.</summary>
    public const float WarningTime = 5f;

    /// <summary>Seconds the warning panel takes to fade in or out.</summary>
    public const float FadeTime = 0.5f;

    /// <summary>How far from a drawn point the navigation mesh is looked for.</summary>
    public const float SampleDistance = 10f;

    /// <summary>The message a strike object answers with its landing point.</summary>
    public const string PositioningMessage = "Positioning";

    /// <summary>Seconds from the end of one batch's last wait to the start of the next batch.</summary>
    public float pause;

    /// <summary>Seconds waited after each strike attempt of a batch.</summary>
    public float strikeDelay;

    /// <summary>Fewest strikes in a batch; at most <see cref="poolCapacity"/>.</summary>
    public int minStrikes;

    public SceneObject? strikeTemplate;

    /// <summary>How many strike objects are made at start.</summary>
    public int poolCapacity;

    /// <summary>The strike objects, in the order made; entry i carries the i-th strike of every batch.</summary>
    [NotCopied]
    public List<SceneObject> bombs = [];

    /// <summary>Radius of the sphere around the player crowd in which strike points are drawn.</summary>
    public float maxRadius;

    /// <summary>The warning panel; only its alpha is driven.</summary>
    public CanvasGroup? alert;

    /// <summary>The countdown label.</summary>
    public Text? timeTxt;

    /// <summary>The countdown runs.</summary>
    public bool doAlert;

    /// <summary>The countdown value in seconds.</summary>
    public float t;

    /// <summary>Strikes launched since start; read by tools, never by the game.</summary>
    [NotCopied]
    public int strikesLaunched;

    private readonly WaitForSeconds _wait = new(0f);
    private float _shown = float.NaN;
    // The warning's whole seconds, each made the first time it shows: every cycle shows them again.
    private readonly string?[] _countdownTexts = new string?[(int)WarningTime + 1];
    private int _fewest;

    protected override void Start()
    {
        Transform.SetParent(null, true);
        CheckDesignerValues();
        if (strikeTemplate is not null)
        {
            for (var i = 0; i < poolCapacity; i++)
            {
                var strike = World.Instantiate(strikeTemplate, Transform);
                bombs.Add(strike);
                strike.SetActive(false);
            }
        }

        StartRoutine(Bombs());
    }

    protected override void Update()
    {
        if (!doAlert || !(t > 0f))
        {
            return;
        }

        t -= World.Time.DeltaTime;
        ShowCountdown();
    }

    /// <summary>The countdown's whole number: rounded with ties to the even one, and never below 0 (so never "-0").</summary>
    public static float Countdown(float seconds)
    {
        var shown = MathF.Round(seconds);
        return shown > 0f ? shown : 0f;
    }

    /// <summary>The endless strike cycle.</summary>
    public IEnumerator Bombs()
    {
        var navigation = NavigationWorld.For(World);
        while (true)
        {
            _wait.Seconds = pause - WarningTime;
            yield return _wait;
            Fade(1f);
            doAlert = true;
            t = WarningTime;
            _wait.Seconds = WarningTime;
            yield return _wait;
            Fade(0f);
            doAlert = false;

            var n = World.Random.Range(_fewest, bombs.Count + 1);
            for (var i = 0; i < n; i++)
            {
                var player = Crowd.player;
                if (!player.Exists())
                {
                    yield break;
                }

                var drawn = player.Transform.Position + (World.Random.InsideUnitSphere * maxRadius);
                if (navigation.SamplePosition(drawn, out var hit, SampleDistance, NavMesh.AllAreas))
                {
                    Launch(bombs[i], hit);
                }

                _wait.Seconds = strikeDelay;
                yield return _wait;
            }
        }
    }

    private void Launch(SceneObject strike, NavMeshHit hit)
    {
        if (!strike.Exists())
        {
            return;
        }

        strike.SetActive(true);
        strike.SendMessage(PositioningMessage, hit, requireReceiver: true);
        strikesLaunched++;
    }

    private void Fade(float alpha)
    {
        if (alert.Exists())
        {
            TweenEngine.Of(World).Fade(alert, alpha, FadeTime);
        }
    }

    private void ShowCountdown()
    {
        if (!timeTxt.Exists())
        {
            return;
        }

        // The text changes only when the whole number does, and the warning's numbers are kept.
        var shown = Countdown(t);
        if (shown != _shown)
        {
            _shown = shown;
            timeTxt.Value = shown < _countdownTexts.Length
                ? _countdownTexts[(int)shown] ??= MatchText.Float(shown)
                : MatchText.Float(shown);
        }
    }

    /// <summary>Values out of range get one line each and a sound meaning; the cycle runs on regardless.</summary>
    private void CheckDesignerValues()
    {
        if (strikeTemplate is null)
        {
            World.Log.Error($"Bombardment '{Name}' has no strike template; its batches launch nothing.");
        }

        if (poolCapacity < 0)
        {
            World.Log.Warning($"Bombardment '{Name}': poolCapacity {poolCapacity} is below 0; no strike objects are made.");
        }
        else if (poolCapacity == 0)
        {
            World.Log.Warning($"Bombardment '{Name}': poolCapacity is 0; its warnings come but nothing falls.");
        }

        var capacity = strikeTemplate is null ? 0 : Math.Max(poolCapacity, 0);
        _fewest = Math.Clamp(minStrikes, 0, capacity);
        if (minStrikes != _fewest)
        {
            World.Log.Warning($"Bombardment '{Name}': minStrikes {minStrikes} is outside 0 to {capacity} (the strike objects); batches take at least {_fewest}.");
        }

        if (!(pause >= WarningTime))
        {
            World.Log.Warning($"Bombardment '{Name}': pause {MatchText.Float(pause)} is below the {MatchText.Float(WarningTime)}-second warning; each warning follows the last batch at once.");
        }
    }
}
