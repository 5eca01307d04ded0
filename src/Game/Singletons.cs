using Engine.Core;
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
        Clear(ref GameController.instance);
        Clear(ref CameraController.instance);
        Clear(ref PointerManager.Instance);
        Clear(ref LeaderBoard.instance);
        Clear(ref GameCrowd.player);
        Clear(ref Joystick.instance);
        Clear(ref RandomNameAndCountryPicker.Instance);
    }

    private void Clear<T>(ref T? singleton)
        where T : Component
    {
        if (singleton is not null && ReferenceEquals(singleton.World, _world))
        {
            singleton = null;
        }
    }
}
