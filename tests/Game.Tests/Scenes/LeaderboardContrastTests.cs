/*
 * Checks leaderboard name colours against the backs of their rows in a loaded arena. WorstContrast
 * lays the back over black and over white and keeps the lower ratio; Ratio, Luminance and Linear
 * do the arithmetic, which a theory pins to known values.
 */
using CrowdBattle.Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;

namespace CrowdBattle.Game.Tests.Scenes;

public class LeaderboardContrastTests
{
    private const double Readable = 4.5;

    [Fact]
    public void Every_name_on_the_arenas_leaderboard_reads_clearly_on_its_rows_back()
    {
        // Static, so it outlives a world; cleared before the load so that the arena does not meet
        // an instance left by an earlier one.
        PointerManager.Instance = null;
        using var host = new Testing.Host(seed: 2);
        GameScenes.Register(host.World);
        host.World.Scenes.Load(GameScenes.Arena);
        host.Step();
        var board = LeaderBoard.instance!;
        var colours = RandomNameAndCountryPicker.Instance!.colorInfos;
        Assert.NotEmpty(colours);

        foreach (var info in colours)
        {
            // Each identity colour is tried on the ordinary row's back, while the player's row has
            // its own back and is tried with white below.
            var contrast = WorstContrast(info.color, board.defauultColor);
            Assert.True(contrast >= Readable, $"identity colour {info.color} on the row back {board.defauultColor}: {contrast:0.00} : 1");
        }

        var player = WorstContrast(Color.White, board.playerColor);
        Assert.True(player >= Readable, $"the player's white name on {board.playerColor}: {player:0.00} : 1");
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21.0)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1.0)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 1f, 4.0)]
    public void Contrast_is_the_ratio_of_relative_luminances(float r1, float g1, float b1, float r2, float g2, float b2, double expected)
    {
        Assert.Equal(expected, WorstContrast(new Color(r1, g1, b1), new Color(r2, g2, b2)), 1);
    }

    // The back may be see-through: take the worse of it laid over black and over white.
    private static double WorstContrast(Color text, Color back)
    {
        // With alpha 1 both blends equal the back itself; with alpha 0 they are pure black and
        // pure white.
        var overBlack = new Color(back.R * back.A, back.G * back.A, back.B * back.A);
        var overWhite = new Color((back.R * back.A) + 1f - back.A, (back.G * back.A) + 1f - back.A, (back.B * back.A) + 1f - back.A);
        return Math.Min(Ratio(Luminance(text), Luminance(overBlack)), Ratio(Luminance(text), Luminance(overWhite)));
    }

    /// <summary>
    /// The 0.05 on both sides keeps the division defined for pure black and caps the ratio at 21.
    /// </summary>
    private static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>
    /// The weights add up to 1, so white has luminance 1; green counts most and blue least.
    /// </summary>
    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
