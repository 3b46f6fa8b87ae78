/*
 * Drives the main menu, the pause menu and the scenes manager through real scene loads on a
 * headless host. A menu method or LoadScene only requests a load; the switch happens in a
 * following host step, so each test steps before it reads the active scene. The manager outlives
 * scene changes and is reached through its static Instance, while the menu component goes away
 * with its scene.
 */
using Engine.Hosting;
using Engine.Input;
using Game.Code;
using Game.Content;
using Game.Desktop;
using Game.Setup;

namespace Tests.Game.Shell;

public class ScenesManagerTests
{
    private readonly HeadlessHost _host = GameHost.Create();

    [Theory]
    [InlineData("Classic")]
    [InlineData("Outsmart")]
    [InlineData("Arcade")]
    [InlineData("Practice")]
    public void Each_mode_button_method_loads_its_mode_scene(string scene)
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        var menu = _host.World.FindFirst<MainMenu>()!;
        // Practice falls to the default arm. A scene added to the data without an arm here would
        // press Practice and fail on the active scene name.
        Action press = scene switch
        {
            "Classic" => menu.GoClassicMode,
            "Outsmart" => menu.GoOutsmart,
            "Arcade" => menu.GoArcade,
            _ => menu.GoPractice,
        };

        press();
        _host.Step();

        Assert.Equal(scene, _host.World.Scenes.ActiveSceneName);
        Assert.Null(_host.World.FindFirst<MainMenu>());
    }

    [Theory]
    [InlineData("Classic")]
    [InlineData("Practice")]
    public void Escape_in_a_mode_scene_pauses_it_and_the_pause_menu_goes_back_to_the_menu(string scene)
    {
        _host.Start(scene);
        _host.TapKey(Key.Escape);
        // Pausing must not change the scene. The button search after it uses Single, so it also
        // fails if the pause menu is absent or shows two such buttons.
        Assert.Equal(scene, _host.World.Scenes.ActiveSceneName);
        _host.World.FindAll<global::Engine.UI.Button>().Single(b => b.Name == PauseMenu.MENU_BUTTON).Click();
        _host.Step();

        Assert.Equal(GameSetup.MAIN_MENU_SCENE, _host.World.Scenes.ActiveSceneName);
        Assert.NotNull(_host.World.FindFirst<MainMenu>());
    }

    [Fact]
    public void Coming_back_to_the_menu_keeps_exactly_the_first_manager_with_its_own_scene_names()
    {
        // This scene brings a manager with a different ClassicScene. If it ever replaced the first
        // one or overwrote its names, the last check would read "Elsewhere".
        _host.World.Scenes.Register("Other menu", w =>
        {
            var other = w.CreateObject("ScenesManager").AddComponent<ScenesManager>();
            other.ClassicScene = "Elsewhere";
        });
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        var first = ScenesManager.Instance!;

        first.LoadScene(GameSetup.CLASSIC_SCENE);
        _host.Step();
        Assert.Same(first, ScenesManager.Instance);
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        _host.Start("Other menu");

        var all = _host.World.FindAll<ScenesManager>();
        Assert.Same(first, Assert.Single(all));
        Assert.Equal(GameSetup.CLASSIC_SCENE, first.ClassicScene);
    }

    [Fact]
    public void Load_scene_calls_its_completion_once_the_new_scene_is_awake_and_nothing_without_one()
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        var seen = new List<string>();

        // The callback records the active scene name at the moment it runs, so the list proves
        // both that it ran once and that the new scene was already active.
        ScenesManager.Instance!.LoadScene(GameSetup.ARCADE_SCENE, () => seen.Add(_host.World.Scenes.ActiveSceneName));
        Assert.Empty(seen);
        _host.Step();
        Assert.Equal([GameSetup.ARCADE_SCENE], seen);

        ScenesManager.Instance.LoadScene(GameSetup.PRACTICE_SCENE);
        // Loads without a callback and steps twice, so an earlier completion that was kept and
        // called again would add a second entry.
        _host.Step(2);
        Assert.Equal(GameSetup.PRACTICE_SCENE, _host.World.Scenes.ActiveSceneName);
        Assert.Equal([GameSetup.ARCADE_SCENE], seen);
    }

    [Fact]
    public void A_mode_button_without_a_scenes_manager_fails_clearly()
    {
        _host.World.Scenes.Register("Bare menu", w => w.CreateObject("menu").AddComponent<MainMenu>());
        _host.Start("Bare menu");

        var error = Assert.Throws<InvalidOperationException>(() => _host.World.FindFirst<MainMenu>()!.GoArcade());
        Assert.Contains("ScenesManager", error.Message);
    }
}
