/*
 * Starts the real program twice with the same options but different frame counts, and compares how
 * many bullet-coloured pixels the two screenshots hold. The runs share the display collection, so
 * no other window test of that collection runs beside them.
 */
namespace CrowdBattle.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class FightPictureTests
{
    [DisplayFact]
    public void A_fight_set_up_beside_the_player_fills_the_picture_with_bullets_and_muzzle_flashes()
    {
        // The fight starts 1.5 s in (90 frames); before it only the yellow guide line is on the screen.
        var before = YellowPixels(60);
        // Frame 95 is five frames after the fight begins. Comparing with the earlier count cancels
        // out yellow that is there anyway, such as the guide line.
        var during = YellowPixels(95);
        Assert.True(during >= before + 1000, $"{before} bullet-yellow pixels before the fight, {during} during it");
    }

    private static int YellowPixels(int frames)
    {
        // The process id and frame count keep the pictures of parallel test processes and of the
        // two runs apart.
        var shot = Path.Combine(Path.GetTempPath(), $"crowdbattle-fight-{Environment.ProcessId}-{frames}.png");
        try
        {
            var (code, _, err) = DesktopProgram.Run(["--started", "--fight", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot]);
            Assert.True(code == 0, $"exit code {code}: {err}");
            var png = Png.Read(shot);
            var yellow = 0;
            for (var y = 0; y < png.Height; y++)
            {
                for (var x = 0; x < png.Width; x++)
                {
                    var (r, g, b, _) = png[x, y];
                    if (r > 220 && g > 170 && b < 140)
                    {
                        yellow++;
                    }
                }
            }

            return yellow;
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
