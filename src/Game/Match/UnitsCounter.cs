using Engine.Core;
using Engine.UI;

namespace CrowdBattle.Game.Match;

/// <summary>The screen counter that follows a player or enemy crowd.</summary>
public sealed class UnitsCounter : Behaviour
{
    /// <summary>The crowd's weight in the float's default text form.</summary>
    public TextLabel? weightTxt;

    /// <summary>Coloured with an enemy crowd's identity colour.</summary>
    public Image? back;

    /// <summary>Shown while a speed pad's effect runs on the crowd.</summary>
    public SceneObject? buffIndicator;

    /// <summary>Drains from 1 to 0 over a speed pad's duration.</summary>
    public Image? buffBar;
}
