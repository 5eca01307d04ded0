namespace CrowdBattle.Game.Crowd;

public partial class Crowd
{
    private void SetAgentSpeed(float speed) => _ = speed;

    private void ColorLabels(CrowdBattle.Engine.Core.Color color) => _ = color;

    private void HideZoneAndCounter()
    {
    }

    private void BindRadiusSlider()
    {
    }

    private void ShowPlayerName()
    {
    }

    private void SetUpZoneMaterial()
    {
    }
}
