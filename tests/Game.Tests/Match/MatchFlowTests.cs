/*
 * Drives whole matches through a MatchScene, frame by frame, to pin down the start sequence, the
 * timer, the win and lose endings, the stored money and level, the reload, the weather and the
 * pause on lost focus. A test builds a scene, steps it once, calls StartGame and then steps until
 * a condition holds; the frame count that StepUntil returns, turned into seconds, is checked
 * against the expected delay. TimedMatch does this setup for the tests that need a short match
 * with a known final place. Settings and written analytics events are read back from the same
 * scene to check what an ending stored and reported.
 */
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Tests.Fixtures;

namespace CrowdBattle.Game.Tests.Match;

/// <summary>
/// The controller is reached through a static instance, so these tests share one xUnit collection,
/// whose tests don't run in parallel; otherwise one test's scene could replace the instance another
/// is reading.
/// </summary>
[Collection(MatchSingletons.Name)]
public class MatchFlowTests
{
    private const float Frame = MatchScene.FrameTime;

    /// <summary>
    /// Delays are measured in whole frames, so the range checks allow a frame or two around the
    /// nominal time instead of asking for an exact match.
    /// </summary>
    private static float Seconds(int frames) => frames * Frame;

    [Fact]
    public void The_start_sequence_sends_level_start_switches_screens_and_runs_the_match_after_0_7_s()
    {
        // The event number is the stored level plus one: 4 stored gives "5".
        using var scene = new MatchScene(storedLevel: 4);
        scene.Step();
        Assert.False(scene.Controller.gameStarted);

        scene.Controller.StartGame();
        var events = scene.WrittenEvents();
        Assert.Equal("level_start", Assert.Single(events).Name);
        Assert.Equal([("level_number", "5")], events[0].Parameters);

        var screensSwitched = scene.StepUntil(() => scene.Controller.gameScreen!.SceneObject.ActiveSelf);
        Assert.InRange(Seconds(screensSwitched), 0.2f - Frame, 0.2f + Frame);
        Assert.False(scene.Controller.startScreen!.ActiveSelf);
        Assert.False(scene.Controller.startCamera!.ActiveSelf);

        // StepUntil counts from its own call, so the frames up to the screen switch are added to
        // measure the 0.7 s from StartGame.
        var running = screensSwitched + scene.StepUntil(() => scene.Controller.gameStarted);
        Assert.InRange(Seconds(running), 0.7f - Frame, 0.7f + (2 * Frame));
        Assert.True(scene.Player.unitCounter!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_spawner_makes_its_first_test_1_2_s_after_the_start_control()
    {
        using var scene = new MatchScene();
        scene.Step();
        scene.Controller.StartGame();

        // The 1.2 s runs from the press of the start control, not from the moment the match is
        // running, which comes at 0.7 s.
        var firstCrowd = scene.StepUntil(() => scene.Level.SpawnedCount > 0);
        Assert.InRange(Seconds(firstCrowd), 1.2f - Frame, 1.2f + (2 * Frame));
    }

    [Fact]
    public void Without_spawn_enemies_the_spawner_never_starts()
    {
        using var scene = new MatchScene(configure: s => s.Level.spawnEnemies = false);
        scene.Step();
        scene.Controller.StartGame();
        // The long run matters: a count of 0 means something only once the spawner would have had
        // time to act, and gameStarted shows that the match itself did start.
        scene.Step(300);
        Assert.True(scene.Controller.gameStarted);
        Assert.Equal(0, scene.Level.SpawnedCount);
    }

    [Fact]
    public void A_second_press_of_the_start_control_starts_nothing_more()
    {
        using var scene = new MatchScene();
        scene.Step();
        scene.Controller.StartGame();
        scene.Controller.StartGame();
        // Enough frames for a doubled start sequence to show itself as a second level_start event
        // or a second spawned crowd.
        scene.Step(100);
        Assert.Single(scene.WrittenEvents());
        Assert.Equal(1, scene.Level.SpawnedCount);
    }

    [Fact]
    public void The_timer_label_is_written_only_while_the_match_runs_and_stands_still_while_the_sdk_hides_the_game()
    {
        using var scene = new MatchScene(configure: s => s.Level.spawnEnemies = false);
        scene.Step();
        Assert.Equal("", scene.Controller.timerTxt!.Value);

        scene.Controller.StartGame();
        scene.StepUntil(() => scene.Controller.gameStarted);
        // One more frame lets the running match write the label. With just under 120 s left, the
        // seconds part of almost 60 is rounded up without carrying into the minutes, hence
        // "01:60".
        scene.Step();
        Assert.Equal("01:60", scene.Controller.timerTxt.Value);
        Assert.NotEqual("", scene.Controller.fpsCounter!.Value);

        // Below 119.5 the seconds part, such as 59.49, rounds down to 59, so this is the point
        // where the label first changes.
        scene.StepUntil(() => scene.Controller.time < 119.5f);
        Assert.Equal("01:59", scene.Controller.timerTxt.Value);

        scene.Social.HideGame();
        var before = scene.Controller.time;
        scene.Step(50);
        // Exact equality is intended: not even one frame's worth of time may be taken off while
        // the game is hidden.
        Assert.Equal(before, scene.Controller.time);

        scene.Social.ShowGame();
        scene.Step(2);
        Assert.True(scene.Controller.time < before);
    }

    /// <summary>
    /// The first value is the number of heavier crowds, which is also the player's zero-based
    /// place: 1 heavier crowd means second place, a reward of 2500 and Medals[1].
    /// </summary>
    [Theory]
    [InlineData(0, "5000", 0)]
    [InlineData(1, "2500", 1)]
    [InlineData(2, "1665", 2)]
    public void A_timed_end_in_the_first_three_places_wins_with_its_picture_and_reward(int heavier, string reward, int medal)
    {
        using var scene = TimedMatch(heavier, storedMoney: 0f);
        // oneTime turns true when the timer runs out; the screen follows only after the camera
        // zoom, so the 2 s are counted from here.
        scene.StepUntil(() => scene.Controller.oneTime);
        var zoom = scene.StepUntil(() => scene.Controller.winScreen!.SceneObject.ActiveSelf);
        Assert.InRange(Seconds(zoom), 2f - (2 * Frame), 2f + (2 * Frame));

        Assert.True(scene.Controller.win);
        Assert.False(scene.Controller.lose);
        Assert.False(scene.Player.canFight);
        Assert.Equal(reward, scene.Controller.winReward!.Value);
        Assert.Same(scene.Medals[medal], scene.Controller.winStat!.Sprite);
        // Nothing was stored beforehand, so the new total equals the reward and all three money
        // bars can be compared with the same text.
        Assert.Equal(reward, scene.Controller.moneybar!.Value);
        Assert.Equal(reward, scene.Controller.winMoneyBar!.Value);
        Assert.Equal(reward, scene.Controller.loseMoneyBar!.Value);
        // Parsing with the invariant culture keeps the expected number independent of the
        // machine's regional settings.
        Assert.Equal(float.Parse(reward, System.Globalization.CultureInfo.InvariantCulture), scene.World.Settings.GetFloat(GameController.MoneyKey));
        Assert.True(scene.Controller.confetti!.SceneObject.ActiveSelf);
        Assert.False(scene.Controller.loseScreen!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3, "1665")]
    [InlineData(4, "1250")]
    public void A_timed_end_below_the_third_place_loses_and_pays_by_index(int heavier, string reward)
    {
        // The 100 already stored makes the total differ from the reward, so adding can be told
        // from overwriting: 100 + 1665 gives 1765, and 100 + 1250 gives 1350.
        using var scene = TimedMatch(heavier, storedMoney: 100f);
        scene.StepUntil(() => scene.Controller.loseScreen!.SceneObject.ActiveSelf);

        Assert.True(scene.Controller.lose);
        Assert.Equal(reward, scene.Controller.loseReward!.Value);
        var money = 100f + float.Parse(reward, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(money, scene.World.Settings.GetFloat(GameController.MoneyKey));
        Assert.Equal(MatchText.Float(money), scene.Controller.loseMoneyBar!.Value);
    }

    [Theory]
    [InlineData(0, "win")]
    [InlineData(3, "lose")]
    public void The_timed_end_sends_level_finish_with_the_number_before_raising_the_stored_level(int heavier, string result)
    {
        using var scene = TimedMatch(heavier, storedLevel: 2);
        scene.StepUntil(() => scene.Controller.oneTime);

        // The finish event is the last one written. With 2 stored it carries "3", the same number
        // the match started with; if the level were raised first, it would carry "4".
        var finish = scene.WrittenEvents()[^1];
        Assert.Equal("level_finish", finish.Name);
        Assert.Equal([("level_number", "3"), ("result", result)], finish.Parameters);
        Assert.Equal(3, scene.World.Settings.GetInt(GameController.LevelKey));
    }

    [Fact]
    public void A_destroyed_player_crowd_gets_the_lose_screen_with_nothing_and_the_timer_end_only_reports_and_counts()
    {
        // Five seconds leave room for the 1.6 s lose zoom to finish before the timer ends, so the
        // two endings can be checked one after the other.
        using var scene = TimedMatch(0, storedMoney: 40f, matchTime: 5f);
        scene.StepUntil(() => scene.Controller.gameStarted);
        scene.Step(10);
        var size = scene.Camera.OrthographicSize;
        scene.Controller.Lose(false);

        var zoom = scene.StepUntil(() => scene.Controller.loseScreen!.SceneObject.ActiveSelf);
        Assert.InRange(Seconds(zoom), 1.6f - Frame, 1.6f + (2 * Frame));
        Assert.Equal(size / 2.6f, scene.Camera.OrthographicSize, 4);
        Assert.Equal("0", scene.Controller.loseReward!.Value);
        Assert.Equal(40f, scene.World.Settings.GetFloat(GameController.MoneyKey));
        // The early loss doesn't stop the match: the timer keeps running and its end still has to
        // send the event and raise the level.
        Assert.True(scene.Controller.gameStarted);

        scene.StepUntil(() => scene.Controller.oneTime);
        Assert.False(scene.Controller.gameStarted);
        // No crowd is heavier, so by place the player would have won. These frames give a wrongly
        // started win zoom time to bring up its screen before the check.
        scene.Step(200);
        Assert.False(scene.Controller.winScreen!.SceneObject.ActiveSelf);
        Assert.Equal("0", scene.Controller.loseReward.Value);
        var finish = scene.WrittenEvents()[^1];
        Assert.Equal([("level_number", "1"), ("result", "lose")], finish.Parameters);
        // A lost match raises the stored level too, here from 0 to 1.
        Assert.Equal(1, scene.World.Settings.GetInt(GameController.LevelKey));
    }

    [Fact]
    public void A_late_fight_that_destroys_the_player_crowd_during_the_win_zoom_leaves_one_screen_the_win_at_its_place()
    {
        using var scene = TimedMatch(1);
        scene.StepUntil(() => scene.Controller.oneTime);
        // Ten frames put the death inside the 2 s win zoom, after the place has been settled but
        // before the screen is up.
        scene.Step(10);
        scene.Player.Death();

        scene.StepUntil(() => scene.Controller.winScreen!.SceneObject.ActiveSelf);
        // A late lose screen would need its own zoom, so the scene runs on before its absence is
        // checked.
        scene.Step(100);
        Assert.False(scene.Controller.loseScreen!.SceneObject.ActiveSelf);
        Assert.Equal("2500", scene.Controller.winReward!.Value);
        Assert.Same(scene.Medals[1], scene.Controller.winStat!.Sprite);
        Assert.Equal(2500f, scene.World.Settings.GetFloat(GameController.MoneyKey));
    }

    [Fact]
    public void A_corrupt_settings_file_reads_as_nothing_stored_and_the_match_still_stores_its_reward()
    {
        // The text breaks off inside a key, after a complete money value of 12. The money still
        // reads as 0, so the readable part isn't salvaged.
        using var scene = new MatchScene(settingsFileText: "{\"money\": 12, \"level", configure: s =>
        {
            s.Level.spawnEnemies = false;
            s.Controller.time = 1f;
        });
        Assert.Equal(0f, scene.Controller.money);
        Assert.Single(scene.World.Log.Entries, e => e.Level == Engine.Core.LogLevel.Warning);
        scene.Step();
        scene.Controller.StartGame();
        scene.StepUntil(() => scene.Controller.winScreen!.SceneObject.ActiveSelf);

        // Opening the same path with a second Settings object shows that the values reached the
        // disk and don't just sit in memory.
        var reread = new Engine.Services.Settings(scene.World.Settings.FilePath);
        Assert.Equal(5000f, reread.GetFloat(GameController.MoneyKey));
        Assert.Equal(1, reread.GetInt(GameController.LevelKey));
    }

    [Fact]
    public void The_reload_control_loads_a_new_scene_after_its_delay_and_the_money_carries_over()
    {
        using var scene = TimedMatch(0);
        scene.StepUntil(() => scene.Controller.winScreen!.SceneObject.ActiveSelf);
        // The reload replaces GameController.instance, so the old controller and the load count
        // are kept to compare against.
        var old = scene.Controller;
        var loads = scene.World.Scenes.LoadCount;

        old.ReloadDelay(1f);
        var frames = scene.StepUntil(() => scene.World.Scenes.LoadCount > loads);
        Assert.InRange(Seconds(frames), 1f - Frame, 1f + (2 * Frame));
        Assert.NotSame(old, GameController.instance);
        Assert.Equal(5000f, GameController.instance!.money);
        Assert.False(GameController.instance.gameStarted || GameController.instance.win || GameController.instance.oneTime);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 5)]
    [InlineData(3, 8)]
    public void From_stored_level_3_one_weather_effect_comes_on_and_rain_changes_the_ground(int storedLevel, int seed)
    {
        // Level 2 is the last one without weather, and the differing seeds vary the random choice
        // at level 3.
        using var scene = new MatchScene(seed: seed, storedLevel: storedLevel, configure: s => s.Level.weather = true);
        scene.Step();
        Assert.Same(scene.GroundMaterial, scene.Ground.SharedMaterial);
        scene.Controller.StartGame();
        scene.StepUntil(() => scene.Controller.gameStarted);

        var on = 0;
        // All the children are counted, so two effects on at once would fail as surely as none.
        foreach (var child in scene.Weather.Children)
        {
            on += child.SceneObject.ActiveSelf ? 1 : 0;
        }

        Assert.Equal(storedLevel >= 3 ? 1 : 0, on);
        // The first child is the rain, the one effect that swaps the ground material; under the
        // others the ground must keep its own.
        var raining = scene.Weather.GetChild(0).SceneObject.ActiveSelf;
        Assert.Same(raining ? scene.RainMaterial : scene.GroundMaterial, scene.Ground.SharedMaterial);
    }

    [Fact]
    public void Losing_focus_pauses_the_start_fades_without_touching_the_time_scale()
    {
        using var scene = new MatchScene(configure: s => s.Level.spawnEnemies = false);
        Game.Scenes.GameScenes.Register(scene.World);
        Assert.Equal(Game.Scenes.GameScenes.LaunchTweens, Engine.Tweening.TweenEngine.Of(scene.World).Settings);
        scene.Step();
        scene.Controller.StartGame();
        var tweens = Engine.Tweening.TweenEngine.Of(scene.World);
        tweens.OnFocusChanged(false);
        scene.Step(100);
        Assert.False(scene.Controller.gameStarted);
        Assert.Equal(1f, scene.World.Time.TimeScale);

        tweens.OnFocusChanged(true);
        // The full 0.7 s is still to run after focus returns, which shows that the fades made no
        // progress during the 100 unfocused frames.
        var frames = scene.StepUntil(() => scene.Controller.gameStarted);
        Assert.InRange(Seconds(frames), 0.7f - Frame, 0.7f + (2 * Frame));
    }

    /// <summary>A short match with <paramref name="heavier"/> enemy crowds heavier than the player crowd, started and left to run.</summary>
    private static MatchScene TimedMatch(int heavier, float storedMoney = 0f, int storedLevel = 0, float matchTime = 1f)
    {
        var scene = new MatchScene(storedLevel: storedLevel, storedMoney: storedMoney, configure: s =>
        {
            s.Level.spawnEnemies = false;
            s.Controller.time = matchTime;
        });
        // Weights of 50, 51 and so on keep these crowds above the player and apart from each
        // other, so the player's zero-based place equals the heavier count.
        for (var i = 0; i < heavier; i++)
        {
            scene.AddEnemy(50f + i, $"enemy{i}");
        }

        // One lighter crowd keeps the player from ever being last: with 4 heavier ones it is fifth
        // of six.
        scene.AddEnemy(0.5f, "light");
        scene.Step();
        scene.Controller.StartGame();
        return scene;
    }
}
