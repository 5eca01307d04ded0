using CrowdBattle.Engine.Core;

namespace CrowdBattle.Game.Match;

/// <summary>The screen counter that follows a player or enemy crowd.</summary>
public sealed class UnitsCounter : Behaviour
{
    /// <summary>Shown while a speed pad's effect runs on the crowd.</summary>
    public SceneObject? buffIndicator;
}
