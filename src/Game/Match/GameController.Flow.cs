/*
 * Carries a match from the start press to the end screen and the scene reload. StartGame,
 * FlashedIn and FlashedOut follow one another through the flash tween's callbacks, and the last
 * sets gameStarted, which lets Update run the countdown. At zero GameEnd takes the player crowd's
 * index in crowds as its place and calls Win or Lose. Both fade the game screen, zoom the camera
 * and then show a screen whose reward is added to the stored money. The win and lose flags are set
 * before the zoom, so a second ending cannot begin during it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;

namespace CrowdBattle.Game.Match;

using CrowdBattle.Game.Crowd;

public sealed partial class GameController
{
    /// <summary>Stored setting: the player's money.</summary>
    public const string MoneyKey = "money";

    /// <summary>Stored setting: how many matches ran until their timer's end.</summary>
    public const string LevelKey = "level";

    public float money;
    public Text? moneybar;
    public Animator? timerAnimator;
    public CanvasGroup? winScreen;
    public Text? winReward;
    public Text? winMoneyBar;
    public Image? winStat;
    public CanvasGroup? loseScreen;
    public Text? loseReward;
    public Text? loseMoneyBar;
    public CanvasGroup? gameScreen;
    public SceneObject? startScreen;
    public SceneObject? startCamera;
    public Image? flash;
    public Level? level;
    public Text? fpsCounter;
    public Text? timerTxt;
    public Transform? weatherFx;
    public Transform? confetti;
    public SceneObject? camConfetti;
    public Material?[] rainMat = [];
    public Material?[] groundMat = [];
    public MeshRenderer? ground;

    /// <summary>Set once the end of the match timer has been handled.</summary>
    public bool oneTime;

    /// <summary>
    /// Divides the camera's orthographic size at the end of a match: a size of 13 ends at 5.
    /// </summary>
    private const float ZoomFactor = 2.6f;

    /// <summary>
    /// Set at the press itself, whereas gameStarted waits until the flash has faded out again.
    /// </summary>
    private bool _startRequested;
    /// <summary>
    /// The place (0 to 2) held when the timer ended, for ShowWinScreen to fall back on after the
    /// zoom.
    /// </summary>
    private int _endIndex;
    private LabelTexts? _texts;

    /// <summary>At creation: reads the stored money and kills every running tween.</summary>
    private void ReadMoneyAndKillTweens()
    {
        money = World.Settings.GetFloat(MoneyKey);
        TweenEngine.Of(World).KillAll();
    }

    /// <summary>
    /// The timer labels are made from the current time, so the match length has to be set before
    /// this step for them to cover the whole countdown.
    /// </summary>
    protected override void Start()
    {
        if (ground.Exists())
        {
            ground.SharedMaterials = groundMat;
        }

        UpdateTexts();
        MakeTimerTexts();
    }

    protected override void Update()
    {
        // Comes before the gameStarted check, so the inverter follows the camera's yaw outside the
        // running match too.
        TurnVectorInverter();
        if (!gameStarted)
        {
            return;
        }

        // Clamped at 0, so a long last frame cannot put a negative time on the timer.
        time = MathF.Max(time - World.Time.DeltaTime, 0f);
        WriteTimer();
        WriteFrameRate();
        // The last five seconds switch the timer's animation on. If one frame jumps from above 5
        // to 0, the block below switches it off again in that same frame.
        if (time <= 5f && timerAnimator.Exists() && !timerAnimator.Enabled)
        {
            timerAnimator.Enabled = true;
        }

        if (time <= 0f && !oneTime)
        {
            oneTime = true;
            if (timerAnimator.Exists())
            {
                timerAnimator.Enabled = false;
            }

            GameEnd();
        }
    }

    /// <summary>The start control's action: flash, weather, screens, spawner, then the match runs.</summary>
    public void StartGame()
    {
        // A second press while the flash is still coming in would start a second spawner.
        if (_startRequested)
        {
            return;
        }

        _startRequested = true;
        SendLevelStartAnalytics();
        if (flash.Exists())
        {
            TweenEngine.Of(World).Fade(flash, 1f, 0.2f).SetEase(Ease.Linear).OnComplete(FlashedIn);
        }
        else
        {
            FlashedIn();
        }
    }

    /// <summary>The end screens' reload control: reloads the scene after <paramref name="delay"/> seconds.</summary>
    public void ReloadDelay(float delay) => Invoke(nameof(Reload), delay);

    /// <summary>The loss sequence: zoom in, then the lose screen with its reward (none when the player crowd was destroyed).</summary>
    public void Lose(bool timesUp)
    {
        if (winScreen.Exists() && winScreen.SceneObject.ActiveSelf)
        {
            return;
        }

        // A sequence is already under way (a win zoom, or a loss whose screen is still to come): one end screen only.
        if (win || lose)
        {
            return;
        }

        // Set before the zoom starts: further calls return during its 1.6 seconds, and GameEnd
        // sees that the loss has already been handled.
        lose = true;
        FadePanel(gameScreen, 0f, 1.6f);
        ZoomIn(1.6f, () => ShowLoseScreen(timesUp));
    }

    private void FlashedIn()
    {
        // The setting counts finished matches, so weather is possible from the fourth match on.
        // The child count check also protects the GetChild(0) below.
        if (World.Settings.GetInt(LevelKey) >= 3 && weatherFx.Exists() && weatherFx.ChildCount > 0)
        {
            if (level.Exists() && level.weather)
            {
                var pick = World.Random.Range(0, weatherFx.ChildCount);
                weatherFx.GetChild(pick).SceneObject.SetActive(true);
            }

            // Child 0 decides the ground: if it is active, picked just now or already on, the rain
            // materials replace those Start applied. A pick of another child leaves the ground as
            // it was.
            if (weatherFx.GetChild(0).SceneObject.ActiveSelf && ground.Exists())
            {
                ground.SharedMaterials = rainMat;
            }
        }

        if (gameScreen.Exists())
        {
            gameScreen.SceneObject.SetActive(true);
            // Activated but transparent, so that FlashedOut can fade it in.
            gameScreen.Alpha = 0f;
        }

        startScreen?.SetActive(false);
        if (level.Exists() && level.spawnEnemies)
        {
            level.StartRoutine(nameof(Level.Spawn));
        }

        startCamera?.SetActive(false);
        if (flash.Exists())
        {
            TweenEngine.Of(World).Fade(flash, 0f, 0.5f).SetEase(Ease.Linear).OnComplete(FlashedOut);
        }
        else
        {
            // Without a flash image both steps run directly, and the match is under way before
            // StartGame returns.
            FlashedOut();
        }
    }

    private void FlashedOut()
    {
        var player = Crowd.player;
        if (player.Exists() && player.unitCounter.Exists())
        {
            player.unitCounter.SceneObject.SetActive(true);
        }

        FadePanel(gameScreen, 1f, 0.5f);
        ShowAttackZone(player);

        // Last step of the start chain: from the next Update on, the countdown runs.
        gameStarted = true;
    }

    private void GameEnd()
    {
        // Stops the countdown, since Update returns early from now on.
        gameStarted = false;
        string result;
        if (lose)
        {
            // The player crowd was destroyed earlier; its lose screen is already up.
            result = "lose";
        }
        else
        {
            // Places 0, 1 and 2 win. Index 3 or higher loses, and so does -1, which means the
            // player crowd is not in the list.
            var p = crowds.IndexOf(Crowd.player!);
            if (p is < 0 or > 2)
            {
                Lose(true);
                result = "lose";
            }
            else
            {
                _endIndex = p;
                Win();
                result = "win";
            }
        }

        // Reported before the counter goes up, so start and finish carry the same number: with 4
        // stored, both send 5, and then 5 is stored.
        SendLevelFinishAnalytics(result);
        World.Settings.SetInt(LevelKey, World.Settings.GetInt(LevelKey) + 1);
    }

    private void Win()
    {
        var player = Crowd.player!;
        if (confetti.Exists())
        {
            confetti.LocalScale = new Vector3(player.attackRadius);
            confetti.SceneObject.SetActive(true);
        }

        camConfetti?.SetActive(true);
        // Set before the 2 second zoom, so that a Lose call during it returns without effect.
        win = true;
        player.canFight = false;
        if (player.unitCounter.Exists())
        {
            player.unitCounter.SceneObject.SetActive(false);
        }

        FadePanel(gameScreen, 0f, 2f);
        ZoomIn(2f, ShowWinScreen);
    }

    private void ShowWinScreen()
    {
        ShowEndScreen(winScreen);
        // Read again after the zoom, so a player who has moved from place 1 to 0 is rewarded for
        // 0.
        var p = crowds.IndexOf(Crowd.player!);

        // Enemies made after the timer's end can push the player down, or a late fight remove it: the win stands
        // with the place it was won at.
        if (p is < 0 or > 2)
        {
            p = _endIndex;
        }

        var sprites = LeaderBoard.instance?.sprites;
        if (winStat.Exists() && sprites is not null && p < sprites.Count)
        {
            winStat.Sprite = sprites[p];
        }

        float reward = Rewards.Win(p);
        SetText(winReward, MatchText.Float(reward));
        // Has to precede UpdateTexts, which formats the new total.
        UpdateMoney(reward);
        UpdateTexts();
    }

    private void ShowLoseScreen(bool timesUp)
    {
        ShowEndScreen(loseScreen);
        // A destroyed crowd has no place to look up, so 0 is passed along with timesUp false.
        // Otherwise the place is the one held now, after the zoom.
        var index = timesUp ? crowds.IndexOf(Crowd.player!) : 0;
        float reward = Rewards.Lose(timesUp, index);
        SetText(loseReward, MatchText.Float(reward));
        UpdateMoney(reward);
        UpdateTexts();
    }

    private void ShowEndScreen(CanvasGroup? screen)
    {
        if (!screen.Exists())
        {
            return;
        }

        // Made transparent before activation, so the screen does not flash up at full opacity
        // before its fade.
        screen.Alpha = 0f;
        screen.SceneObject.SetActive(true);
        FadePanel(screen, 1f, 1f);
    }

    /// <summary>The game camera: the rig's camera, or the scene's main camera while there is no rig.</summary>
    public static Camera? MainCamera(World world) =>
        CameraController.instance.Exists() ? CameraController.instance.mainCamera : Camera.Main(world);

    /// <summary>
    /// The end screen and its reward hang on onComplete, so it must be called on every path; with
    /// no camera it runs at once.
    /// </summary>
    private void ZoomIn(float duration, Action onComplete)
    {
        var camera = MainCamera(World);
        if (cameraScaler.Exists())
        {
            cameraScaler.Enabled = false;
        }
        if (!camera.Exists())
        {
            onComplete();
            return;
        }

        var size = camera.OrthographicSize;
        TweenEngine.Of(World)
            .To(() => camera.OrthographicSize, v => camera.OrthographicSize = v, size / ZoomFactor, duration)
            .OnComplete(onComplete);
    }

    private static void ShowAttackZone(Crowd? player)
    {
        if (player.Exists() && player.attackZone.Exists())
        {
            player.attackZone.SceneObject.SetActive(true);
        }
    }

    private void FadePanel(CanvasGroup? panel, float alpha, float duration)
    {
        if (panel.Exists())
        {
            TweenEngine.Of(World).Fade(panel, alpha, duration);
        }
    }

    /// <summary>
    /// Changes and stores the total only; the labels keep the old amount until UpdateTexts runs.
    /// </summary>
    private void UpdateMoney(float toUpdate)
    {
        money += toUpdate;

        // Written at once (and atomically by the settings service), so a crash loses no reward.
        World.Settings.SetFloat(MoneyKey, money);
    }

    private void UpdateTexts()
    {
        var text = MatchText.Float(money);
        SetText(moneybar, text);
        SetText(winMoneyBar, text);
        SetText(loseMoneyBar, text);
    }

    private void SendLevelStartAnalytics()
    {
        KeyValuePair<string, object>[] parameters = [new("level_number", World.Settings.GetInt(LevelKey) + 1)];
        var analytics = World.GetOrAddSystem(static w => new Analytics(w));
        analytics.ReportEvent("level_start", parameters);
        analytics.SendEvents();
    }

    private void SendLevelFinishAnalytics(string result)
    {
        KeyValuePair<string, object>[] parameters =
        [
            new("level_number", World.Settings.GetInt(LevelKey) + 1),
            new("result", result),
        ];
        var analytics = World.GetOrAddSystem(static w => new Analytics(w));
        analytics.ReportEvent("level_finish", parameters);
        analytics.SendEvents();
    }

    private void Reload()
    {
        // Running tweens hold callbacks onto this scene's objects, so they are stopped before the
        // scene is replaced.
        TweenEngine.Of(World).KillAll();
        World.Scenes.ReloadActive();
    }

    private void TurnVectorInverter()
    {
        var camera = MainCamera(World);
        if (vectorInverter.Exists() && camera.Exists())
        {
            // Copies the yaw alone: a camera at (50, 30, 0) gives (0, 30, 0).
            vectorInverter.Rotation = Rotations.Euler(new Vector3(0f, camera.Transform.EulerAngles.Y, 0f));
        }
    }

    private void WriteTimer()
    {
        if (!timerTxt.Exists())
        {
            return;
        }

        // Every label the timer can show is made once and kept, so running frames build no strings.
        var minutes = MathF.Floor(time / 60f);
        // Rounding can reach 60: 59.7 seconds gives minute 0 and second 60, not minute 1. Each
        // minute therefore has 61 labels, 0 to 60.
        var seconds = MathF.Round(time % 60f);
        if (minutes is >= 0f and < 100f && seconds is >= 0f and <= 60f)
        {
            // At 83.4 seconds this is 1 * 61 + 23 = 84. The largest key the check lets through is
            // 99 * 61 + 60 = 6099; MakeTimerTexts must use the same formula.
            var key = ((int)minutes * 61) + (int)seconds;
            timerTxt.Value = Texts.Timers[key] ??= MatchText.Timer(minutes, seconds);
        }
        else
        {
            timerTxt.Value = MatchText.Timer(time);
        }
    }

    private LabelTexts Texts => _texts ??= LabelTexts.For(World);

    // The match's labels, made before it runs rather than one a second while it runs.
    private void MakeTimerTexts()
    {
        // A match of 90 seconds gives last minute 1, so 122 labels. The cap of 99 matches the
        // range WriteTimer looks up; longer times are formatted as they are shown.
        var lastMinute = Math.Min((int)MathF.Floor(MathF.Max(time, 0f) / 60f), 99);
        for (var m = 0; m <= lastMinute; m++)
        {
            for (var sec = 0; sec <= 60; sec++)
            {
                Texts.Timers[(m * 61) + sec] ??= MatchText.Timer(m, sec);
            }
        }
    }

    private void WriteFrameRate()
    {
        if (!fpsCounter.Exists())
        {
            return;
        }

        var seconds = World.Time.TimeSinceStart;
        // An average since the clock's start, not the current rate: 1200 frames in 20 seconds show
        // 60. At zero seconds the value is 0, which avoids the division.
        var value = seconds > 0f ? MathF.Round(World.Time.FrameCount / seconds) : 0f;
        if (value is >= 0f and < 1000f)
        {
            // Kept under the rounded value, so later frames that round to the same number reuse
            // the first text made for it.
            fpsCounter.Value = Texts.FrameRates[(int)value] ??= MatchText.FrameRate(World.Time.FrameCount, seconds);
        }
        else
        {
            fpsCounter.Value = MatchText.FrameRate(World.Time.FrameCount, seconds);
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label.Exists())
        {
            label.Value = text;
        }
    }
}
