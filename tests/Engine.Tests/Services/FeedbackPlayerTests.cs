/*
 * Checks the shake that FeedbackPlayer applies to a target's local position: its size, its length
 * in scaled time, and that the target gets its place back. Make sets up a shake of 0.2 seconds,
 * ten frames of 0.02, and Run steps the world while it measures the largest distance from Home.
 * The player sits on an object of its own, apart from the target it moves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Services;

public class FeedbackPlayerTests
{
    private const float Frame = 0.02f;

    private static readonly Vector3 Home = new(1f, 2f, 3f);

    private static (World World, FeedbackPlayer Player, Transform Target) Make()
    {
        var world = new World();
        var target = world.CreateObject("camera").Transform;
        target.LocalPosition = Home;
        var player = world.CreateObject("shaker").AddComponent<FeedbackPlayer>();
        player.Target = target;
        player.Duration = 0.2f;
        player.Amplitude = 0.5f;
        return (world, player, target);
    }

    /// <summary>
    /// Measures after each step and returns the maximum, since a single frame of a shake may happen
    /// to lie close to Home.
    /// </summary>
    private static float Run(World world, Transform target, int frames)
    {
        var furthest = 0f;
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
            furthest = MathF.Max(furthest, Vector3.Distance(target.LocalPosition, Home));
        }

        return furthest;
    }

    [Fact]
    public void A_shake_moves_the_target_within_its_amplitude_and_puts_it_back()
    {
        var (world, player, target) = Make();
        player.PlayFeedbacks();

        // Nine frames make 0.18 seconds, just short of the end; two more make 0.22, just past it.
        // The tenth frame is not tested alone, as float rounding could tip it either way.
        var furthest = Run(world, target, 9);
        Assert.True(player.IsPlaying);
        // The amplitude holds for each axis, so the farthest corner is 0.5 times the root of 3,
        // about 0.87, from Home.
        Assert.InRange(furthest, 0.05f, 0.5f * MathF.Sqrt(3f));

        Run(world, target, 2);
        Assert.False(player.IsPlaying);
        Assert.Equal(Home, target.LocalPosition);
    }

    [Fact]
    public void The_shake_runs_on_scaled_time()
    {
        var (world, player, target) = Make();
        world.Time.TimeScale = 0.5f;
        player.PlayFeedbacks();

        // At half speed a frame adds 0.01 seconds: 15 frames make 0.15 and 21 make 0.21, so the
        // shake takes twice as many frames.
        Run(world, target, 15);
        Assert.True(player.IsPlaying);
        Run(world, target, 6);
        Assert.False(player.IsPlaying);
        Assert.Equal(Home, target.LocalPosition);
    }

    [Fact]
    public void Playing_again_mid_shake_starts_over_from_the_same_home()
    {
        var (world, player, target) = Make();
        player.PlayFeedbacks();
        Run(world, target, 7);
        player.PlayFeedbacks();

        // Without a restart, 14 frames (0.28 seconds) would be past the end. The target is off its
        // place when the second shake starts, so that position must not be taken as the new home.
        Run(world, target, 7);
        Assert.True(player.IsPlaying);
        Run(world, target, 4);
        Assert.Equal(Home, target.LocalPosition);
    }

    [Fact]
    public void Switching_the_player_off_mid_shake_puts_the_target_back()
    {
        var (world, player, target) = Make();
        player.PlayFeedbacks();
        Run(world, target, 3);
        Assert.NotEqual(Home, target.LocalPosition);

        // The target is put back in the setter itself; no step runs before the checks.
        player.Enabled = false;

        Assert.Equal(Home, target.LocalPosition);
        Assert.False(player.IsPlaying);
    }

    // Sets the position outright every frame, as a rig that follows a path does.
    private sealed class Follower : Behaviour
    {
        protected override void Update() => Transform.LocalPosition = Home + new Vector3(World.Time.FrameCount, 0f, 0f);
    }

    [Fact]
    public void A_target_that_something_else_moves_ends_where_that_put_it()
    {
        var (world, player, target) = Make();
        target.SceneObject.AddComponent<Follower>();
        player.PlayFeedbacks();

        Run(world, target, 20);

        Assert.False(player.IsPlaying);
        // The follower's last write was in frame 20, well after the shake's end. Neither the old
        // home nor a leftover offset may show in the position.
        Assert.Equal(Home + new Vector3(20f, 0f, 0f), target.LocalPosition);
    }
}
