using System.Reflection;
using Corvane.Analytics;
using Engine.Maths;
using Engine.Physics;
using Engine.Storage;
using Engine;
using Game.Audio;
using Game.Code;
using Game.Code.Global;
using Game.Code.Settings;
using Game.Content.Dungeon;
using Game.Content.Monsters;
using Game.Content;
using Game.Desktop.Daily;
using Game.Desktop.Records;
using Game.Desktop.Watch;
using Game.Desktop;
using Game.View;

namespace Game.Setup;

/// <summary>The composition root: configures a fresh world for the game (project settings, scenes, the launch hook).
/// The executable and the tests both start the game through here, so tests play the very scenes players see.</summary>
public static class GameSetup
{
    public const string MAIN_MENU_SCENE = GameModes.MAIN_MENU_SCENE;
    public const string CLASSIC_SCENE = GameModes.CLASSIC_SCENE;
    public const string OUTSMART_SCENE = GameModes.OUTSMART_SCENE;
    public const string ARCADE_SCENE = GameModes.ARCADE_SCENE;
    public const string PRACTICE_SCENE = GameModes.PRACTICE_SCENE;
    /// <summary>The daily dungeon: the Classic dungeon of the day's seed (<see cref="DailyDungeon"/>).</summary>
    public const string DAILY_SCENE = GameModes.DAILY_SCENE;

    /// <summary>The four game modes' scenes, in menu order.</summary>
    public static IReadOnlyList<string> ModeScenes => GameModes.Scenes;

    /// <summary>The dungeon modes and the number of corridors of their levels.</summary>
    public static IReadOnlyList<(string Scene, int Corridors)> DungeonLevelLengths { get; } =
        [(CLASSIC_SCENE, 4), (OUTSMART_SCENE, 5), (ARCADE_SCENE, 6)];

    /// <summary>Wires <paramref name="world"/> as the game: the running world, its layers, settings, sound and
    /// scenes, and how this launch plays (<paramref name="game"/>).</summary>
    public static void Configure(World world, GameOptions? game = null)
    {
        game ??= new GameOptions();
        // every game-wide object is a service of the running world: a fresh world is a fresh launch
        RunningWorld.Set(world);

        world.Application.ProductName = "Corridor Blades";
        world.Application.Version = typeof(GameSetup).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
        ConfigureLayers(world);
        LoadSettings(world, static w => ApplicationSettings.Load(w.Settings));
        LoadSettings(world, static w => GameplaySettings.Load(w.Settings));

        GameAudio.Configure(world, forceMute: game.Mute);
        if (game.Demo || game.Autoplay != null) world.SetService(new DemoRun());
        DesktopSettings.Of(world).Load();
        WindowRequests.Of(world).IconPath = Path.Combine(AppContext.BaseDirectory, "textures", "icon.png");

        world.Scenes.Register(MAIN_MENU_SCENE, WithAudio(MainMenuBuilder.Build, ambience: false));
        foreach (var (scene, corridors) in DungeonLevelLengths)
            world.Scenes.Register(scene, Mode(game, w =>
            {
                DungeonSceneBuilder.Build(w, corridors, MonsterModes.For(scene));
                if (scene == ARCADE_SCENE) ArcadeScore.AddTo(w);
            }));
        world.Scenes.Register(PRACTICE_SCENE, Mode(game, PracticeSceneBuilder.Build));
        world.Scenes.Register(DAILY_SCENE, Mode(game, w => DailyDungeon.Build(w,
            d => DungeonSceneBuilder.Build(d, DungeonLevelLengths[0].Corridors, MonsterModes.For(DailyDungeon.MODE)))));
        world.Scenes.LaunchHook = () => Launcher.Bootstrap(world);
    }

    private static Action<World> WithAudio(Action<World> build, bool ambience) => w =>
    {
        build(w);
        GameAudio.AddToScene(w, ambience);
        DesktopUI.AddToScene(w);
    };

    /// <summary>A mode's scene: the dungeon's ambience, and the built-in player when one was asked for, watching the
    /// scene through its view.</summary>
    private static Action<World> Mode(GameOptions game, Action<World> build) => WithAudio(w =>
    {
        RunClips.Of(w).StartRun(w.Scenes.ActiveSceneName);
        build(w);
        if (game.Autoplay is not { } player) return;
        var view = PlayView.AddTo(w);
        view.Player = player.Join(view);
    }, ambience: true);

    /// <summary>A broken settings file must not stop the game: it plays with the built-in defaults, and the warning
    /// names the file and the field so the file can be mended.</summary>
    private static void LoadSettings(World world, Action<World> load)
    {
        try
        {
            load(world);
        }
        catch (SettingsException e)
        {
            world.Log.Warning($"{e.Message}; the game uses the built-in defaults instead");
        }
    }

    /// <summary>Names the game's layers in the world's layer table (indices 0 to 6) and sets which of them collide.</summary>
    private static void ConfigureLayers(World world)
    {
        for (var i = 0; i < Layer.Names.Count; i++) world.Layers.SetName(i, Layer.Names[i]);

        var collisions = PhysicsWorld.Of(world).Settings.LayerCollisions;
        // the hands' pointer colliders only catch ray casts: a weapon dragged across them must not bump into them
        foreach (var name in Layer.Names) collisions.SetCollides(Layer.Pointer, world.Layers.NameToLayer(name), false);
        // a weapon in the hand sits inside the player's reach
        collisions.SetCollides(Layer.ThrowingWeapon, Layer.Player, false);
        // the two hands' weapons pass each other, and a flying weapon is not stopped by one lying on the floor
        collisions.SetCollides(Layer.ThrowingWeapon, Layer.ThrowingWeapon, false);
        collisions.SetCollides(Layer.ThrowingWeapon, Layer.Weapon, false);
        collisions.SetCollides(Layer.Weapon, Layer.Player, false);
    }

    /// <summary>How the run in <paramref name="world"/> ended, or <see cref="RunResult.None"/> while it is undecided.</summary>
    public static RunResult Result(World world) => world.GetService<RunOutcome>()?.Result ?? RunResult.None;

}
