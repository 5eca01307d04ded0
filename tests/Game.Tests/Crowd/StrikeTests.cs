/*
 * Checks how strikes cut crowd weight, how their scheduler times warnings and batches, and how a
 * bomb or a lightning runs from launch to switch-off. Most tests build a StrikeScene, add crowds
 * or a scheduler, advance simulated time with Step or StepSeconds, and then read fields of the
 * live objects. Tests of a single strike skip the scheduler and go through Launch, which sends the
 * positioning message itself. Timing tests with a scheduler take one step before they note the
 * start, so that expected times count from a scheduler already running. Log counts serve as a
 * second check that a run raised no errors.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Tests.Fixtures;

namespace CrowdBattle.Game.Tests.Crowd;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so classes that carry
/// this same name take turns.
/// </summary>
[Collection(MatchSingletons.Name)]
public class StrikeTests
{
    /// <summary>
    /// The cut is weight / 20 rounded up, and the rest is kept. 101 / 20 = 5.05 gives a cut of 6
    /// and leaves 95; 250 / 20 = 12.5 gives 13 and leaves 237. A weight of 1 loses all of it, and 0
    /// stays 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(20f, 19f)]
    [InlineData(21f, 19f)]
    [InlineData(100f, 95f)]
    [InlineData(95f, 90f)]
    [InlineData(101f, 95f)]
    [InlineData(250f, 237f)]
    [InlineData(1000f, 950f)]
    public void A_strike_takes_a_twentieth_rounded_up(float weight, float left) =>
        Assert.Equal(left, Strike.CutWeight(weight));

    /// <summary>
    /// The sphere of radius 3 at x = 21 covers x = 18 to 24, so it holds the crowd at 20 and stops
    /// well short of the one at 30. The second cut works on the reduced weight: 100 loses 5, then
    /// 95 / 20 = 4.75 rounds up to 5 again and leaves 90.
    /// </summary>
    [Fact]
    public void A_crowd_struck_twice_is_cut_and_rebuilt_each_time_and_crowds_out_of_reach_are_not()
    {
        using var scene = new StrikeScene();
        var struck = scene.AddEnemy(new Vector3(20f, 0f, 0f), 100f, "struck");
        var apart = scene.AddEnemy(new Vector3(30f, 0f, 0f), 100f, "apart");
        var lightning = Launch<Lighning>(scene, scene.LightningTemplate(radius: 3f), new Vector3(21f, 0f, 0f));

        lightning.CastExplosive();
        Assert.Equal(95f, struck.totalWeight);
        Assert.Equal(95f, struck.debugTotalWeight);
        Assert.Equal(95f, StrikeScene.UnitWeight(struck));
        lightning.CastExplosive();
        Assert.Equal(90f, struck.totalWeight);
        Assert.Equal(90f, StrikeScene.UnitWeight(struck));
        Assert.Equal(100f, apart.totalWeight);
        // weightCut adds up over both casts, 5 + 5, and is not reset by the second one.
        Assert.Equal(10f, lightning.weightCut);
    }

    /// <summary>
    /// The cut is applied per collider found, not per crowd, so one cast takes 100 to 95 and then
    /// to 90. Merging the hits of one crowd would change the balance and fail here.
    /// </summary>
    [Fact]
    public void A_crowd_with_two_colliders_in_the_sphere_is_cut_twice()
    {
        using var scene = new StrikeScene();
        var struck = scene.AddEnemy(new Vector3(20f, 0f, 0f), 100f);
        scene.AddSecondTrigger(struck);
        var lightning = Launch<Lighning>(scene, scene.LightningTemplate(), new Vector3(20f, 0f, 0f));

        lightning.CastExplosive();

        Assert.Equal(90f, struck.totalWeight);
        Assert.Equal(90f, StrikeScene.UnitWeight(struck));
    }

    /// <summary>
    /// While attack is set, a strike lowers totalWeight but leaves the units alone, so the two
    /// disagree: 19 against 20. blockCaunting stays true in that time, which marks the total as the
    /// value to keep. Only the Merge after the fight brings the units down to 19.
    /// </summary>
    [Fact]
    public void A_fighting_crowd_keeps_its_units_and_its_cut_weight_until_a_later_rebuild()
    {
        using var scene = new StrikeScene();
        scene.Crowds.Controller.gameStarted = true;
        var struck = scene.AddEnemy(new Vector3(20f, 0f, 0f), 20f);
        // A copy is needed, since comparing struck.units with itself would pass whatever the
        // strike did to the list.
        var units = struck.units.ToList();
        struck.attack = true;
        var lightning = Launch<Lighning>(scene, scene.LightningTemplate(), new Vector3(20f, 0f, 0f));

        lightning.CastExplosive();
        // Several frames pass so that a per-frame recount, if one ran, would have had time to
        // overwrite the 19.
        scene.Step(5);

        Assert.Equal(19f, struck.totalWeight);
        Assert.True(struck.blockCaunting);
        Assert.Equal(units, struck.units);
        Assert.Equal(20f, StrikeScene.UnitWeight(struck));

        struck.attack = false;
        struck.Merge();
        scene.Step();
        Assert.False(struck.blockCaunting);
        Assert.Equal(19f, StrikeScene.UnitWeight(struck));
        Assert.Equal(19f, struck.totalWeight);
    }

    /// <summary>
    /// The strike objects are made up front as inactive children of the scheduler and then reused.
    /// The copy counter is read after set-up and must not move during 40 seconds with three
    /// schedulers running, so a strike that instantiates anything fails the test.
    /// </summary>
    [Fact]
    public void The_scheduler_leaves_its_parent_in_place_and_makes_its_strike_objects_once()
    {
        using var scene = new StrikeScene();
        var scheduler = scene.AddScheduler(scene.RecorderTemplate(), poolCapacity: 3, minStrikes: 3);
        var bombs = scene.AddScheduler(scene.BombTemplate(), poolCapacity: 3, minStrikes: 3, maxRadius: 6f);
        var lightning = scene.AddScheduler(scene.LightningTemplate(), poolCapacity: 3, minStrikes: 3, maxRadius: 6f);
        scene.Step();

        Assert.Null(scheduler.Transform.Parent);
        Assert.Equal(new Vector3(4f, 0f, 4f), scheduler.Transform.Position);
        Assert.Equal(3, scheduler.bombs.Count);
        Assert.All(scheduler.bombs, b => Assert.Same(scheduler.Transform, b.Transform.Parent));
        Assert.All(scheduler.bombs, b => Assert.False(b.ActiveSelf));

        var copies = scene.World.CopiesMade;
        scene.StepSeconds(40);
        Assert.Equal(copies, scene.World.CopiesMade);
        // Batches of 3 at 6, 13.5, 21, 28.5 and 36 seconds.
        Assert.Equal(15, StrikeScene.Received(scheduler).Count);
        // These two launch at points spread up to radius 6, and the range accepts up to five
        // launches fewer than the 15 the recorder gets.
        Assert.InRange(bombs.strikesLaunched, 10, 15);
        Assert.InRange(lightning.strikesLaunched, 10, 15);
        Assert.Equal(0, scene.World.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// One cycle is 6 + 2 × 0.5 = 7 seconds, so the first strikes fall at 6, 13 and 20, with the
    /// second of each pair half a second later. The delay after the last strike counts too; without
    /// it the second batch would start at 12.5.
    /// </summary>
    [Fact]
    public void A_cycle_lasts_the_pause_and_one_strike_delay_per_strike()
    {
        using var scene = new StrikeScene();
        var scheduler = scene.AddScheduler(scene.RecorderTemplate(), pause: 6f, strikeDelay: 0.5f, minStrikes: 2, poolCapacity: 2);
        scene.Step();
        var start = scene.Now;

        scene.StepSeconds(21);

        var times = StrikeScene.Received(scheduler).Select(r => r.Time - start).ToArray();
        Assert.Equal([6.0, 6.5, 13.0, 13.5, 20.0, 20.5], times, (a, b) => Math.Abs(a - b) < 1e-3);
        Assert.Equal(6, scheduler.strikesLaunched);
        Assert.Equal(0, scene.World.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Ties go to the even neighbour, so 4.5 shows 4 and 3.5 shows 4 as well. Rounding alone would
    /// not do for values below zero: -0.0001 would become negative zero, which .NET prints with its
    /// sign, and -0.9 would become -1. Both must read 0.
    /// </summary>
    [Theory]
    [InlineData(4.51f, "5")]
    [InlineData(4.5f, "4")]
    [InlineData(3.5f, "4")]
    [InlineData(3.49f, "3")]
    [InlineData(2.5f, "2")]
    [InlineData(0.5f, "0")]
    [InlineData(-0.0001f, "0")]
    [InlineData(-0.9f, "0")]
    public void The_countdown_rounds_ties_to_even_and_never_shows_minus_zero(float seconds, string text) =>
        Assert.Equal(text, CrowdBattle.Game.Match.MatchText.Float(Bombardment.Countdown(seconds)));

    /// <summary>
    /// With a pause of 7 the warning is due 2 seconds in, five before the batch, so at 1.9 seconds
    /// it must still be off. The loop then follows the label through the whole countdown, and the
    /// last half second covers the fade-out and the second strike.
    /// </summary>
    [Fact]
    public void The_warning_fades_in_counts_down_from_five_and_fades_out_before_the_batch()
    {
        using var scene = new StrikeScene();
        var scheduler = scene.AddScheduler(scene.RecorderTemplate(), pause: 7f);
        var labels = new List<string>();
        scene.Step();
        scene.StepSeconds(1.9);
        Assert.False(scheduler.doAlert);
        Assert.Equal(0f, scheduler.alert!.Alpha);

        for (var frame = 0; frame < 260; frame++)
        {
            scene.Step();
            var label = scheduler.timeTxt!.Value;
            // Only changes of text are recorded, so the list shows the order of the labels and not
            // how many frames each stayed. The empty text from before the first label is left out.
            if (label.Length > 0 && (labels.Count == 0 || labels[^1] != label))
            {
                labels.Add(label);
            }

            if (frame == 30)
            {
                Assert.True(scheduler.doAlert);
                Assert.Equal(1f, scheduler.alert.Alpha);
            }
        }

        Assert.Equal(["5", "4", "3", "2", "1", "0"], labels);
        Assert.False(scheduler.doAlert);
        scene.StepSeconds(0.5);
        Assert.Equal(0f, scheduler.alert.Alpha);
        Assert.Equal("0", scheduler.timeTxt!.Value);
        Assert.Equal(2, StrikeScene.Received(scheduler).Count);
    }

    /// <summary>
    /// The first warning may allocate its label texts; the second must reuse them. Hence the flag
    /// is followed on, off and on again before measuring.
    /// </summary>
    [Fact]
    public void A_later_warning_counts_down_without_making_its_labels_again()
    {
        using var scene = new StrikeScene();
        var scheduler = scene.AddScheduler(scene.RecorderTemplate(), pause: 7f);
        // Returns at once if the flag already has the wanted value. The limit of 1,000 frames
        // turns a flag that never changes into a failed assertion instead of an endless loop.
        void StepUntil(bool alert)
        {
            for (var i = 0; i < 1_000 && scheduler.doAlert != alert; i++)
            {
                scene.Step();
            }

            Assert.Equal(alert, scheduler.doAlert);
        }

        StepUntil(true);
        StepUntil(false);
        StepUntil(true);
        // Past the panel's fade-in: from here on only the label changes.
        scene.StepSeconds(1);
        var first = scheduler.timeTxt!.Value;
        // The counter covers this thread only, and the label is read before it so that nothing but
        // the stepping falls inside the measured span. That span runs from about 4 seconds left to
        // about 0.6, which rounds to 1, and so ends before the fade-out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.StepSeconds(3.4);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(("4", "1"), (first, scheduler.timeTxt.Value));
    }

    /// <summary>
    /// The crowd is destroyed before the warning, which is due one second in for a pause of 6. The
    /// warning must still run its course, while the strikes that need the crowd's position are
    /// dropped without an error, here and in the later cycles.
    /// </summary>
    [Fact]
    public void With_the_player_crowd_gone_in_the_quiet_wait_the_warning_still_shows_and_nothing_ever_falls()
    {
        using var scene = new StrikeScene();
        var scheduler = scene.AddScheduler(scene.RecorderTemplate(), pause: 6f);
        scene.Step();
        scene.World.Destroy(scene.Player.SceneObject);
        scene.StepSeconds(3);

        Assert.True(scheduler.doAlert);
        Assert.Equal(1f, scheduler.alert!.Alpha);
        scene.StepSeconds(30);
        Assert.False(scheduler.doAlert);
        Assert.Equal(0f, scheduler.alert.Alpha);
        Assert.Empty(StrikeScene.Received(scheduler));
        Assert.Equal(0, scene.World.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The first of three strikes starts at 6 seconds and the next is due at 6.5, so destroying the
    /// player at 6.1 hits the gap. The bomb already falling needs 1 second, lands at about 7 and
    /// cuts 40 by 2; the launch count then stays at 1.
    /// </summary>
    [Fact]
    public void With_the_player_crowd_gone_between_two_strikes_the_falling_bomb_still_lands_and_the_rest_are_dropped()
    {
        using var scene = new StrikeScene();
        var below = scene.AddEnemy(Vector3.Zero, 40f);
        var scheduler = scene.AddScheduler(scene.BombTemplate(radius: 2f, time: 1f), pause: 6f, strikeDelay: 0.5f, minStrikes: 3, poolCapacity: 3);
        scene.Step();
        scene.StepSeconds(6.1);
        Assert.Equal(1, scheduler.strikesLaunched);

        scene.World.Destroy(scene.Player.SceneObject);
        scene.StepSeconds(1);

        Assert.Equal(38f, below.totalWeight);
        Assert.False(scheduler.bombs[0].ActiveSelf);
        scene.StepSeconds(20);
        Assert.Equal(1, scheduler.strikesLaunched);
        Assert.All(scheduler.bombs, b => Assert.False(b.ActiveSelf));
    }

    /// <summary>
    /// At height 10.5 the search finds no mesh point, at 9.5 it finds the ground, so the search
    /// distance lies between the two. A skipped strike still uses up its delay: the first one
    /// received comes at 13 = 6 + 2 × 0.5 + 6, exactly where it would be had nothing been skipped.
    /// </summary>
    [Fact]
    public void A_point_too_far_from_the_mesh_skips_its_strike_and_keeps_the_batch_length()
    {
        using var scene = new StrikeScene();
        var scheduler = scene.AddScheduler(scene.RecorderTemplate(), pause: 6f, strikeDelay: 0.5f, minStrikes: 2, poolCapacity: 2);
        scene.Step();
        var start = scene.Now;
        scene.Player.Transform.Position = new Vector3(0f, 10.5f, 0f);
        scene.StepSeconds(7);
        Assert.Empty(StrikeScene.Received(scheduler));

        scene.Player.Transform.Position = new Vector3(0f, 9.5f, 0f);
        scene.StepSeconds(7);
        var received = StrikeScene.Received(scheduler);
        Assert.Equal(13.0, received[0].Time - start, 3);
        Assert.Equal(Vector3.Zero, received[0].Hit.Position);
        Assert.All(scheduler.bombs, b => Assert.False(b.ActiveSelf));
    }

    /// <summary>
    /// The rows cover a pause shorter than the five-second warning, a minimum above the pool size,
    /// a negative minimum and an empty pool. A minimum of 5 with a pool of 2 is held to 2 strikes,
    /// and an empty pool must keep cycling with none.
    /// </summary>
    [Theory]
    [InlineData(3f, 2, 2, 0)]
    [InlineData(6f, 5, 2, 2)]
    [InlineData(6f, -3, 2, 0)]
    [InlineData(6f, 0, 0, 0)]
    public void Designer_values_out_of_range_log_one_warning_and_give_a_sound_cycle(float pause, int minStrikes, int poolCapacity, int fewest)
    {
        using var scene = new StrikeScene();
        var scheduler = scene.AddScheduler(scene.RecorderTemplate(), pause: pause, minStrikes: minStrikes, poolCapacity: poolCapacity);
        scene.Step(2);

        Assert.Single(scene.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'strikes'", StringComparison.Ordinal));
        // A pause under five seconds has no quiet time before the warning, so it is on right from
        // the start.
        Assert.Equal(pause < 5f, scheduler.doAlert);
        var batches = 0;
        for (var i = 0; i < 6 && scene.World.Time.Elapsed < 200; i++)
        {
            var before = scheduler.strikesLaunched;
            Assert.True(StepUntil(scene, () => scheduler.doAlert, 2000));
            Assert.True(StepUntil(scene, () => !scheduler.doAlert, 2000));
            // Leaves room for up to two strikes half a second apart after the warning has gone
            // off.
            scene.StepSeconds(1.5);
            Assert.InRange(scheduler.strikesLaunched - before, fewest, poolCapacity);
            batches++;
        }

        Assert.Equal(6, batches);
        Assert.Equal(0, scene.World.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The message finds no receiver, which logs one error naming the message and the object.
    /// Nobody is there to switch the object off again, so it stays active. Stopping at 6.1 seconds
    /// keeps the run to a single strike.
    /// </summary>
    [Fact]
    public void A_template_without_a_receiver_is_a_logged_fault_and_its_object_stays_on()
    {
        using var scene = new StrikeScene();
        var scheduler = scene.AddScheduler(scene.World.CreateTemplate("mute"), minStrikes: 1, poolCapacity: 1);
        scene.Step();
        scene.StepSeconds(6.1);

        var error = Assert.Single(scene.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Positioning", error.Message, StringComparison.Ordinal);
        Assert.Contains("mute", error.Message, StringComparison.Ordinal);
        Assert.True(scheduler.bombs[0].ActiveSelf);
    }

    [Fact]
    public void A_bomb_falls_in_a_straight_line_over_its_marker_then_explodes_and_puts_itself_away()
    {
        using var scene = new StrikeScene();
        var below = scene.AddEnemy(new Vector3(10f, 0f, 0f), 20f);
        var bomb = Launch<Bomb>(scene, scene.BombTemplate(radius: 2f, time: 1f), new Vector3(10f, 0f, 0f));
        var marker = bomb.circles!;
        var explosion = bomb.explosion!;
        var start = bomb.Transform.Position;

        // The marker leaves the bomb for the duration of the fall; as a child it would move along
        // with it instead of staying on the target point.
        Assert.Null(marker.Parent);
        Assert.Equal(new Vector3(10f, 0f, 0f), marker.Position);
        Assert.InRange(Vector3.Distance(start, new Vector3(10f, 40f, 0f)), 0f, 5f);
        // Half of the 1-second fall must put the bomb exactly midway, which rules out acceleration
        // as well as a curved path.
        scene.StepSeconds(0.5);
        AssertNear(Vector3.Lerp(start, bomb.point, 0.5f), bomb.Transform.Position);
        AssertNear(Vector3.Normalize(bomb.point - bomb.Transform.Position), bomb.Transform.Forward);
        Assert.Equal(1f, bomb.circle!.StartLifetime);
        Assert.Equal(20f, below.totalWeight);

        scene.StepSeconds(0.5);
        Assert.Equal(19f, below.totalWeight);
        Assert.False(bomb.SceneObject.ActiveSelf);
        Assert.Same(bomb.Transform, marker.Parent);
        // The explosion is detached because the bomb has just been switched off, and an active
        // child of an inactive parent would not be active in the hierarchy.
        Assert.Null(explosion.Transform.Parent);
        Assert.True(explosion.ActiveInHierarchy);
        Assert.Equal(bomb.point, explosion.Transform.Position);
        AssertNear(Vector3.UnitY, explosion.Transform.Forward);

        // A second strike restarts the explosion that still plays, where the new bomb lands.
        var effect = explosion.GetComponent<Engine.Animation.ParticleSystem>()!;
        scene.Step(3);
        // Had the effect simply run on, the second fall would add about a second to this time. A
        // lower value afterwards proves the restart.
        var played = effect.Time;
        bomb.SceneObject.SetActive(true);
        bomb.SceneObject.SendMessage(Bombardment.PositioningMessage, Hit(new Vector3(-10f, 0f, 0f)));
        scene.StepSeconds(1);
        Assert.Null(explosion.Transform.Parent);
        Assert.Equal(new Vector3(-10f, 0f, 0f), explosion.Transform.Position);
        Assert.True(effect.Time < played);
        Assert.Equal(0, scene.World.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The delay of 0.5 is used twice: marker to strike, then strike to switch-off. The checks at
    /// 0.48, 0.52 and 1.02 seconds sit just around those two moments. A weight of 21 loses 2, since
    /// 1.05 is rounded up.
    /// </summary>
    [Fact]
    public void A_lightning_shows_its_marker_strikes_after_its_delay_and_ends_after_another()
    {
        using var scene = new StrikeScene();
        var below = scene.AddEnemy(new Vector3(-8f, 0f, 0f), 21f);
        var lightning = Launch<Lighning>(scene, scene.LightningTemplate(delay: 0.5f), new Vector3(-8f, 0f, 0f));
        var marker = lightning.circle!.SceneObject;

        Assert.Equal(new Vector3(-8f, 0f, 0f), lightning.Transform.Position);
        Assert.True(marker.ActiveSelf);
        Assert.False(lightning.lightningFx!.ActiveSelf);
        scene.StepSeconds(0.48);
        Assert.Equal(0.5f, lightning.circle.StartLifetime);
        Assert.Equal(21f, below.totalWeight);

        scene.StepSeconds(0.04);
        Assert.True(lightning.lightningFx.ActiveSelf);
        Assert.Equal(19f, below.totalWeight);
        scene.StepSeconds(0.5);
        Assert.False(marker.ActiveSelf);
        Assert.False(lightning.lightningFx.ActiveSelf);
        Assert.False(lightning.SceneObject.ActiveSelf);
    }

    /// <summary>Makes a strike object of the template, switches it on and sends it a point, as its scheduler does.</summary>
    private static T Launch<T>(StrikeScene scene, SceneObject template, Vector3 at)
        where T : Strike
    {
        // The object is switched on before the message goes out, and by the return the strike has
        // its point. The template must carry a T, or the result is null despite the signature.
        var strike = scene.World.Instantiate(template);
        strike.SetActive(true);
        strike.SendMessage(Bombardment.PositioningMessage, Hit(at));
        return strike.GetComponent<T>()!;
    }

    private static NavMeshHit Hit(Vector3 at) => new() { Hit = true, Position = at, Normal = Vector3.UnitY };

    /// <summary>
    /// Steps before it tests, so a condition that already holds still costs one frame. Returns
    /// false once the frames are used up, leaving the failure to the caller.
    /// </summary>
    private static bool StepUntil(StrikeScene scene, Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Step();
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Compares the distance between the points, because positions summed over many frames rarely
    /// match exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
