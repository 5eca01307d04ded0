/*
 * Pins how the start-up component drives the social SDK. Loading the scene begins initialisation,
 * which completes during a later step and then reports an activation; once the SDK is initialised,
 * a new load only activates. While the SDK hides the game, the time scale is zero.
 */
using Engine.Core;
using Engine.Services;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Tests.Match;

public class FBmnagerTests
{
    private static (World World, SocialNetwork Sdk) NewWorld(bool fail)
    {
        var world = new World();
        // Registered as a scene, not built directly, so a test can load it again within the same
        // world and SDK.
        world.Scenes.Register("scene", static w => w.CreateObject("fb").AddComponent<FBmnager>());
        var sdk = SocialNetwork.For(world);
        sdk.FailInitialization = fail;
        return (world, sdk);
    }

    [Fact]
    public void A_first_start_initialises_then_activates_and_a_reloaded_scene_only_activates()
    {
        var (world, sdk) = NewWorld(fail: false);
        world.Scenes.Load("scene");
        Assert.Equal(0, sdk.ActivationCount);
        world.Step(0.02f);
        Assert.Equal((1, 1), (sdk.InitCount, sdk.ActivationCount));

        world.Scenes.Load("scene");
        // No step comes between load and check: with the SDK ready, activation happens during the
        // load itself.
        Assert.Equal((1, 2), (sdk.InitCount, sdk.ActivationCount));
        Assert.DoesNotContain(world.Log.Entries, e => e.Message == FBmnager.InitFailedMessage);
    }

    [Fact]
    public void A_failed_start_logs_the_plain_message_and_reports_no_activation()
    {
        var (world, sdk) = NewWorld(fail: true);
        world.Scenes.Load("scene");
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(0, sdk.ActivationCount);
        // Two steps have passed, so a message repeated in each frame would show up as a second
        // entry.
        var entry = Assert.Single(world.Log.Entries);
        Assert.Equal(new LogEntry(LogLevel.Info, "Failed to Initialize the Facebook SDK"), entry);
    }

    [Fact]
    public void While_the_sdk_covers_the_game_time_stands_still()
    {
        var (world, sdk) = NewWorld(fail: false);
        world.Scenes.Load("scene");
        world.Step(0.02f);

        sdk.HideGame();
        var before = world.Time.Elapsed;
        world.Step(0.02f);
        Assert.Equal(0f, world.Time.TimeScale);
        // With the time scale at zero, the step adds nothing to the elapsed time.
        Assert.Equal(before, world.Time.Elapsed);

        sdk.ShowGame();
        world.Step(0.02f);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.True(world.Time.Elapsed > before);
    }
}
