using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Code;
using Game.Code.Gameplay.Player;
using Game.Content;
using Game.Content.Dungeon;

namespace Tests.Game.Shell;

public class MainMenuSceneTests
{
    private readonly HeadlessHost _host = GameHost.Create();

    private World World => _host.World;

    private Button ButtonNamed(string name) => World.FindAll<Button>().Single(b => b.Name == name);

    /// <summary>Presses and releases the pointer over the middle of <paramref name="button"/>, as a player would.</summary>
    private void Click(Button button)
    {
        var (min, max) = button.Rect.WorldCorners;
        var centre = (min + max) / 2f;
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
        _host.Start(GameSetup.MainMenuScene);

        Assert.Contains(World.FindAll<Text>(), t => t.Content == MainMenuBuilder.TITLE);
        Assert.Equal(MainMenuBuilder.ButtonNames.OrderBy(n => n), World.FindAll<Button>().Select(b => b.Name).OrderBy(n => n));
        Assert.NotNull(Camera.Main(World));
        Assert.Equal(2, World.FindAll<Light>().Count(l => l.Type == LightType.Point));
        Assert.True(RenderSettings.Of(World).Fog);
        Assert.True(World.FindAll<MeshRenderer>().Count > 10);
        Assert.Single(World.FindAll<MainMenu>());
    }

    [Fact]
    public void The_scene_manager_and_the_wallet_sit_on_root_objects_of_their_own()
    {
        _host.Start(GameSetup.MainMenuScene);

        var scenes = ScenesManager.Instance!;
        var wallet = PlayerWallet.Instance!;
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
    public void Each_button_loads_its_mode_and_the_back_button_returns_to_the_menu(string button, string scene)
    {
        _host.Start(GameSetup.MainMenuScene);

        Click(ButtonNamed(button));
        _host.Step();
        Assert.Equal(scene, World.Scenes.ActiveSceneName);

        Click(ButtonNamed(RunUI.BACK_BUTTON));
        _host.Step();
        Assert.Equal(GameSetup.MainMenuScene, World.Scenes.ActiveSceneName);
        Assert.Single(World.FindAll<ScenesManager>());
        Assert.Single(World.FindAll<PlayerWallet>());
    }

    [Fact]
    public void A_press_that_ends_off_the_button_loads_nothing()
    {
        _host.Start(GameSetup.MainMenuScene);
        var (min, max) = ButtonNamed("Arcade").Rect.WorldCorners;
        var centre = (min + max) / 2f;

        _host.MovePointer(centre.X, centre.Y);
        _host.PressPointer();
        _host.Step();
        _host.MovePointer(640f, 400f);
        _host.ReleasePointer();
        _host.Step(2);

        Assert.Equal(GameSetup.MainMenuScene, World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_menu_runs_for_many_frames_without_errors()
    {
        _host.Start(GameSetup.MainMenuScene);
        _host.StepSeconds(5f);

        Assert.Empty(World.HookErrors);
        Assert.All(World.FindAll<Light>().Where(l => l.Type == LightType.Point), l => Assert.InRange(l.Intensity, 0.8f, 2.4f));
    }
}
