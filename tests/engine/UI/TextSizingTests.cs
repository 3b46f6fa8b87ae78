using Engine.UI;

namespace Tests.Engine.UI;

public class TextSizingTests
{
    [Theory]
    // authored, scale, width at authored, box width, box height, drawn
    [InlineData(20f, 1f, 100f, 400f, 100f, 20f)]   // as authored at 100%
    [InlineData(20f, 2f, 100f, 400f, 100f, 40f)]   // room enough: twice as large
    [InlineData(20f, 2f, 100f, 150f, 100f, 27f)]   // the box's width (less its edges) stops it at 135%
    [InlineData(20f, 2f, 100f, 400f, 32f, 32f)]    // the box's height stops it
    [InlineData(20f, 2f, 300f, 200f, 100f, 20f)]   // already wider than its box: never below authored
    [InlineData(20f, 1.5f, 100f, 0f, 0f, 30f)]     // a box of no size does not hold it back
    public void A_text_grows_with_the_scale_as_far_as_its_box_lets_it(float authored, float scale, float width, float boxWidth,
        float boxHeight, float drawn) =>
        Assert.Equal(drawn, TextSizing.Fit(authored, scale, width, boxWidth, boxHeight), 3);

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void The_scale_stays_between_100_and_200_percent(float asked, float kept)
    {
        var sizing = new global::Engine.World();
        TextSizing.Of(sizing).Scale = asked;
        Assert.Equal(kept, TextSizing.Of(sizing).Scale);
    }
}
