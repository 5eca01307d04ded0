using CrowdBattle.Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game;

/// <summary>
/// The game's static singletons belong to the scene whose objects set them: when a world unloads its scene, each
/// one that still refers to an object of that world is cleared here, so no later world (a test's, a benchmark's)
/// meets an object of a world that is gone. The fog's manager clears its own when it is destroyed.
/// </summary>
internal sealed class Singletons : WorldSystem
{
    private readonly World _world;

    private Singletons(World world) => _world = world;

    /// <summary>Called by a component as it takes a singleton, so that its world clears it at unload.</summary>
    public static void Watch(World world) => world.GetOrAddSystem(static w => new Singletons(w));

    protected override void SceneUnloaded()
    {
        if (Owned(GameController.instance))
        {
            GameController.instance = null;
        }

        if (Owned(CameraController.instance))
        {
            CameraController.instance = null;
        }

        if (Owned(PointerManager.Instance))
        {
            PointerManager.Instance = null;
        }

        if (Owned(LeaderBoard.instance))
        {
            LeaderBoard.instance = null;
        }

        if (Owned(GameCrowd.player))
        {
            GameCrowd.player = null;
        }

        if (Owned(Joystick.instance))
        {
            Joystick.instance = null;
        }

        if (Owned(RandomNameAndCountryPicker.Instance))
        {
            RandomNameAndCountryPicker.Instance = null;
        }
    }

    private bool Owned(Component? component) => component is not null && ReferenceEquals(component.World, _world);
}
