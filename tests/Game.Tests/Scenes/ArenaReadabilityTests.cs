/*
 * Checks that the arena's text can be read, by colour on the leaderboard and by layout on the end
 * screens. LoadArena builds the scene and steps it once so that the static instances and the UI
 * exist. The colour checks go through WorstContrast, which blends a see-through back and compares
 * luminances; the layout check walks the UI draw list, where a later entry is drawn over an
 * earlier one.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;

namespace CrowdBattle.Game.Tests.Scenes;

[Collection(MatchSingletons.Name)]
public class ArenaReadabilityTests
{
    /// <summary>
    /// Contrast runs from 1 for equal colours to 21 for black and white; 4.5 is the WCAG AA minimum
    /// for text of normal size.
    /// </summary>
    private const double Readable = 4.5;

    [Fact]
    public void Every_name_on_the_arenas_leaderboard_reads_clearly_on_its_rows_back()
    {
        using var host = LoadArena();
        var board = LeaderBoard.instance!;
        var colours = RandomNameAndCountryPicker.Instance!.colorInfos;
        Assert.NotEmpty(colours);

        foreach (var info in colours)
        {
            var contrast = WorstContrast(info.color, board.defauultColor);
            Assert.True(contrast >= Readable, $"identity colour {info.color} on the row back {board.defauultColor}: {contrast:0.00} : 1");
        }

        var player = WorstContrast(Color.White, board.playerColor);
        Assert.True(player >= Readable, $"the player's white name on {board.playerColor}: {player:0.00} : 1");
    }

    [Fact]
    public void The_end_screens_text_and_button_stand_on_a_card_that_hides_the_figures_behind_it()
    {
        using var host = LoadArena();
        var controller = GameController.instance!;
        foreach (var (screen, money) in new[] { (controller.winScreen!, controller.winMoneyBar), (controller.loseScreen!, controller.loseMoneyBar) })
        {
            // Shown by hand, without playing a match, and hidden again at the end of the pass so
            // that the two screens are never checked on top of each other.
            screen.SceneObject.SetActive(true);
            var drawn = UIEventSystem.Of(host.World).BuildDrawList();
            var card = -1;
            var onCard = 0;
            for (var i = 0; i < drawn.Count; i++)
            {
                var g = drawn[i];
                // Graphics outside this screen do not count, and the money bar is left out of the
                // card check.
                if (!g.Transform.IsChildOf(screen.Transform) || g == money)
                {
                    continue;
                }

                // The card is the first image in draw order that is at least 0.8 opaque and
                // narrower than the display; the width test keeps a full-screen backdrop from
                // passing for it. Once found it stays, so later images cannot replace it.
                if (card < 0 && g is Image { Color.A: >= 0.8f } image && image.Size.X < host.World.Screen.Width)
                {
                    card = i;
                    continue;
                }

                if (g is Text || g.SceneObject.GetComponent<Button>() is not null)
                {
                    // Drawn over the card, and within it.
                    Assert.True(card >= 0 && card < i, $"'{g.SceneObject.Name}' of {screen.SceneObject.Name} is drawn before any card");
                    Assert.True(Inside(g, drawn[card]), $"'{g.SceneObject.Name}' of {screen.SceneObject.Name} reaches past the card");
                    onCard++;
                }
            }

            // The title, the reward's caption and figure, and the Next button with its caption.
            Assert.True(onCard >= 5, $"only {onCard} pieces of {screen.SceneObject.Name} stand on its card");
            screen.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// White on black is 1.05 / 0.05 = 21. Equal greys give 1. Red has luminance 0.2126, so on
    /// white it is 1.05 / 0.2626, which rounds to 4.0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21.0)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1.0)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 1f, 4.0)]
    public void Contrast_is_the_ratio_of_relative_luminances(float r1, float g1, float b1, float r2, float g2, float b2, double expected)
    {
        Assert.Equal(expected, WorstContrast(new Color(r1, g1, b1), new Color(r2, g2, b2)), 1);
    }

    private static Testing.Host LoadArena()
    {
        var host = new Testing.Host(seed: 2);
        GameScenes.Register(host.World);
        host.World.Scenes.Load(GameScenes.Arena);
        host.Step();
        return host;
    }

    /// <summary>
    /// Compares corner 0 as the lower bound and corner 2 as the upper one, which holds for upright
    /// rectangles. Touching edges count as inside.
    /// </summary>
    private static bool Inside(Graphic inner, Graphic outer)
    {
        Span<Vector2> a = stackalloc Vector2[4];
        Span<Vector2> b = stackalloc Vector2[4];
        inner.GetScreenCorners(a);
        outer.GetScreenCorners(b);
        return a[0].X >= b[0].X && a[0].Y >= b[0].Y && a[2].X <= b[2].X && a[2].Y <= b[2].Y;
    }

    // The back may be see-through: take the worse of it laid over black and over white.
    private static double WorstContrast(Color text, Color back)
    {
        // A black back at alpha 0.5 stays 0 over black but becomes 0.5 grey over white. White text
        // then has 21 against the first and about 4 against the second, and the 4 is returned.
        var overBlack = new Color(back.R * back.A, back.G * back.A, back.B * back.A);
        var overWhite = new Color((back.R * back.A) + 1f - back.A, (back.G * back.A) + 1f - back.A, (back.B * back.A) + 1f - back.A);
        return Math.Min(Ratio(Luminance(text), Luminance(overBlack)), Ratio(Luminance(text), Luminance(overWhite)));
    }

    /// <summary>
    /// Taking the larger luminance on top makes the argument order irrelevant and keeps the result
    /// at 1 or more.
    /// </summary>
    private static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    /// <summary>
    /// Undoes the sRGB encoding, linear near black and a power curve above, because luminance
    /// weights apply to linear light: a channel of 0.5 becomes about 0.214.
    /// </summary>
    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
