/*
 * Drives the main menu as a player would, through a headless host with a simulated pointer and
 * keyboard, and checks what the scene holds, where its buttons lead and how it fits different
 * screens. Helpers find a button by name and click the centre of its on-screen rectangle; the
 * tests then step frames and read the active scene or the application state. The quit test builds
 * a host of its own on a temporary directory, because it writes preferences to disk and shuts the
 * host down.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Engine;
using Game.Code.Gameplay.Player;
using Game.Code;
using Game.Components;
using Game.Content.Dungeon;
using Game.Content;
using Game.Desktop;
using Game.Setup;

namespace Tests.Game.Shell;

public class MainMenuSceneTests
{
    private readonly HeadlessHost _host = GameHost.Create();

    private World World => _host.World;

    /// <summary>
    /// Single throws when the name is missing or used twice, so the lookup also checks that the
    /// name is unique among the buttons of the current scene.
    /// </summary>
    private Button ButtonNamed(string name) => World.FindAll<Button>().Single(b => b.Name == name);

    /// <summary>Presses and releases the pointer over the middle of <paramref name="button"/>, as a player would.</summary>
    private void Click(Button button)
    {
        // The corners are read at the moment of the click, so the centre is also right after a
        // resize.
        var (min, max) = button.Rect.WorldCorners;
        var centre = (min + max) / 2f;
        // A frame runs after the move, after the press and after the release, so the UI sees them
        // as three separate input states.
        _host.MovePointer(centre.X, centre.Y);
        _host.Step();
        _host.PressPointer();
        _host.Step();
        _host.ReleasePointer();
        _host.Step();
    }

    [Fact]
    public void The_menu_shows_its_title_and_four_mode_buttons_over_a_lit_dungeon_gate()
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);

        Assert.Contains(World.FindAll<Text>(), t => t.Content == MainMenuBuilder.TITLE);
        // Both sides are sorted, so the check is for the exact set of names and not for the order
        // in which the buttons are built.
        Assert.Equal(MainMenuBuilder.ButtonNames.Append(MainMenuBuilder.QUIT_BUTTON).Append(PrivacyMenuEntry.BUTTON_NAME)
                .Append(MainMenuBuilder.SETTINGS_BUTTON).Append(MainMenuBuilder.RECORDS_BUTTON).Append(MainMenuBuilder.DAILY_BUTTON).OrderBy(n => n),
            World.FindAll<Button>().Select(b => b.Name).OrderBy(n => n));
        Assert.NotNull(Camera.Main(World));
        Assert.Equal(2, World.FindAll<Light>().Count(l => l.Type == LightType.Point));
        Assert.True(RenderSettings.Of(World).Fog);
        Assert.True(World.FindAll<MeshRenderer>().Count > 10);
        Assert.Single(World.FindAll<MainMenu>());
    }

    [Fact]
    public void The_scene_manager_and_the_wallet_sit_on_root_objects_of_their_own()
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);

        var scenes = ScenesManager.Instance!;
        var wallet = PlayerWallet.Instance!;
        // With no parent and no other component on their objects, destroying some other object of
        // the menu does not take the manager or the wallet with it.
        Assert.Null(scenes.Transform.Parent);
        Assert.Null(wallet.Transform.Parent);
        Assert.NotSame(scenes.GameObject, wallet.GameObject);
        Assert.Single(scenes.GameObject.Components);
        Assert.Single(wallet.GameObject.Components);
    }

    [Theory]
    [InlineData("Classic", "Classic")]
    [InlineData("Outsmart", "Outsmart")]
    [InlineData("Arcade", "Arcade")]
    [InlineData("Practice", "Practice")]
    public void Each_button_loads_its_mode_and_the_back_button_pauses_it_whose_menu_button_returns_to_the_menu(string button, string scene)
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);

        Click(ButtonNamed(button));
        // Click ends with the frame of the release, and one more is run before the new scene is
        // expected to be active.
        _host.Step();
        Assert.Equal(scene, World.Scenes.ActiveSceneName);

        // This button belongs to the mode's scene, so it can be looked up only after the load. It
        // pauses without leaving, and the scene name stays the same until the menu button is
        // clicked.
        Click(ButtonNamed(RunUI.BACK_BUTTON));
        Assert.True(World.Application.IsPaused);
        Assert.Equal(scene, World.Scenes.ActiveSceneName);
        Click(ButtonNamed(PauseMenu.MENU_BUTTON));
        _host.Step();
        Assert.False(World.Application.IsPaused);
        Assert.Equal(GameSetup.MAIN_MENU_SCENE, World.Scenes.ActiveSceneName);
        // The menu has been loaded twice by now, and one manager and one wallet must remain, not
        // one per load.
        Assert.Single(World.FindAll<ScenesManager>());
        Assert.Single(World.FindAll<PlayerWallet>());
    }

    [Fact]
    public void A_press_that_ends_off_the_button_loads_nothing()
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        var (min, max) = ButtonNamed("Arcade").Rect.WorldCorners;
        var centre = (min + max) / 2f;

        _host.MovePointer(centre.X, centre.Y);
        _host.PressPointer();
        _host.Step();
        // The pointer moves away while still pressed, so press and release fall on different
        // places and must not add up to a click.
        _host.MovePointer(640f, 400f);
        _host.ReleasePointer();
        _host.Step(2);

        Assert.Equal(GameSetup.MAIN_MENU_SCENE, World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_menu_runs_for_many_frames_without_errors()
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        _host.StepSeconds(5f);

        Assert.Empty(World.HookErrors);
        // The range is checked on the intensities as they stand after the 5 seconds, not on each
        // frame.
        Assert.All(World.FindAll<Light>().Where(l => l.Type == LightType.Point), l => Assert.InRange(l.Intensity, 0.8f, 2.4f));
    }

    /// <summary>
    /// Flattens the two corners into named edges, with X0 and Y0 as the smaller values, which
    /// Overlap depends on.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) ScreenRect(RectTransform rect)
    {
        var (min, max) = rect.WorldCorners;
        return (min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Rectangles overlap when their ranges cross on both axes. The comparisons are strict, so
    /// edges that just touch, such as 0 to 10 and 10 to 20, count as apart.
    /// </summary>
    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    /// <summary>
    /// The sizes run from a wide 2560x720 to a narrow 405x720. With the flag set, the scene is
    /// already built at the given size; without it, the menu is built at the host's initial size
    /// and has to follow a resize.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, false)]
    [InlineData(800, 600, true)]
    [InlineData(720, 1280, false)]
    [InlineData(405, 720, false)]
    [InlineData(405, 720, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 720, false)]
    [InlineData(640, 640, false)]
    public void Every_button_and_the_title_lie_whole_on_screen_apart_and_large_enough_to_press(int width, int height, bool fromTheStart)
    {
        if (fromTheStart) (World.Screen.Width, World.Screen.Height) = (width, height);
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        (World.Screen.Width, World.Screen.Height) = (width, height);
        // The layout gets two frames to follow the new size before positions are read.
        _host.Step(2);

        var title = World.FindAll<Text>().Single(t => t.Content == MainMenuBuilder.TITLE);
        var rects = World.FindAll<Button>().Select(b => (b.Name, Rect: ScreenRect(b.Rect))).Append((Name: "Title", Rect: ScreenRect(title.Rect))).ToList();
        // Four mode buttons, five others and the title make ten. The fixed count also keeps the
        // loops below from passing on an empty list.
        Assert.Equal(10, rects.Count);
        foreach (var (name, r) in rects)
        {
            Assert.True(r.X0 >= 0 && r.Y0 >= 0 && r.X1 <= width && r.Y1 <= height, $"{name} at {r} leaves the {width}x{height} screen");
            Assert.True(r.Y1 - r.Y0 >= 24f, $"{name} is only {r.Y1 - r.Y0} px tall at {width}x{height}");
        }
        // j starts after i, so each pair is compared once and no rectangle with itself: 45 pairs
        // for 10 rectangles.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} and {rects[j].Name} overlap at {width}x{height}");
        // the letters scale with their frame, and stay large enough to read
        Assert.True(title.FontSize * title.Transform.LossyScale.Y >= 30f, $"the title is too small to read at {width}x{height}");
    }

    [Fact]
    public void A_button_of_the_menu_is_clicked_where_it_is_drawn_after_the_window_shrinks()
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        (World.Screen.Width, World.Screen.Height) = (405, 720);
        // This frame lets the menu be laid out for 405x720 before Click reads the button's
        // corners.
        _host.Step();

        Click(ButtonNamed("Arcade"));
        _host.Step();

        Assert.Equal(GameSetup.ARCADE_SCENE, World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_menu_buttons_light_under_the_pointer()
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        var classic = ButtonNamed("Classic");
        var (min, max) = classic.Rect.WorldCorners;

        // The pointer is moved but not pressed, so the highlight comes from hovering alone.
        _host.MovePointer((min.X + max.X) / 2f, (min.Y + max.Y) / 2f);
        _host.Step();

        Assert.Equal(ButtonState.Highlighted, classic.State);
        Assert.Equal(UIStyle.ButtonStates.Highlighted, classic.GetComponent<Image>()!.Tint);
        Assert.All(World.FindAll<Button>().Where(b => b != classic), b => Assert.Equal(ButtonState.Normal, b.State));
    }

    public static TheoryData<string> WaysToQuit => ["Escape", "Quit button"];

    [Theory]
    [MemberData(nameof(WaysToQuit))]
    public void Escape_or_the_quit_button_ends_the_game_with_its_quit_hooks_and_the_preferences_saved(string way)
    {
        // A directory of its own keeps the written preferences apart from other data, and the
        // finally block removes it even when an assertion fails.
        var data = Directory.CreateTempSubdirectory("cb-menu-quit-").FullName;
        try
        {
            var host = GameHost.Create(new WorldOptions { DataDirectory = data });
            host.Start(GameSetup.MAIN_MENU_SCENE);
            var hooks = host.World.CreateObject("Quit Witness").AddComponent<QuitWitness>();
            host.World.Preferences.SetInt("witness", 7);

            // Both ways must lead to the same state, so the checks after the branch are shared.
            // The click is written out here because Click drives the _host field and not this
            // local host.
            if (way == "Escape") host.TapKey(Key.Escape);
            else
            {
                var (min, max) = host.World.FindAll<Button>().Single(b => b.Name == MainMenuBuilder.QUIT_BUTTON).Rect.WorldCorners;
                host.MovePointer((min.X + max.X) / 2f, (min.Y + max.Y) / 2f);
                host.Step();
                host.PressPointer();
                host.Step();
                host.ReleasePointer();
                host.Step();
            }

            // the host stops once the request is seen, as the game's own loops do, and shuts the world down
            Assert.True(host.World.Application.QuitRequested);
            Assert.Equal(GameSetup.MAIN_MENU_SCENE, host.World.Scenes.ActiveSceneName);
            host.Shutdown();
            // Exactly one call is expected: if the hook ran for the request and again for the
            // shutdown, the count would be 2.
            Assert.Equal(1, hooks.Quits);
            // A separate Preferences object reads the file afresh, so the 7 must have come from
            // disk and not from the old world's memory.
            var reopened = Preferences.Open(Path.Combine(data, Preferences.FileName), new Log(), new VirtualClock());
            Assert.Equal(7, reopened.GetInt("witness"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Escape_in_a_mode_pauses_it_and_the_pause_menu_returns_to_the_menu_without_quitting()
    {
        _host.Start(GameSetup.PRACTICE_SCENE);

        // The key stays down for three frames. One press must pause once, without toggling the
        // pause menu shut again or carrying on to the main menu, where Escape quits.
        _host.PressKey(Key.Escape);
        _host.Step(3);
        _host.ReleaseKey(Key.Escape);
        _host.Step(2);
        Assert.Equal(GameSetup.PRACTICE_SCENE, World.Scenes.ActiveSceneName);
        Assert.True(World.FindFirst<PauseMenu>()!.IsOpen);
        Click(ButtonNamed(PauseMenu.MENU_BUTTON));
        _host.Step();

        Assert.Equal(GameSetup.MAIN_MENU_SCENE, World.Scenes.ActiveSceneName);
        Assert.False(World.Application.QuitRequested);
    }

    /// <summary>
    /// Counts the calls of the quit hook. The test holds on to the component, so the count can
    /// still be read after the world has been shut down.
    /// </summary>
    private sealed class QuitWitness : Component
    {
        public int Quits { get; private set; }

        protected internal override void OnApplicationQuit() => Quits++;
    }
}
