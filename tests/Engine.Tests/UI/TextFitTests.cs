using Engine.UI;

namespace Engine.Tests.UI;

public class TextFitTests
{
    [Theory]
    // width at the font size, box width, font size, smallest size, factor
    [InlineData(200f, 250f, 22f, 12f, 1f)] // fits: drawn as it is
    [InlineData(250f, 250f, 22f, 12f, 1f)]
    [InlineData(300f, 250f, 22f, 12f, 250f / 300f)] // shrinks just enough
    [InlineData(836f, 250f, 22f, 12f, 12f / 22f)] // a 76-letter name: no smaller than the smallest size, the rest is cut
    [InlineData(40f, 20f, 10f, 12f, 1f)] // already below the smallest size: never grows
    [InlineData(300f, 0f, 22f, 0f, 0f)] // no room at all
    [InlineData(300f, 250f, 0f, 12f, 1f)] // no size to scale
    public void Text_too_wide_for_its_rectangle_shrinks_to_fit_down_to_its_smallest_size(float width, float box, float fontSize, float minSize, float factor)
    {
        var text = new Text { FontSize = fontSize, MinFontSize = minSize };

        Assert.Equal(factor, text.FitScale(width, box), 4);
    }
}
