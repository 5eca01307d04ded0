using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// Designer switch: starts the match in the first frame without the start screen, showing the player crowd's
/// zone and counter as the match start does.
/// </summary>
public sealed class MatchStartSwitch : Engine.Core.Behaviour
{
    protected override void Update()
    {
        if (GameController.instance is { } controller)
        {
            controller.gameStarted = true;
        }

        if (Crowd.Crowd.player is { } player)
        {
            player.ShowZoneAndCounter();
        }

        Enabled = false;
    }
}
