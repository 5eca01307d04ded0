namespace CrowdBattle.Desktop.Tests;

/// <summary>Cells of an image left undrawn because nothing in them shows.</summary>
public sealed class BlankCellTests
{
    [Fact]
    public void A_cell_is_blank_only_while_neither_it_nor_a_texel_filtered_in_from_beside_it_shows()
    {
        // 8 × 4 texels in a 4 × 2 grid of 2 × 2 cells, clear but for one faint texel at (4, 1): the top of the third column.
        const int w = 8, h = 4;
        var rgba = new byte[w * h * 4];
        rgba[(((1 * w) + 4) * 4) + 3] = 1;
        var blank = new bool[4 * 2];

        Assert.True(TextureCache.FindBlankCells(rgba, w, h, blank, 4, 2));

        // Its own cell, the cell whose edge texel touches it and the cells below it (a texel apart) blend it in; the
        // last column, two texels away, does not.
        Assert.Equal(
            [
                true, false, false, true,
                true, false, false, true,
            ],
            blank);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(255, false)]
    public void A_texture_wholly_clear_or_wholly_shown_is_blank_or_drawn_everywhere(byte alpha, bool blankEverywhere)
    {
        var rgba = new byte[5 * 3 * 4];
        for (var i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = alpha;
        }

        // A grid that does not divide the texture evenly still covers every texel.
        var blank = new bool[3 * 2];
        Assert.Equal(blankEverywhere, TextureCache.FindBlankCells(rgba, 5, 3, blank, 3, 2));
        Assert.All(blank, b => Assert.Equal(blankEverywhere, b));
    }
}
