/*
 * Plays the game headless with a built-in player in place of a person, and checks that a seed
 * fixes the run, that the player joins the mode scenes on request, and that it gives the pointer
 * back once a run is decided. Autoplayed builds and starts a host for a scene; Record steps such a
 * host and collects its pointer path and statistics. Each test finishes with one host before it
 * creates the next.
 */
using System.Numerics;
using Autoplay;
using Engine.Hosting;
using Engine.Input;
using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Setup;
using Tests.Game;

namespace Tests.Autoplay;

public class PlayingTests
{
    private static HeadlessHost Autoplayed(int seed, string scene = GameSetup.CLASSIC_SCENE)
    {
        var host = GameHost.Create(new WorldOptions { Seed = seed }, options: new HeadlessOptions { ThrowOnHookError = true },
            new GameOptions { Autoplay = new BuiltInPlayer(AutoplaySkill.Default) });
        host.Start(scene);
        return host;
    }

    [Fact]
    public void One_seed_replays_the_same_autoplayed_run_pointer_for_pointer()
    {
        // one game world at a time: the game's process-wide state belongs to the world configured last
        var (path, throws, kills) = Record(seed: 4);
        var (again, throwsAgain, killsAgain) = Record(seed: 4);

        // Two runs without a throw would match trivially, so the comparison counts only if at
        // least one throw happened.
        Assert.True(throws > 0, "the built-in player never threw in its first combat");
        Assert.Equal(path, again);
        Assert.Equal((throws, kills), (throwsAgain, killsAgain));
    }

    private static (List<Vector2> Path, int Throws, int Kills) Record(int seed)
    {
        var host = Autoplayed(seed);
        var path = new List<Vector2>();
        // The path gets one entry per frame, 1500 in all, and the comparison in the caller allows
        // no tolerance, so a drift in one frame is enough to fail.
        for (var frame = 0; frame < 1500; frame++)
        {
            host.Step();
            path.Add(host.World.Input.PointerPosition);
        }
        var stats = RunStatistics.Of(host.World);
        return (path, stats.Throws, stats.Kills);
    }

    [Fact]
    public void Only_the_modes_get_a_built_in_player_and_only_when_asked()
    {
        var asked = Autoplayed(seed: 1, GameSetup.MAIN_MENU_SCENE);
        Assert.Null(asked.World.FindFirst<Autoplayer>());
        // nobody plays these runs in person: no hints, no records
        Assert.NotNull(asked.World.GetService<DemoRun>());
        foreach (var mode in GameSetup.ModeScenes)
        {
            asked.World.Scenes.Load(mode);
            asked.Step();
            Assert.NotNull(asked.World.FindFirst<Autoplayer>());
        }

        var plain = GameHost.Create();
        plain.Start(GameSetup.CLASSIC_SCENE);
        Assert.Null(plain.World.FindFirst<Autoplayer>());
        Assert.Null(plain.World.GetService<DemoRun>());
        Assert.True(plain.World.Input.PointerFromDevice);
    }

    [Fact]
    public void While_it_plays_the_hosts_pointer_is_ignored_and_once_the_run_is_decided_it_lets_go_and_hands_it_back()
    {
        var host = Autoplayed(seed: 4);
        // Waits, for at most 3600 frames, until a weapon is being dragged, so that the game over
        // falls in the middle of a drag and the button has to be released.
        Assert.True(host.RunUntil(() => host.World.FindAll<WeaponThrower>().Any(h => h.IsDragging), 60 * 60), "it never picked a weapon up");
        Assert.False(host.World.Input.PointerFromDevice);

        EventManager.Instance.Raise(new OnGameOver(false));
        host.Step(2);

        Assert.True(host.World.Input.PointerFromDevice);
        Assert.False(host.World.Input.IsButtonDown(MouseButton.Left));
        var pointer = new Vector2(100f, 100f);
        host.MovePointer(pointer.X, pointer.Y);
        host.Step();
        Assert.Equal(pointer, host.World.Input.PointerPosition);
    }
}
