using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// What every load of the arena in one world shares: materials, interface pictures and the units' state machine,
/// made by the first load and kept for the reloads after it.
/// </summary>
internal sealed class ArenaAssets : WorldSystem
{
    public Material? Zone;
    public Material? Bullets;
    public Material? Particles;
    public Material? Guns;
    public Sprite? Disc;
    public Sprite? Pin;
    public Sprite? Pill;

    /// <summary>The end screens' rounded card, made once per world rather than by every build.</summary>
    public Sprite? Card;
    public AnimatorController? UnitController;

    public static ArenaAssets For(World world) => world.GetOrAddSystem(static _ => new ArenaAssets());
}
