/*
 * Checks the random player info: how the names text is split, how a country name is made from a
 * flag image name, and which names and colours can be drawn. The two text helpers are tested
 * directly, the draws through a picker in a scene. The name list is static and so shared between
 * pickers, which is why the tests run one at a time.
 */
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Tests.Fixtures;
using Picker = CrowdBattle.Game.Crowd.RandomNameAndCountryPicker;

namespace CrowdBattle.Game.Tests.Crowd;

[Collection(MatchSingletons.Name)]
public class PickerTests
{
    /// <summary>
    /// Line feeds alone separate names, so a carriage return stays on its name and a trailing line
    /// feed adds an empty one.
    /// </summary>
    [Theory]
    [InlineData("A\nB\n", new[] { "A", "B", "" })]
    [InlineData("A\r\nB\r\nC", new[] { "A\r", "B\r", "C" })]
    [InlineData("A\n\nB", new[] { "A", "", "B" })]
    [InlineData("", new[] { "" })]
    public void The_names_resource_splits_at_every_line_feed_keeping_empty_names(string text, string[] names) =>
        Assert.Equal(names, Picker.SplitNames(text));

    /// <summary>
    /// Letters outside a to z are dropped like digits and signs, as the ô shows. Upper case after
    /// the first letter is kept, so UK does not become Uk.
    /// </summary>
    [Theory]
    [InlineData("south_korea-2", "Southkorea")]
    [InlineData("france", "France")]
    [InlineData("UK", "UK")]
    [InlineData("123-_", "")]
    [InlineData("côte_d'ivoire", "Ctedivoire")]
    public void The_country_name_is_the_letters_of_the_flag_name_first_upper_cased(string image, string country) =>
        Assert.Equal(country, Picker.CountryNameOf(image));

    [Fact]
    public void The_picker_loads_the_shared_names_and_can_hand_out_the_empty_name()
    {
        using var scene = new CrowdScene();
        var picker = scene.AddPicker("A\nB\n", Color.Red, Color.Green);
        Assert.Same(picker, Picker.Instance);
        Assert.Equal(["A", "B", ""], Picker.m_namesList);
        var drawn = new HashSet<string>();
        // Sixty draws from three names make it practically certain that each one turns up.
        for (var i = 0; i < 60; i++)
        {
            drawn.Add(picker.GetRandomPlayerInfo().playerName!);
        }

        Assert.Equal(["", "A", "B"], drawn.Order());
    }

    [Fact]
    public void The_colour_draw_never_takes_the_last_entry()
    {
        using var scene = new CrowdScene();
        var three = scene.AddPicker("x", Color.Red, Color.Green, Color.Blue);
        var seen = new HashSet<Color>();
        for (var i = 0; i < 100; i++)
        {
            seen.Add(three.GetRandomPlayerInfo().colorInfo!.color);
        }

        Assert.Equal(2, seen.Count);
        Assert.DoesNotContain(Color.Blue, seen);

        // Leaving out the last entry of a table of one would leave nothing to draw, so here the
        // single colour is given.
        var one = scene.AddPicker("x", Color.Yellow);
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(Color.Yellow, one.GetRandomPlayerInfo().colorInfo!.color);
        }
    }

    [Fact]
    public void A_missing_names_resource_and_an_empty_colour_table_log_once_and_give_stand_ins()
    {
        using var scene = new CrowdScene();
        var picker = scene.AddPicker(null);
        Assert.Empty(Picker.m_namesList);
        var first = picker.GetRandomPlayerInfo();
        var second = picker.GetRandomPlayerInfo();
        Assert.Equal("", first.playerName);
        Assert.Equal(ColorInfo.FallbackColor, second.colorInfo!.color);
        // Each draw gets its own fallback object, so changing one player's colour info does not
        // alter another's. Two draws also show that the messages are not repeated per draw.
        Assert.NotSame(first.colorInfo, second.colorInfo);
        Assert.Single(scene.World.Log.Entries, e => e.Message.Contains("names", StringComparison.Ordinal));
        Assert.Single(scene.World.Log.Entries, e => e.Message.Contains("colours", StringComparison.Ordinal));
    }
}
