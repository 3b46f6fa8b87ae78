/*
 * Plays dungeon runs to a win, a death or both in one frame, and checks what DungeonGameManager
 * makes of them. StartRun builds a DungeonRun and listens for OnGameOver, so _gameOvers gains one
 * entry per event, true for a win; comparing the whole list also catches a repeated event. Tests
 * move time on with WalkToTheEnd and host steps, because the screens come after the decision: the
 * win screen a frame later, the lose screen after three seconds. Two killer components settle
 * whether the death or the manager comes first within a frame.
 */
using Engine.UI;
using Engine;
using Game.Code.Gameplay.LevelGenerator;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Content.Dungeon;
using Game.Content;
using Game.Setup;

namespace Tests.Game.Dungeon;

public class DungeonGameManagerTests
{
    /// <summary>Kills the player in the frame in which the counted distance reaches the level length.</summary>
    private abstract class KillWhenLevelWalked : Component
    {
        /// <summary>
        /// Does nothing until the walked distance reaches LevelDistance, then takes all the health
        /// that is left. It disables itself afterwards, so the kill happens once.
        /// </summary>
        protected internal override void Update()
        {
            var manager = World.FindFirst<DungeonGameManager>()!;
            var mover = PlayerController.Instance!.GetComponent<PlayerCorridorMover>()!;
            if (mover.OverallPassedDistance < manager.LevelDistance) return;
            PlayerController.Instance.Health.Remove(PlayerController.Instance.Health.CurrentHealth);
            Enabled = false;
        }
    }

    /// <summary>
    /// Order -1 updates ahead of the manager, so the player is dead before the win can be decided.
    /// The sibling with order 1 comes after it, when the win already stands.
    /// </summary>
    [ExecutionOrder(-1)]
    private sealed class KillBeforeTheManager : KillWhenLevelWalked;

    [ExecutionOrder(1)]
    private sealed class KillAfterTheManager : KillWhenLevelWalked;

    private readonly List<bool> _gameOvers = new();

    private void OnGameOver(OnGameOver e) => _gameOvers.Add(e.IsWin);

    /// <summary>
    /// The fixed default seed makes a run repeatable. The listener feeds _gameOvers, which starts
    /// empty because xUnit builds a new instance for each test case.
    /// </summary>
    private DungeonRun StartRun(string scene = GameSetup.CLASSIC_SCENE, int seed = 1)
    {
        var run = new DungeonRun(scene, seed: seed);
        EventManager.Instance.AddListener<OnGameOver>(OnGameOver);
        return run;
    }

    [Theory]
    [InlineData(GameSetup.CLASSIC_SCENE, 4)]
    [InlineData(GameSetup.OUTSMART_SCENE, 5)]
    [InlineData(GameSetup.ARCADE_SCENE, 6)]
    public void Walking_the_whole_level_wins_and_shows_the_win_screen_at_once(string scene, int corridors)
    {
        var run = StartRun(scene);
        Assert.Equal(corridors, run.Generator.Corridors.Count);
        // The length that decides the win must equal the sum of the corridor sizes, or the walk
        // would be won too early or too late.
        Assert.Equal(run.Generator.Corridors.Sum(c => c.Size), run.Manager.LevelDistance);
        // before the walk starts every corridor waits, deactivated
        Assert.All(run.Generator.Corridors, c => Assert.False(c.Transform.GameObject.ActiveSelf));

        run.WalkToTheEnd();

        Assert.Equal([true], _gameOvers);
        Assert.Equal(RunResult.Win, GameSetup.Result(run.World));
        // The frame that completes the walk decides the result, but the screen becomes active only
        // in the next one.
        Assert.False(run.WinScreen.ActiveSelf);
        run.Host.Step();
        Assert.True(run.WinScreen.ActiveSelf);
        Assert.False(run.LoseScreen.ActiveSelf);
    }

    [Fact]
    public void Each_corridor_reached_keeps_the_one_left_and_activates_up_to_three_ahead()
    {
        var run = StartRun();
        var corridors = run.Generator.Corridors;
        var windows = new List<int[]>();
        // Notes the indexes of the active corridors at each corridor reached, which gives one
        // window per event.
        EventManager.EventDelegate<OnPlayerReachedCorridor> record = _ =>
            windows.Add(Enumerable.Range(0, corridors.Count).Where(i => corridors[i].Transform.GameObject.ActiveSelf).ToArray());
        EventManager.Instance.AddListener(record);

        run.WalkToTheEnd();

        // Reaching corridor i leaves i - 1 to i + 2 active, cut off at the ends of the level. With
        // four corridors, i = 1 gives 0 to 3, and i = 3 gives only 2 and 3.
        Assert.Equal([[0, 1, 2], [0, 1, 2, 3], [1, 2, 3], [2, 3]], windows);
        EventManager.Instance.RemoveListener(record);
    }

    [Fact]
    public void A_corridor_that_is_not_part_of_the_level_changes_nothing()
    {
        var run = StartRun();
        run.Host.Step();
        var before = run.Generator.Corridors.Select(c => c.Transform.GameObject.ActiveSelf).ToArray();
        // It has a transform of its own but is not in Generator.Corridors, so the manager cannot
        // place it in the level.
        var stranger = new Corridor(default, default, default, run.World.CreateObject("Elsewhere").Transform);

        EventManager.Instance.Raise(new OnPlayerReachedCorridor(stranger));

        Assert.Equal(before, run.Generator.Corridors.Select(c => c.Transform.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(typeof(KillBeforeTheManager), false)]
    [InlineData(typeof(KillAfterTheManager), true)]
    public void A_death_in_the_frame_the_walk_completes_gives_exactly_one_game_over(Type killer, bool won)
    {
        var run = StartRun();
        run.World.CreateObject("Killer").AddComponent((Component)Activator.CreateInstance(killer)!);

        run.WalkToTheEnd();
        // Four seconds is longer than the wait for the lose screen, so a second game over or a
        // late screen would show up in the checks below.
        run.Host.StepSeconds(4f);

        Assert.Equal([won], _gameOvers);
        Assert.Equal(0, run.Player.Health.CurrentHealth);
        Assert.Equal(won, run.WinScreen.ActiveSelf);
        Assert.Equal(!won, run.LoseScreen.ActiveSelf);
    }

    [Fact]
    public void A_death_after_the_win_shows_no_lose_screen()
    {
        var run = StartRun();
        run.WalkToTheEnd();
        run.Host.Step();

        // The win already stands here, so this death must neither raise another event nor start
        // the wait for the lose screen.
        run.Player.Health.Remove(PlayerRigMaxHealth);
        run.Host.StepSeconds(4f);

        Assert.Equal([true], _gameOvers);
        Assert.True(run.WinScreen.ActiveSelf);
        Assert.False(run.LoseScreen.ActiveSelf);
    }

    [Fact]
    public void A_death_ends_the_walk_for_good_and_the_lose_screen_follows_three_seconds_later()
    {
        var run = StartRun();
        run.WalkAtFullSpeed();
        var monster = run.World.CreateObject("Monster").AddComponent<Monster>();
        monster.Transform.Position = run.Player.Transform.Position + run.Player.Transform.Forward * 4f;
        // The combat events are raised by hand, which lets the test choose when the walk stops and
        // when its restart becomes due.
        EventManager.Instance.Raise(new OnCombatStarted(monster));
        run.Host.StepSeconds(1f);
        EventManager.Instance.Raise(new OnCombatEnded(monster));

        // the restart after the combat is still pending when the player dies
        run.Host.StepSeconds(0.5f);
        run.Player.Health.Remove(PlayerRigMaxHealth);
        // The place of death. A restart left running would have moved the player away from it
        // within the next 2.9 seconds.
        var standing = run.Player.Transform.Position;
        run.Host.StepSeconds(2.9f);

        Assert.Equal([false], _gameOvers);
        Assert.Equal(0f, run.Mover.AccelerationValue);
        Assert.Equal(standing, run.Player.Transform.Position);
        Assert.False(run.LoseScreen.ActiveSelf);
        // 2.9 + 0.2 = 3.1 seconds, so the two checks lie on either side of the three-second wait.
        run.Host.StepSeconds(0.2f);
        Assert.True(run.LoseScreen.ActiveSelf);
        Assert.False(run.WinScreen.ActiveSelf);
        Assert.Equal(RunResult.Lose, GameSetup.Result(run.World));
    }

    [Fact]
    public void Restart_builds_a_new_level_and_keeps_the_rubies()
    {
        var run = StartRun();
        // Two rubies are given up front, so an amount above 2 after the walk must include some
        // from monsters.
        PlayerWallet.Instance!.Ruby.Add(2);
        var wallet = PlayerWallet.Instance;
        // Start and End are copied out before the restart, because the generator's list describes
        // the new level afterwards.
        var oldLevel = run.Generator.Corridors.Select(c => (c.Start, c.End)).ToList();
        var oldCorridor = run.Generator.Corridors[0].Transform.GameObject;
        run.WalkToTheEnd();
        run.Host.Step();
        var rubies = PlayerWallet.Instance.Ruby.Amount;
        Assert.True(rubies > 2, "the monsters killed on the way gave no rubies");

        Button(run.WinScreen, "Restart").Click();
        // The click is followed by a frame in which the scene is loaded anew; only then can the
        // old corridor be checked as destroyed.
        run.Host.Step();

        Assert.Equal(GameSetup.CLASSIC_SCENE, run.World.Scenes.ActiveSceneName);
        Assert.True(oldCorridor.IsDestroyed);
        Assert.NotEqual(oldLevel, run.Generator.Corridors.Select(c => (c.Start, c.End)).ToList());
        Assert.False(run.Manager.IsGameOver);
        // The same wallet object must still be in place, so the rubies are carried over by the
        // object itself and not copied into a new one.
        Assert.Same(wallet, PlayerWallet.Instance);
        Assert.Equal(rubies, PlayerWallet.Instance!.Ruby.Amount);
        run.WalkToTheEnd();
        // The second win arrives at the listener added before the restart, so the subscription
        // outlasts the scene and the new level can be won in its turn.
        Assert.Equal([true, true], _gameOvers);
    }

    [Fact]
    public void Back_to_menu_loads_the_main_menu()
    {
        var run = StartRun();
        run.Player.Health.Remove(PlayerRigMaxHealth);
        // Just over the three-second wait, so the lose screen is up before its button is pressed.
        run.Host.StepSeconds(3.1f);

        Button(run.LoseScreen, "BackToMenu").Click();
        run.Host.Step();

        Assert.Equal(GameSetup.MAIN_MENU_SCENE, run.World.Scenes.ActiveSceneName);
    }

    private const int PlayerRigMaxHealth = PlayerRig.MAX_HEALTH;

    /// <summary>
    /// Single fails when the screen has no button of that name or more than one, so a test cannot
    /// press the wrong one unnoticed.
    /// </summary>
    private static Button Button(GameObject screen, string name) =>
        screen.GetComponentsInChildren<Button>().Single(b => b.Name == name);
}
