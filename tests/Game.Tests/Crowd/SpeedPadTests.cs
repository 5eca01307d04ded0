/*
 * Checks the pads that change a crowd's speed for a while and then re-arm themselves. PickedUp
 * places a crowd on a pad and runs the frame in which it is taken; the tests then count frames to
 * follow two timers that start together, the effect on the crowd and the reload of the pad. The
 * crowd's speed, indicator and bar are shared by all pads it takes, while each pad keeps its own
 * collider, reload ring and dur flag. Moving the crowd away by hand prevents a second pickup.
 */
using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Tests.Fixtures;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Crowd;

[Collection(MatchSingletons.Name)]
public class SpeedPadTests
{
    // Frames of 0.02 s: 50 make a second. Checks fall two frames either side of a routine's end.
    private static (CrowdScene Scene, GameCrowd Crowd, BuffSpeed Pad) PickedUp(BuffType type, float multiplier, float duration, float restoreTime)
    {
        var scene = ContactWorld.Create();
        scene.AddCamera(new Vector3(0f, 50f, 0f));
        var crowd = scene.Fighter(CrowdType.Player, Vector3.Zero, "player");
        var pad = scene.Pad(new Vector3(0.5f, 0f, 0f), type, multiplier, duration, restoreTime);
        scene.Step();
        scene.StartMatch();
        scene.Step();
        return (scene, crowd, pad);
    }

    private static bool IndicatorShown(GameCrowd crowd) => crowd.unitCounter!.buffIndicator!.ActiveSelf;

    private static float Bar(GameCrowd crowd) => crowd.unitCounter!.buffBar!.FillAmount;

    [Theory]
    [InlineData(BuffType.Buff, 1.5f)]
    [InlineData(BuffType.Debuff, 0.6f)]
    public void A_pad_gives_its_multiplier_for_its_duration_and_is_armed_again_after_its_restore_time(BuffType type, float multiplier)
    {
        var (scene, crowd, pad) = PickedUp(type, multiplier, 1f, 2f);
        using var disposeScene = scene;
        Assert.Equal(multiplier, crowd.speedMult);
        Assert.Same(crowd, pad.crowd);
        Assert.Same(pad, crowd.activeBuff);
        Assert.False(pad.collider!.Enabled);
        Assert.False(pad.fx!.ActiveSelf);
        Assert.True(pad.activationFx!.ActiveSelf);
        Assert.Equal(crowd.Transform.Position, pad.activationFx.Transform.Position);
        Assert.True(pad.reloadIndicator!.SceneObject.ActiveSelf);
        Assert.True(IndicatorShown(crowd));
        // Off the pad, so that it is not picked up again once armed.
        crowd.Transform.Position = new Vector3(30f, 0f, 0f);

        // After about half of the one-second effect the bar is near 0.5, while the ring is near
        // 0.25 because it fills over two seconds.
        scene.Step(25);
        Assert.InRange(Bar(crowd), 0.45f, 0.55f);
        Assert.InRange(pad.reloadIndicator.FillAmount, 0.22f, 0.28f);

        // 48 frames have passed, two short of the effect's end at 50; the next four frames cross
        // it.
        scene.Step(23);
        Assert.Equal(multiplier, crowd.speedMult);
        Assert.True(IndicatorShown(crowd));
        scene.Step(4);
        Assert.Equal(1f, crowd.speedMult);
        Assert.False(IndicatorShown(crowd));
        Assert.Equal(0f, Bar(crowd));
        Assert.False(pad.collider.Enabled);

        // This reaches frame 98 of the 100 that the restore time takes, so the ring is almost full
        // and the collider still off.
        scene.Step(46);
        Assert.False(pad.collider.Enabled);
        Assert.InRange(pad.reloadIndicator.FillAmount, 0.95f, 1f);
        scene.Step(4);
        Assert.True(pad.collider.Enabled);
        Assert.True(pad.fx.ActiveSelf);
        Assert.False(pad.reloadIndicator.SceneObject.ActiveSelf);
        Assert.False(pad.restore);
    }

    [Fact]
    public void A_pad_whose_restore_time_is_shorter_than_its_duration_is_armed_in_the_frame_after_the_effect_ends()
    {
        var (scene, crowd, pad) = PickedUp(BuffType.Buff, 1.5f, 1f, 0.4f);
        using var disposeScene = scene;
        crowd.Transform.Position = new Vector3(30f, 0f, 0f);
        // The restore time of 0.4 s is over after 20 frames, so the ring is full at frame 30, but
        // the pad stays unarmed until the effect of 50 frames ends.
        scene.Step(30);
        Assert.Equal(1f, pad.reloadIndicator!.FillAmount);

        var frames = 0;
        // The count to the effect's end should be about 20 more frames. The limit of 60 keeps the
        // loop from running forever if the speed is not reset.
        while (crowd.speedMult != 1f && frames < 60)
        {
            scene.Step();
            frames++;
        }

        Assert.InRange(frames, 18, 22);
        Assert.False(pad.collider!.Enabled);
        scene.Step();
        Assert.True(pad.collider.Enabled);
    }

    [Fact]
    public void The_end_of_an_earlier_pad_resets_the_speed_and_hides_the_indicator_while_a_later_pad_still_runs()
    {
        var (scene, crowd, first) = PickedUp(BuffType.Buff, 1.5f, 1f, 3f);
        using var disposeScene = scene;
        var second = scene.Pad(new Vector3(40.5f, 0f, 0f), BuffType.Debuff, 0.5f, 3f, 4f);
        scene.Step(10);
        // Ten frames into the first effect the crowd is moved onto the second pad, which takes
        // over the multiplier and the bar: dur changes from the first pad to the second.
        crowd.Transform.Position = new Vector3(40f, 0f, 0f);

        scene.Step();
        Assert.Equal(0.5f, crowd.speedMult);
        Assert.Same(second, crowd.activeBuff);
        Assert.False(first.dur);
        Assert.True(second.dur);

        // By now 56 frames have passed since the first pickup, so the first pad's 50 are over. Its
        // end sets the speed to 1 although the second pad's effect, lasting 150 frames, has run
        // for less than a third.
        scene.Step(45);
        Assert.Equal(1f, crowd.speedMult);
        Assert.False(IndicatorShown(crowd));
        Assert.True(second.dur);
    }

    [Fact]
    public void The_same_pad_taken_again_gives_the_multiplier_and_indicator_but_its_bar_does_not_drain()
    {
        var (scene, crowd, pad) = PickedUp(BuffType.Buff, 1.5f, 0.5f, 1f);
        using var disposeScene = scene;
        // The effect lasts 25 frames and the reload 50, so at frame 30 the speed is back to 1 but
        // the pad is still off.
        scene.Step(30);
        Assert.Equal(1f, crowd.speedMult);
        Assert.Equal(0f, Bar(crowd));

        // Still standing on it: the pass of the frame that arms it takes it again.
        scene.Step(22);
        Assert.False(pad.collider!.Enabled);
        Assert.Equal(1.5f, crowd.speedMult);
        Assert.True(IndicatorShown(crowd));
        // dur stays false on the second pickup. The bar is not driven without it, so it remains at
        // 0 while the speed and the indicator do change.
        Assert.False(pad.dur);
        scene.Step(10);
        Assert.Equal(0f, Bar(crowd));
        Assert.True(IndicatorShown(crowd));
    }

    [Fact]
    public void Of_two_crowds_reaching_one_pad_in_a_frame_the_one_whose_pass_runs_first_takes_it()
    {
        using var scene = ContactWorld.Create();
        var first = scene.Fighter(CrowdType.Player, Vector3.Zero, "first");
        var second = scene.Fighter(CrowdType.Enemy, new Vector3(1f, 0f, 0f), "second");
        // The pad lies halfway between the two crowds, so distance does not decide which one takes
        // it.
        var pad = scene.Pad(new Vector3(0.5f, 0f, 0f), BuffType.Buff, 1.5f, 1f, 2f);
        scene.Step();
        // Touching, but kept from fighting, so that both run their contact test.
        first.canFight = false;
        second.canFight = false;
        scene.StartMatch();

        scene.Step();

        Assert.Same(first, pad.crowd);
        Assert.Equal(1.5f, first.speedMult);
        Assert.Equal(1f, second.speedMult);
        Assert.Null(second.activeBuff);
    }

    [Fact]
    public void The_reload_ring_faces_the_camera_every_frame_also_before_the_match()
    {
        using var scene = ContactWorld.Create();
        var camera = scene.AddCamera(new Vector3(10f, 30f, -20f));
        var pad = scene.Pad(new Vector3(4f, 0f, 3f), BuffType.Buff, 1.5f, 1f, 2f);
        scene.Step();
        var ring = pad.reloadIndicator!.Transform;
        Assert.True(Vector3.Distance(Vector3.Normalize(camera.Transform.Position - ring.Position), ring.Forward) < 1e-4f);

        // The camera moves to another side without the match being started, so a direction worked
        // out once at the start would fail here.
        camera.Transform.Position = new Vector3(-30f, 5f, 0f);
        scene.Step();
        Assert.True(Vector3.Distance(Vector3.Normalize(camera.Transform.Position - ring.Position), ring.Forward) < 1e-4f);
    }

    [Fact]
    public void A_pad_whose_crowd_is_destroyed_stops_driving_the_bar_and_is_armed_again_on_time()
    {
        var (scene, crowd, pad) = PickedUp(BuffType.Buff, 1.5f, 1f, 2f);
        using var disposeScene = scene;
        scene.Step(10);
        scene.World.Destroy(crowd.SceneObject);
        scene.Step(2);
        Assert.False(pad.dur);

        // Together with the 12 frames before, this makes 102, just past the 100 of the restore
        // time: the reload runs on without the crowd and logs no warning.
        scene.Step(90);
        Assert.True(pad.collider!.Enabled);
        Assert.DoesNotContain(scene.World.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
