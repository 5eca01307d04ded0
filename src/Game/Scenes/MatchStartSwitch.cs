using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// Designer switch for scripted runs: presses the start control in the first frame, so the start sequence runs
/// as if the player had used it.
/// </summary>
public sealed class MatchStartSwitch : Engine.Core.Behaviour
{
    protected override void Update()
    {
        GameController.instance?.StartGame();
        Enabled = false;
    }
}
