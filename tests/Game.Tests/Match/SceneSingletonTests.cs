using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using CrowdBattle.Testing;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Match;

[Collection(MatchSingletons.Name)]
public class SceneSingletonTests
{
    [Fact]
    public void Unloading_a_world_clears_the_singletons_its_scene_set_and_leaves_another_worlds_alone()
    {
        using var other = new Host(2);
        var host = new Host(1);
        GameScenes.Register(host.World);
        host.World.Scenes.Load(GameScenes.Arena);
        host.Step();
        Assert.NotNull(GameController.instance);
        Assert.NotNull(GameCrowd.player);
        Assert.NotNull(Joystick.instance);
        Assert.NotNull(LeaderBoard.instance);
        Assert.NotNull(PointerManager.Instance);
        Assert.NotNull(RandomNameAndCountryPicker.Instance);
        // The other world's rig is made last, so the rig singleton is its.
        var rig = other.Build(w => w.CreateObject("rig").AddComponent<CameraController>());

        host.Dispose();

        Assert.Null(GameController.instance);
        Assert.Null(GameCrowd.player);
        Assert.Null(Joystick.instance);
        Assert.Null(LeaderBoard.instance);
        Assert.Null(PointerManager.Instance);
        Assert.Null(RandomNameAndCountryPicker.Instance);
        Assert.Same(rig, CameraController.instance);
    }
}
