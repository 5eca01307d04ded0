/*
 * Pins down the timing, ordering and lifetime rules of the tween engine by stepping a World by
 * hand and reading the tweened values. Each test case gets its own world, and the constructor sets
 * that world's engine to linear easing, so expected values can be worked out from the elapsed
 * time. Steps is the only thing that moves time on; a tween advances, finishes and runs its
 * callback inside those steps, or at once through a kill with completion. Most expected numbers
 * are therefore a frame count times 0.1 s.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists when the constructor
    /// reaches its engine.
    /// </summary>
    private readonly World _world = new();

    // Linear, so positions read as fractions of the duration; safe mode off, so a lost target is an error.
    public TweenTests() => Tweens.Configure(new TweenSettings { DefaultEase = Ease.Linear, SafeMode = false, LogLevel = TweenLogLevel.ErrorsOnly });

    /// <summary>
    /// Looked up through the world on each use; tests rely on getting the same engine back, with
    /// its settings and running tweens.
    /// </summary>
    private TweenEngine Tweens => TweenEngine.Of(_world);

    private Transform NewTransform(string name = "t") => _world.CreateObject(name).Transform;

    /// <summary>
    /// Plays n frames of dt seconds; the default of 0.1 makes ten frames one second. Zero frames
    /// does nothing.
    /// </summary>
    private void Steps(int n, float dt = 0.1f)
    {
        for (var i = 0; i < n; i++)
        {
            _world.Step(dt);
        }
    }

    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.02f, 50)] // 0.02 is just under its decimal value: the sum must still finish on frame 50
    [InlineData(1f / 60f, 60)]
    [InlineData(0.25f, 4)]
    public void A_move_is_half_way_at_half_time_and_completes_exactly_at_its_duration(float dt, int frames)
    {
        var t = NewTransform();
        t.Position = new Vector3(0, 2, 0);
        var completedOnFrame = -1;
        t.TweenMove(new Vector3(10, 2, -4), 1f).OnComplete(() => completedOnFrame = _world.Time.FrameCount);

        Steps(frames / 2, dt);
        Assert.Equal(5f, t.Position.X, 3);
        Assert.Equal(-2f, t.Position.Z, 3);

        // Stops one frame short of the end: with dt 0.1 that is 5 + 4 = 9 frames, and the callback
        // must not have run.
        Steps((frames / 2) - 1, dt);
        Assert.Equal(-1, completedOnFrame);

        Steps(1, dt);
        Assert.Equal(frames, completedOnFrame);
        // Compared without tolerance: the last frame must set the exact target, not a value with
        // rounding left in it.
        Assert.Equal(new Vector3(10, 2, -4), t.Position);

        // A second completion call would overwrite the recorded frame with a later one.
        Steps(3, dt);
        Assert.Equal(frames, completedOnFrame);
    }

    [Fact]
    public void Tweens_run_on_scaled_time_and_a_time_scale_of_zero_stops_them()
    {
        var t = NewTransform();
        var tween = t.TweenMove(new Vector3(10, 0, 0), 1f);
        Steps(3);

        _world.Time.TimeScale = 0f;
        Steps(20);
        Assert.Equal(3f, t.Position.X, 4);

        // Four frames at half speed add 0.2 s to the 0.3 s already played, so X reaches 5.
        _world.Time.TimeScale = 0.5f;
        Steps(4);
        Assert.Equal(5f, t.Position.X, 4);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void A_delay_waits_on_scaled_time_before_the_tween_reads_its_start()
    {
        var t = NewTransform();
        t.TweenMove(new Vector3(10, 0, 0), 1f).SetDelay(0.5f);
        Steps(2);
        t.Position = new Vector3(2, 0, 0); // moved during the delay: the tween starts from here

        // These three frames use up the rest of the 0.5 s delay, so the move has begun but not
        // advanced. Five more give half of the way from 2 to 10, which is 6.
        Steps(3);
        Assert.Equal(2f, t.Position.X, 4);
        Steps(5);
        Assert.Equal(6f, t.Position.X, 4);
        Steps(5);
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void Callbacks_run_in_the_order_tweens_complete_and_same_frame_completions_in_creation_order()
    {
        var order = new List<string>();
        var g = _world.CreateObject("g").AddComponent<CanvasGroup>();
        Tweens.Fade(g, 0f, 0.3f).OnComplete(() => order.Add("a"));
        Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => order.Add("b"));
        NewTransform().TweenMove(Vector3.One, 0.3f).OnComplete(() => order.Add("c"));
        // One frame passes before "d" is made, so its 0.2 s end on frame 3, together with the 0.3
        // s of "a" and "c".
        Steps(1);
        Tweens.To(() => 0f, _ => { }, 1f, 0.2f).OnComplete(() => order.Add("d")); // ends with a and c, made after them

        Steps(2);

        Assert.Equal(["b", "a", "c", "d"], order);
    }

    [Fact]
    public void Kill_all_stops_every_tween_where_it_is_without_completing()
    {
        var completed = 0;
        var t = NewTransform();
        var move = t.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        var fade = Tweens.Fade(_world.CreateObject("g").AddComponent<CanvasGroup>(), 0f, 0.5f).OnComplete(() => completed++);
        Steps(4);

        // The return value counts the tweens killed, so the repeat call below gives 0.
        Assert.Equal(2, Tweens.KillAll());
        Steps(20);

        Assert.Equal(0, completed);
        Assert.Equal(4f, t.Position.X, 4);
        Assert.False(move.IsActive || fade.IsActive || move.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, Tweens.KillAll());
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_runs_the_callbacks_once()
    {
        var order = new List<string>();
        var t = NewTransform();
        t.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => order.Add("move"));
        var image = _world.CreateObject("i").AddComponent<Image>();
        // Still inside its 5 s delay when killed, so completing has to skip the delay as well and
        // go straight to alpha 0.
        var fade = image.TweenFade(0f, 1f).SetDelay(5f).OnComplete(() => order.Add("fade"));
        Steps(2);

        fade.Kill(complete: true);
        // Only the move is left by now; the fade must not complete a second time.
        Tweens.KillAll(complete: true);
        Steps(10);

        Assert.Equal(["fade", "move"], order);
        Assert.Equal(10f, t.Position.X);
        Assert.Equal(0f, image.Color.A);
    }

    /// <summary>
    /// Covers re-entry: the engine's list of tweens changes under KillAll while it is still going
    /// through it.
    /// </summary>
    [Fact]
    public void A_completion_callback_that_kills_all_during_kill_all_stops_the_rest_without_completing()
    {
        var order = new List<string>();
        var value = 0f;
        Tweens.To(() => 0f, _ => { }, 1f, 1f).OnComplete(() =>
        {
            order.Add("first");
            Tweens.KillAll();
        });
        Tweens.To(() => value, v => value = v, 1f, 1f).OnComplete(() => order.Add("second"));
        Steps(2);

        // Both tweens count as killed by the outer call, although the inner KillAll stopped the
        // second. That one stays at 0.2, where two frames of 0.1 s had brought it.
        Assert.Equal(2, Tweens.KillAll(complete: true));
        Steps(5);

        Assert.Equal(["first"], order);
        Assert.Equal(0.2f, value, 4);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Paused_tweens_do_not_advance_and_play_resumes_them_from_where_they_were()
    {
        var t = NewTransform();
        var completedOnFrame = -1;
        // Delay and move take 1.2 s, or 12 running frames. With the 30 paused ones the callback
        // falls on frame 42.
        var tween = t.TweenMove(new Vector3(10, 0, 0), 1f).SetDelay(0.2f).OnComplete(() => completedOnFrame = _world.Time.FrameCount);
        var delayed = Tweens.To(() => 0f, _ => { }, 1f, 0.1f).SetDelay(0.5f);
        Steps(5); // 0.3 s into the move

        // Losing focus pauses both tweens, including the one still waiting out its delay, and
        // leaves the world's time scale at 1.
        Tweens.OnFocusChanged(false);
        Steps(30);
        Assert.Equal(3f, t.Position.X, 4);
        Assert.True(tween.IsPaused && tween.IsActive && delayed.IsActive);
        Assert.Equal(1f, _world.Time.TimeScale);

        Tweens.OnFocusChanged(true);
        Steps(6);
        Assert.Equal(9f, t.Position.X, 4);
        Steps(1);
        Assert.Equal(42, completedOnFrame);
        // Its 0.5 s delay and 0.1 s run were over after six running frames, five before the pause
        // and one after.
        Assert.False(delayed.IsActive);
    }

    [Fact]
    public void Fades_change_only_the_alpha()
    {
        var group = _world.CreateObject("panel").AddComponent<CanvasGroup>();
        var image = _world.CreateObject("flash").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        group.TweenFade(0f, 1f);
        image.TweenFade(1f, 0.2f);

        Steps(1);
        // After 0.1 s of 0.2 s the alpha is half way, and the three colour channels must be
        // exactly as set.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
        Steps(4);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void A_zoom_tweens_the_orthographic_size_from_where_it_is_when_it_starts()
    {
        var camera = _world.CreateObject("camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 13f;
        var done = false;
        // The target is worked out once, here: 13 / 2.6 = 5. Half way through the two seconds the
        // size is (13 + 5) / 2 = 9.
        camera.TweenOrthographicSize(camera.OrthographicSize / 2.6f, 2f).OnComplete(() => done = true);

        Steps(10);
        Assert.Equal((13f + 5f) / 2f, camera.OrthographicSize, 4);
        Steps(10);
        Assert.True(done);
        Assert.Equal(5f, camera.OrthographicSize, 5);
    }

    /// <summary>
    /// At half time InQuad gives 0.5 * 0.5 = 0.25 and OutQuad mirrors it to 0.75. OutBack
    /// overshoots to about 1.0877, so eased progress must not be clamped to 1 on the way, yet each
    /// ease has to end on exactly 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    public void Eases_shape_the_progress(Ease ease, float atHalf)
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(ease);
        Steps(5);
        Assert.Equal(atHalf, value, 3);
        Steps(5);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void The_configured_default_ease_applies_to_later_tweens_and_outlives_a_scene_load()
    {
        // Replaces the linear default from the constructor. Under linear easing the value after
        // five frames would be 0.5, not 0.25.
        Tweens.Configure(new TweenSettings { DefaultEase = Ease.InQuad });
        _world.Scenes.Register("s", _ => { });
        _world.Scenes.Load("s");
        // Runs a frame after the load without moving time on.
        _world.Step(0f);

        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f);
        Steps(5);

        Assert.Equal(Ease.InQuad, tween.Ease);
        Assert.Equal(0.25f, value, 4);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_killed_without_its_callback()
    {
        var t = NewTransform();
        var completed = false;
        var tween = t.TweenMove(Vector3.One, 1f).OnComplete(() => completed = true);
        Steps(2);
        // Only the object goes; nothing tells the tween. It finds its target gone in a later step,
        // and with safe mode off it logs one error as it dies.
        _world.Destroy(t.SceneObject);
        Steps(10);

        Assert.False(completed || tween.IsActive);
        Assert.Equal(1, _world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_later_callbacks_of_the_frame_still_run()
    {
        var order = new List<string>();
        // Created first, so it also completes first, and its exception would cost the second
        // callback if it got out.
        Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => order.Add("second"));
        Steps(1);

        Assert.Equal(["second"], order);
        Assert.Equal(1, _world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_tween_started_by_a_completion_callback_starts_in_the_next_frame()
    {
        var image = _world.CreateObject("flash").AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0f);
        // The second fade is made while frame 2 is being processed. It must not advance in that
        // frame, so alpha is still 1 there and falls to 1 - 0.1 / 0.5 = 0.8 on frame 3.
        image.TweenFade(1f, 0.2f).OnComplete(() => image.TweenFade(0f, 0.5f));

        Steps(2);
        Assert.Equal(1f, image.Color.A);
        Steps(1);
        Assert.Equal(0.8f, image.Color.A, 4);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        for (var i = 0; i < 50; i++)
        {
            // At 1000 s no tween finishes during the 105 frames, so only the steady running cost
            // is measured.
            NewTransform().TweenMove(new Vector3(i, 0, 0), 1000f);
            _world.CreateObject("g").AddComponent<CanvasGroup>().TweenFade(0f, 1000f);
        }

        // Warm-up: the tweens' first frame and other one-off work may allocate, so it stays
        // outside the measurement.
        Steps(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
