using System.Numerics;
using Autoplay;
using Engine.Hosting;
using Engine.UI;
using Engine;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay.UI;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Code;
using Game.Content.Dungeon;
using Game.Content;
using Game.Desktop;
using Game.Setup;

namespace Tests.Game;

/// <summary>Whole runs on the real scenes through the headless host, from the menu's buttons to the end screens,
/// played by the built-in player or by a scripted player who throws every weapon at a wall.</summary>
public class EndToEndTests
{
    private const int MAX_RUN_FRAMES = 60 * 300;

    private HeadlessHost _host = null!;

    /// <summary>A game world with <paramref name="seed"/>, played by the built-in player when <paramref name="autoplay"/>
    /// is set; its runs are reproduced by their seed.</summary>
    private void Create(int seed, bool autoplay = false) => _host = GameHost.Create(new WorldOptions { Seed = seed },
        options: new HeadlessOptions { ThrowOnHookError = true }, new GameOptions { Autoplay = autoplay ? new BuiltInPlayer(AutoplaySkill.Default) : null });

    private World World => _host.World;
    private int Rubies => PlayerWallet.Instance!.Ruby.Amount;
    private RunResult Result => GameSetup.Result(World);

    private Button ButtonNamed(string name) => World.FindAll<Button>().Single(b => b.Name == name && b.IsActiveAndEnabled);

    /// <summary>Presses and releases the pointer over the middle of <paramref name="button"/>, as a player would.</summary>
    private void Click(string button)
    {
        var (min, max) = ButtonNamed(button).Rect.WorldCorners;
        var centre = (min + max) / 2f;
        _host.MovePointer(centre.X, centre.Y);
        _host.Step();
        _host.PressPointer();
        _host.Step();
        _host.ReleasePointer();
        _host.Step(2);
    }

    private void PlayUntilDecided() =>
        Assert.True(_host.RunUntil(() => Result != RunResult.None, MAX_RUN_FRAMES), "the run was never decided");

    [Fact]
    public void From_the_menu_the_built_in_player_wins_a_classic_run_restart_keeps_the_rubies_and_menu_leaves_one_scenes_manager()
    {
        Create(seed: 5, autoplay: true);
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        var before = Rubies;

        Click("Classic");
        Assert.Equal(GameSetup.CLASSIC_SCENE, World.Scenes.ActiveSceneName);
        PlayUntilDecided();

        Assert.Equal(RunResult.Win, Result);
        var kills = RunStatistics.Of(World).Kills;
        Assert.True(kills > 0);
        _host.StepSeconds(3f); // the last rubies fly to the counter
        Assert.Equal(before + kills, Rubies);
        Assert.True(World.FindFirst<UIManager>()!._winScreen!.ActiveSelf);

        Click("Restart");
        Assert.Equal(GameSetup.CLASSIC_SCENE, World.Scenes.ActiveSceneName);
        Assert.Equal(RunResult.None, Result);
        Assert.Equal(before + kills, Rubies);

        // a person takes the mouse back from the built-in player of the new run
        World.FindFirst<Autoplayer>()!.Enabled = false;
        Click(RunUI.BACK_BUTTON);
        Click(PauseMenu.MENU_BUTTON);
        Assert.Equal(GameSetup.MAIN_MENU_SCENE, World.Scenes.ActiveSceneName);
        _host.Step();
        Assert.Single(World.FindAll<ScenesManager>());
        Assert.Single(World.FindAll<PlayerWallet>());
        Assert.Equal(before + kills, Rubies);
    }

    [Fact]
    public void A_player_who_throws_every_weapon_at_a_wall_dies_and_sees_the_lose_screen_after_three_seconds_with_no_walk_or_throw_after()
    {
        Create(seed: 5);
        _host.Start(GameSetup.CLASSIC_SCENE);
        var died = false;
        EventManager.Instance.AddListener<OnPlayerDeath>(_ => died = true);
        var wall = new WallThrower(_host);
        Assert.True(wall.PlayUntil(() => died, MAX_RUN_FRAMES), "the player never died");

        var ui = World.FindFirst<UIManager>()!;
        var mover = PlayerController.Instance!.GetComponent<PlayerCorridorMover>()!;
        var throws = RunStatistics.Of(World).Throws;
        var walked = mover.OverallPassedDistance;
        Assert.Equal(RunResult.Lose, Result);

        Assert.False(wall.PlayUntil(() => ui._loseScreen!.ActiveSelf, 60 * 29 / 10), "the lose screen came before 3 s");
        Assert.True(wall.PlayUntil(() => ui._loseScreen!.ActiveSelf, 60 * 3 / 10), "the lose screen never came");
        wall.PlayUntil(() => false, 120);

        Assert.Equal(throws, RunStatistics.Of(World).Throws);
        Assert.Equal(walked, mover.OverallPassedDistance);
        Assert.False(ui._winScreen!.ActiveSelf);
    }

    [Fact]
    public void In_practice_the_built_in_player_kills_five_monsters_then_a_wall_thrower_loses()
    {
        Create(seed: 2, autoplay: true);
        _host.Start(GameSetup.PRACTICE_SCENE);
        Assert.True(_host.RunUntil(() => RunStatistics.Of(World).Kills >= 5 || Result != RunResult.None, MAX_RUN_FRAMES),
            "the built-in player did not kill five practice monsters");
        Assert.Equal(RunResult.None, Result);
        Assert.Equal(5, RunStatistics.Of(World).Kills);

        World.FindFirst<Autoplayer>()!.Enabled = false;
        var wall = new WallThrower(_host);
        Assert.True(wall.PlayUntil(() => Result != RunResult.None, MAX_RUN_FRAMES), "practice never ended");
        Assert.Equal(RunResult.Lose, Result);
        Assert.Equal(5, RunStatistics.Of(World).Kills);
        _host.StepSeconds(3.2f);
        Assert.True(World.FindFirst<UIManager>()!._loseScreen!.ActiveSelf);
    }

    /// <summary>A scripted player who, whenever a hand holds a weapon in a combat, presses on it and flicks it almost
    /// sideways, far from any monster, into the corridor's wall.</summary>
    private sealed class WallThrower(HeadlessHost host)
    {
        private const int FLICK_FRAMES = 12;
        private IEnumerator<bool>? _gesture;

        /// <summary>Plays frame by frame until <paramref name="done"/> holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
        public bool PlayUntil(Func<bool> done, int maxFrames)
        {
            for (var i = 0; i < maxFrames; i++)
            {
                if (done()) return true;
                Step();
            }
            return done();
        }

        /// <summary>Runs one frame of the gesture under way, or starts one when a hand is ready.</summary>
        private void Step()
        {
            if (_gesture == null || !_gesture.MoveNext())
            {
                _gesture = Gesture();
                _gesture.MoveNext();
            }
        }

        private IEnumerator<bool> Gesture()
        {
            var camera = CameraManager.Instance?.Main;
            var hand = host.World.FindAll<WeaponThrower>()
                .FirstOrDefault(h => h.IsActiveAndEnabled && h.Weapon != null && !h.IsDragging && h._pointerCollider is { Enabled: true });
            if (camera == null || hand == null)
            {
                host.Step();
                yield break;
            }
            var slot = camera.WorldToScreenPoint(hand.Weapon!.Transform.Position);
            var at = new Vector2(slot.X, slot.Y);
            host.MovePointer(at.X, at.Y);
            host.Step();
            yield return true;
            host.PressPointer();
            host.Step();
            yield return true;
            var sideways = new Vector2(hand._isLeft ? -32f : 32f, 8f);
            for (var i = 0; i < FLICK_FRAMES; i++)
            {
                at += sideways;
                host.MovePointer(at.X, at.Y);
                host.Step();
                yield return true;
            }
            host.ReleasePointer();
            host.Step();
            yield return true;
            host.Step();
        }
    }
}
