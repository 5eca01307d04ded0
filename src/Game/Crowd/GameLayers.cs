using Engine.Core;

namespace CrowdBattle.Game.Crowd;

/// <summary>The game's layers, looked up by name and, for units and speed pads, by number.</summary>
public static class GameLayers
{
    public const int Crowd = 8;
    public const int Units = 9;
    public const int Buffs = 10;

    public const string CrowdName = "crowd";
    public const string UnitsName = "units";
    public const string BuffsName = "buffs";

    /// <summary>Names the layers in the world's layer table; safe to call more than once.</summary>
    public static void Define(World world)
    {
        world.Layers.Define(Crowd, CrowdName);
        world.Layers.Define(Units, UnitsName);
        world.Layers.Define(Buffs, BuffsName);
    }
}
