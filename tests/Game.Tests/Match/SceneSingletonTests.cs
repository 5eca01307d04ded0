/*
 * Loads the arena in one world beside a second world, then disposes the first to check that its
 * static singletons are cleared while the one set by the other world survives.
 */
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
        // Stored as functions so that each static is read again after the dispose; the earlier
        // not-null check proves that the later nulls come from clearing.
        Func<object?>[] singletons =
        [
            () => GameController.instance,
            () => GameCrowd.player,
            () => Joystick.instance,
            () => LeaderBoard.instance,
            () => PointerManager.Instance,
            () => RandomNameAndCountryPicker.Instance,
        ];
        Assert.All(singletons, s => Assert.NotNull(s()));
        // The other world's rig is made last, so the rig singleton is its.
        var rig = other.Build(w => w.CreateObject("rig").AddComponent<CameraController>());

        host.Dispose();

        Assert.All(singletons, s => Assert.Null(s()));
        Assert.Same(rig, CameraController.instance);
    }
}
