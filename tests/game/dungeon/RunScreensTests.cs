/*
 * Shows the win and lose screens of a real run in turn at wide and tall sizes, and checks that the
 * title and both buttons stay inside the screen and use the colours of UIStyle.
 */
using Engine.UI;
using Game.Content;

namespace Tests.Game.Dungeon;

public class RunScreensTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    [InlineData(405, 720)]
    public void The_win_and_lose_screens_show_their_title_and_buttons_whole_in_the_menu_style(int width, int height)
    {
        var run = new DungeonRun();
        (run.World.Screen.Width, run.World.Screen.Height) = (width, height);

        foreach (var screen in new[] { run.WinScreen, run.LoseScreen })
        {
            screen.SetActive(true);
            // One frame is stepped so that the layout is worked out for the new size before
            // corners are read.
            run.Host.Step();

            var title = screen.GetComponentInChildren<Text>()!;
            Assert.Equal(UIStyle.TitleColor, title.Color);
            // The title may shrink to 70 percent of the heading size to fit, but no further.
            Assert.InRange(title.FontSize, UIStyle.HEADING_SIZE * 0.7f - 0.01f, UIStyle.HEADING_SIZE);
            var buttons = screen.GetComponentsInChildren<Button>();
            Assert.Equal(2, buttons.Count);
            foreach (var rect in buttons.Select(b => b.Rect).Append(title.Rect))
            {
                var (min, max) = rect.WorldCorners;
                Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= width && max.Y <= height,
                    $"{rect.Name} at {min}-{max} leaves the {width}x{height} screen");
            }
            Assert.All(buttons, b => Assert.Equal(UIStyle.ButtonStates, b.Colors));
            screen.SetActive(false);
        }
    }
}
