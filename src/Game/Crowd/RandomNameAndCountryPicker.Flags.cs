/*
 * Gives an identity an empty country name, then warns about flags.
 */
namespace CrowdBattle.Game.Crowd;

public sealed partial class RandomNameAndCountryPicker
{
    private void DrawCountry(RandomPlayerInfo info)
    {
        info.countryName = "";
        WarnNoFlags();
    }
}
