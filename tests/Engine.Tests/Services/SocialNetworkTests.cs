/*
 * Checks the social network service against a fresh World per test, with World.Step playing the
 * frames. Init only registers its two callbacks; the completion one arrives during the next step,
 * on success and on failure alike. SocialNetwork.For ties the service to its world, which is why
 * it can be found again after a scene load.
 */
using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Services;

public class SocialNetworkTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Initialisation_completes_between_frames_and_can_be_made_to_fail(bool fail, bool initialised)
    {
        var world = new World();
        var sdk = SocialNetwork.For(world);
        sdk.FailInitialization = fail;
        bool? seenInCallback = null;

        sdk.Init(() => seenInCallback = sdk.IsInitialized, _ => { });
        // Still null here, so Init must not call back before it returns.
        Assert.Null(seenInCallback);

        world.Step(0.02f);
        Assert.Equal(initialised, seenInCallback);
        Assert.Equal(initialised, sdk.IsInitialized);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("TRUE", true)]
    [InlineData("0", false)]
    [InlineData(null, false)]
    public void The_programs_variable_can_make_initialisation_fail(string? value, bool fails)
    {
        // The lookup answers for one name only, so a service reading any other variable would get
        // null and not fail.
        var world = new World { App = new AppIdentity("Game", name => name == "GAME_SOCIAL_FAIL" ? value : null) };
        Assert.Equal(fails, SocialNetwork.For(world).FailInitialization);
    }

    [Fact]
    public void Hide_and_show_reach_the_callback_once_per_change_and_the_state_outlives_a_scene_load()
    {
        var world = new World();
        world.Scenes.Register("empty", static _ => { });
        var sdk = SocialNetwork.For(world);
        sdk.FailInitialization = false;
        var shown = new List<bool>();
        sdk.Init(() => { }, shown.Add);
        world.Step(0.02f);

        sdk.HideGame();
        sdk.HideGame();
        sdk.ShowGame();
        // Three calls give two entries: hiding reports false, the repeated hide reports nothing,
        // showing reports true.
        Assert.Equal([false, true], shown);

        world.Scenes.Load("empty");
        Assert.Same(sdk, world.GetSystem<SocialNetwork>());
        Assert.True(sdk.IsInitialized);
        sdk.ActivateApp();
        Assert.Equal(1, sdk.ActivationCount);
    }

    [Fact]
    public void Init_names_its_callbacks_after_what_they_report_about_the_game()
    {
        // Callers may pass them by name, so the names are part of the service's surface.
        var parameters = typeof(SocialNetwork).GetMethod(nameof(SocialNetwork.Init))!.GetParameters();

        Assert.Equal(["onInitComplete", "onHideGame"], Array.ConvertAll(parameters, p => p.Name ?? ""));
    }
}
