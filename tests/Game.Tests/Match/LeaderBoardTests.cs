/*
 * Pins the ranking of crowds by weight and the rows that display it. In each frame the
 * controller's crowd list is sorted into a different list, heaviest first and with ties in their
 * former order, and the board fills its name rows from the result. Scenes come from MatchScene,
 * which holds a player crowd besides the enemies added here. Tests step the scene before reading
 * the rows, because adding a crowd does not by itself update the board.
 */
using Engine.Core;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Tests.Fixtures;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Match;

[Collection(MatchSingletons.Name)]
public class LeaderBoardTests
{
    [Fact]
    public void Equal_weights_keep_their_order_from_frame_to_frame_and_every_sort_hands_out_another_list()
    {
        using var scene = new MatchScene();
        var b = scene.AddEnemy(20f, "B");
        var heavy = scene.AddEnemy(30f, "Heavy");
        scene.Step();

        // After the first sort the lighter player crowd stands behind B; at equal weight it stays there.
        scene.Player.blockCaunting = true;
        scene.Player.totalWeight = 20f;

        var seen = new List<List<GameCrowd>>();
        for (var i = 0; i < 4; i++)
        {
            scene.Step();
            var list = scene.Controller.crowds;
            Assert.Equal([heavy, b, scene.Player], list);
            if (seen.Count > 0)
            {
                // Someone who still holds the last frame's list must not see it reordered, so each
                // list is compared with the one before it.
                Assert.NotSame(seen[^1], list);
            }

            seen.Add(list);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sort_into_its_own_source_list_orders_it_as_a_sort_into_another(bool inPlace)
    {
        using var scene = new MatchScene();
        var (a, b, c, d) = (scene.AddEnemy(5f, "A"), scene.AddEnemy(9f, "B"), scene.AddEnemy(5f, "C"), scene.AddEnemy(9f, "D"));
        List<GameCrowd> source = [a, b, c, d];

        var sorted = LeaderBoard.SortByWeight(source, inPlace ? source : []);

        // Heaviest first, ties in source order: B and D at 9, then A and C at 5. When source and
        // destination are one list, the sort must not empty it before reading it.
        Assert.Equal([b, d, a, c], sorted);
        Assert.Equal(inPlace, ReferenceEquals(source, sorted));
    }

    [Fact]
    public void Rows_show_name_dash_weight_in_the_identity_colour_on_the_default_back()
    {
        var kimColour = new Color(0.9f, 0.3f, 0.1f, 1f);
        using var scene = new MatchScene();
        scene.AddEnemy(12f, "Kim", kimColour);
        scene.AddEnemy(12.5f, "Ann");
        scene.Step(2);

        var rows = scene.Board.names;
        // Ann was added last but weighs more, 12.5 against 12, so she takes the first row. A whole
        // weight shows no decimals.
        Assert.Equal("Ann - 12.5", rows[0].text!.Value);
        Assert.Equal("Kim - 12", rows[1].text!.Value);
        Assert.Equal(kimColour, rows[1].text!.Color);
        Assert.Equal(scene.Board.defauultColor, rows[1].back!.Color);
    }

    [Fact]
    public void Rows_from_the_fourth_on_carry_no_flag_and_the_first_three_show_their_medals()
    {
        using var scene = new MatchScene();
        for (var i = 0; i < 5; i++)
        {
            // Weights fall from 100 to 96, so row i holds crowd Ei and the lighter player crowd
            // comes after all five.
            scene.AddEnemy(100f - i, $"E{i}");
        }

        scene.Step(3);
        var rows = scene.Board.names;
        for (var i = 0; i < 3; i++)
        {
            Assert.True(rows[i].flag!.SceneObject.ActiveSelf);
            Assert.Same(scene.Medals[i], rows[i].flag!.Sprite);
        }

        Assert.False(rows[3].flag!.SceneObject.ActiveSelf);
        Assert.False(rows[4].flag!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_player_crowd_shows_in_its_own_label_when_its_row_is_the_last_shown()
    {
        using var scene = new MatchScene();
        scene.AddEnemy(50f, "Top");
        scene.Step(3);

        // Two crowds, the player second: its place is at the end of the shown rows.
        var label = scene.Player.playersNameTxt!;
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal("You - 1", label.text!.Value);
        Assert.Equal(Color.White, label.text.Color);
        Assert.Equal(scene.Board.playerColor, label.back!.Color);
        Assert.Equal("Top - 50", scene.Board.names[0].text!.Value);
        // With two crowds in the match the third row has nothing to show and is hidden.
        Assert.False(scene.Board.names[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_empty_crowd_list_leaves_rows_and_list_untouched()
    {
        using var scene = new MatchScene();
        scene.AddEnemy(5f, "E");
        scene.Step(2);
        var texts = scene.Board.names.ConvertAll(n => n.text!.Value);

        var empty = new List<GameCrowd>();
        scene.Controller.crowds = empty;
        scene.Step(2);

        // A sort would have put another list in the controller, so the same reference shows that
        // none took place.
        Assert.Same(empty, scene.Controller.crowds);
        Assert.Equal(texts, scene.Board.names.ConvertAll(n => n.text!.Value));
    }
}
