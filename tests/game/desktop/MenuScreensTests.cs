/*
 * Checks the menu's overlay screens on a headless host: opening and closing by button or key, the
 * text of the record rows, the settings switches, and the layout at two window sizes. Each test
 * prepares the world first, by adding records or setting the screen size, then starts a scene,
 * clicks buttons by name and steps frames. Two kinds of lookup are used side by side. FindAll
 * leaves closed screens out, while Screen walks the whole object tree and so can also report that
 * a screen is closed.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Engine;
using Game.Code;
using Game.Components;
using Game.Content;
using Game.Desktop.Records;
using Game.Desktop;
using Game.Setup;

namespace Tests.Game.Desktop;

public class MenuScreensTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the records,
    /// settings or open screens of another.
    /// </summary>
    private readonly HeadlessHost _host = GameHost.Create();

    private World World => _host.World;

    private Button ButtonNamed(string name) => World.FindAll<Button>().Single(b => b.Name == name);

    /// <summary>
    /// Walks down from the scene roots because a closed screen is inactive and the asserts need to
    /// read its ActiveSelf. First throws when no object has the name.
    /// </summary>
    private GameObject Screen(string name) => World.Roots.SelectMany(r => Walk(r.Transform)).First(g => g.Name == name);

    /// <summary>
    /// Depth first, a parent before its children, with inactive objects included.
    /// </summary>
    private static IEnumerable<GameObject> Walk(Transform t)
    {
        yield return t.GameObject;
        for (var i = 0; i < t.ChildCount; i++)
            foreach (var g in Walk(t.GetChild(i))) yield return g;
    }

    [Theory]
    [InlineData(MainMenuBuilder.SETTINGS_BUTTON, SettingsScreen.NAME)]
    [InlineData(MainMenuBuilder.RECORDS_BUTTON, RecordsScreen.NAME)]
    public void A_screen_opened_from_the_menu_is_closed_by_Escape_which_then_does_not_quit(string button, string screen)
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        ButtonNamed(button).Click();
        _host.Step();
        Assert.True(Screen(screen).ActiveSelf);

        // Two separate taps show that one Escape does one thing: the first is used up by the open
        // screen, and only the second reaches the menu and asks to quit.
        _host.TapKey(Key.Escape);
        Assert.False(Screen(screen).ActiveSelf);
        Assert.False(World.Application.QuitRequested);
        _host.TapKey(Key.Escape);
        Assert.True(World.Application.QuitRequested);
    }

    [Fact]
    public void F1_and_H_open_and_close_the_help_anywhere()
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        // Opening with F1 and closing with H shows that both keys work the same toggle, rather
        // than one opening and the other closing.
        _host.TapKey(Key.F1);
        Assert.True(Screen(HelpOverlay.NAME).ActiveSelf);
        _host.TapKey(Key.H);
        Assert.False(Screen(HelpOverlay.NAME).ActiveSelf);

        _host.Start(GameSetup.PRACTICE_SCENE);
        _host.TapKey(Key.H);
        Assert.True(Screen(HelpOverlay.NAME).ActiveSelf);
    }

    [Fact]
    public void The_records_screen_shows_each_modes_records()
    {
        var records = RunRecords.Of(World);
        records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 75.3, Kills: 6, Score: 0));
        records.Add(new FinishedRun(GameSetup.ARCADE_SCENE, Won: false, 40, Kills: 4, Score: 700));
        records.Add(new FinishedRun(GameSetup.PRACTICE_SCENE, Won: false, 40, Kills: 9, Score: 0));
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        ButtonNamed(MainMenuBuilder.RECORDS_BUTTON).Click();
        var screen = World.FindFirst<RecordsScreen>()!;

        // The columns are mode, runs played, runs won, fastest win, most kills and best score.
        // 75.3 seconds read as 1:15.3, and Classic has no score, hence the dash.
        Assert.Equal(["CLASSIC", "1", "1", "1:15.3", "6", "-"], screen.Row(0));
        // Without runs the counts are 0, but the records are dashes, so a missing record is not
        // taken for a record of zero.
        Assert.Equal(["OUTSMART", "0", "0", "-", "-", "-"], screen.Row(1));
        // A lost run sets no fastest win, though its 40 seconds are known; its kills and score
        // still count.
        Assert.Equal(["ARCADE", "1", "0", "-", "4", "700"], screen.Row(2));
        // Practice has no wins to count and shows its kills as a streak.
        Assert.Equal(["PRACTICE", "1", "-", "-", "9 in a row", "-"], screen.Row(3));
    }

    [Fact]
    public void The_runs_thrown_by_clicking_show_their_records_on_a_screen_of_their_own()
    {
        var records = RunRecords.Of(World);
        records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 75.3, Kills: 6, Score: 0));
        records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 92.5, Kills: 7, Score: 0, ClickToThrow: true));
        records.Add(new FinishedRun(GameSetup.ARCADE_SCENE, Won: false, 40, Kills: 3, Score: 450, ClickToThrow: true));
        records.Add(new FinishedRun(GameModes.DAILY_SCENE, Won: false, 30, Kills: 2, Score: 0, ClickToThrow: true));
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        ButtonNamed(MainMenuBuilder.RECORDS_BUTTON).Click();
        // Kept before the second screen opens, so that the rows of both can be compared
        // afterwards.
        var flicked = World.FindFirst<RecordsScreen>()!;
        ButtonNamed(RecordsScreen.CLICK_TO_THROW_BUTTON).Click();
        _host.Step();

        Assert.True(Screen(RecordsScreen.CLICK_TO_THROW_NAME).ActiveSelf);
        var clicked = flicked.ClickToThrowScreen!;
        Assert.Equal(["CLASSIC", "1", "1", "1:15.3", "6", "-"], flicked.Row(0));
        // The Classic run thrown by clicking took 92.5 seconds, shown as 1:32.5. It neither joins
        // nor replaces the 1:15.3 of the flicked run.
        Assert.Equal(["CLASSIC", "1", "1", "1:32.5", "7", "-"], clicked.Row(0));
        Assert.Equal(["OUTSMART", "0", "0", "-", "-", "-"], clicked.Row(1));
        Assert.Equal(["ARCADE", "1", "0", "-", "3", "450"], clicked.Row(2));
        // Row 4 differs between the screens: here it sums the daily runs of all days, there it
        // covers today alone. The one daily run was thrown by clicking, so the flicked row stays
        // at zero.
        Assert.Equal([RecordsScreen.ALL_DAYS_ROW, "1", "0", "-", "2", "-"], clicked.Row(4));
        Assert.Equal(["DAILY TODAY", "0", "0", "-", "-", "-"], flicked.Row(4));

        // Escape goes back to the flicked runs' records, then to the menu
        _host.TapKey(Key.Escape);
        Assert.False(Screen(RecordsScreen.CLICK_TO_THROW_NAME).ActiveSelf);
        Assert.True(Screen(RecordsScreen.NAME).ActiveSelf);
    }

    [Fact]
    public void The_settings_switches_change_and_store_their_setting()
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        DesktopUI.Of(World)!.ShowSettings();
        var settings = DesktopSettings.Of(World);
        var frameCap = settings.FrameCap;

        // A switch is named by its label followed by " Switch", so changing a label also changes
        // the name looked up here.
        ButtonNamed("Fullscreen (F11) Switch").Click();
        ButtonNamed("Frame cap Switch").Click();
        ButtonNamed("First-run hints Switch").Click();
        ButtonNamed("Sound Switch").Click();

        Assert.True(WindowRequests.Of(World).Fullscreen);
        // The cap is only required to differ from its earlier value and to reach the world's clock
        // at once; the test fixes no particular number.
        Assert.NotEqual(frameCap, settings.FrameCap);
        Assert.Equal(settings.FrameCap, World.Time.TargetFrameRate);
        Assert.False(settings.HintsEnabled);
        Assert.True(global::Engine.Audio.AudioSystem.Of(World).Muted);
        Assert.Equal("ON", ButtonNamed("Fullscreen (F11) Switch").GetComponentInChildren<Text>()!.Content);
        Assert.Equal(1, World.Preferences.GetInt(DesktopSettings.FULLSCREEN_KEY));
        // The fallback of 1 is the opposite of the expected 0, so a switch that stored nothing
        // would fail here.
        Assert.Equal(0, World.Preferences.GetInt(DesktopSettings.HINTS_KEY, 1));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Every_screens_buttons_and_texts_lie_whole_on_screen_at_the_menus_scale(int width, int height)
    {
        (World.Screen.Width, World.Screen.Height) = (width, height);
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        var ui = DesktopUI.Of(World)!;
        // The records screen is still closed at this point, so it is fetched through the tree
        // walk. The last action uses it to open the click-to-throw screen directly, without the
        // records screen beneath it.
        var records = Screen(RecordsScreen.NAME).GetComponent<RecordsScreen>()!;
        foreach (var open in new Action[] { ui.ShowSettings, ui.ToggleHelp, () => ButtonNamed(MainMenuBuilder.RECORDS_BUTTON).Click(),
                     () => records.ClickToThrowScreen!.Show() })
        {
            open();
            _host.Step(20);
            // Exactly one overlay may be open. This relies on the Escape at the end of each round
            // having closed the one before.
            var screen = World.FindAll<OverlayFade>().Single();
            foreach (var rect in screen.GameObject.GetComponentsInChildren<RectTransform>())
            {
                if (rect.GameObject == screen.GameObject) continue;
                var (min, max) = rect.WorldCorners;
                // Half a pixel of tolerance absorbs rounding: at 800 pixels wide, corners from
                // -0.5 to 800.5 pass.
                Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= width + 0.5f && max.Y <= height + 0.5f,
                    $"{rect.Name} at {min}-{max} leaves the {width}x{height} screen");
            }
            // the frame scales as the menu's does
            var frame = screen.GetComponentInChildren<ScreenFrame>()!;
            // The smaller ratio wins so that the frame fits both ways: 800x600 gives 0.625 across
            // and 0.833 down, hence 0.625, while 1280x720 gives 1.
            Assert.Equal(MathF.Min(width / 1280f, height / 720f), frame.Transform.LocalScale.X, 1e-3f);
            _host.TapKey(Key.Escape);
            Assert.Empty(World.FindAll<OverlayFade>());
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_fps_counter_covers_no_button_of_the_main_menu(int width, int height)
    {
        (World.Screen.Width, World.Screen.Height) = (width, height);
        DesktopSettings.Of(World).SetShowFps(true);
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        _host.Step(3);
        var fps = World.FindAll<Text>().Single(t => t.GameObject.Name == "FPS");
        Assert.True(fps.GameObject.ActiveInHierarchy);
        Assert.EndsWith("FPS", fps.Content);
        var (fpsMin, fpsMax) = fps.Rect.WorldCorners;
        var buttons = World.FindAll<Button>();
        // Makes sure the privacy entry is among the buttons found, since the loop below would pass
        // without a word if it were missing.
        Assert.Contains(buttons, b => b.GameObject.Name == PrivacyMenuEntry.BUTTON_NAME);
        foreach (var button in buttons)
        {
            var (min, max) = button.GetComponent<RectTransform>()!.WorldCorners;
            // Two rectangles are apart when a gap separates them on at least one axis. Touching
            // edges count as apart: a button ending at x = 200 does not cover a counter starting
            // there.
            var apart = max.X <= fpsMin.X || min.X >= fpsMax.X || max.Y <= fpsMin.Y || min.Y >= fpsMax.Y;
            Assert.True(apart, $"the FPS counter at {fpsMin}-{fpsMax} covers {button.GameObject.Name} at {min}-{max}");
        }
    }
}
