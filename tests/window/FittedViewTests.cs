using Engine.Window;

namespace Tests.Window;

public class FittedViewTests
{
    /// <summary>A replay keeps its recording's screen: a window of another size shows that screen whole, as large as
    /// it fits, centred between bars.</summary>
    [Theory]
    [InlineData(1280, 720, 800, 600, 0f, 75f, 0.625f)] // a wide recording in a squarer window: bars above and below
    [InlineData(800, 600, 1280, 720, 160f, 0f, 1.2f)] // a square one in a wide window: bars at the sides
    [InlineData(1280, 720, 1920, 1080, 0f, 0f, 1.5f)] // the same shape: no bars
    [InlineData(1280, 720, 1280, 720, 0f, 0f, 1f)] // the same size: drawn straight into the window
    public void A_screen_other_than_the_windows_is_shown_whole_and_centred(int viewWidth, int viewHeight, int width, int height,
        float left, float top, float scale)
    {
        var (offset, fitted) = WorldRenderer.Fit(viewWidth, viewHeight, width, height);
        Assert.Equal(scale, fitted, 1e-4f);
        Assert.Equal(left, offset.X, 1e-3f);
        Assert.Equal(top, offset.Y, 1e-3f);
        Assert.Equal(viewWidth != width || viewHeight != height, WorldRenderer.DrawnApart(viewWidth, viewHeight, width, height));
        Assert.True(offset.X + viewWidth * fitted <= width + 0.5f && offset.Y + viewHeight * fitted <= height + 0.5f);
    }
}
