using CrowdBattle.Engine.Core;

namespace CrowdBattle.Game.Crowd;

/// <summary>
/// The shooting loops and fire waits of every unit of the world, kept for reuse once they end. A unit keeps about a
/// dozen fire waits going while it fights: drawn from one store, a unit's first fight takes those that ended fights
/// left rather than making its own, so a match makes them only when more units fight at once than ever before.
/// </summary>
internal sealed class FireRoutines : WorldSystem
{
    public readonly Stack<Unit.ShootingLoop> Loops = new();

    public readonly Stack<Unit.FireWaitStep> Waits = new();

    public static FireRoutines For(World world) => world.GetOrAddSystem(static _ => new FireRoutines());

    // The next scene's units start afresh; the old scene's stay out of reach.
    protected override void SceneUnloaded()
    {
        Loops.Clear();
        Waits.Clear();
    }
}
