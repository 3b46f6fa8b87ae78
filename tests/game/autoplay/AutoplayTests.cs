/*
 * Checks the built-in player: its runs repeat by seed, it appears in the mode scenes when asked
 * for, it takes the pointer and gives it back, and it sees just the exposed parts of a monster.
 * Most tests launch the whole game through Autoplayed and watch the world's input and statistics.
 * The sight test needs no run: it places one monster in an arena and questions MonsterSight
 * directly.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Code;
using Game.Content.Autoplay;
using Game.Content.Monsters;
using Game.Content;
using Game.Setup;
using GameTests.Monsters;

namespace GameTests.Autoplay;

public class AutoplayTests
{
    private static HeadlessHost Autoplayed(int seed, string scene = GameSetup.ClassicScene)
    {
        var host = GameHost.Create(new WorldOptions { Seed = seed }, options: new HeadlessOptions { ThrowOnHookError = true },
            new GameOptions { Autoplay = AutoplaySkill.Default });
        host.Start(scene);
        return host;
    }

    [Fact]
    public void One_seed_replays_the_same_autoplayed_run_pointer_for_pointer()
    {
        // one game world at a time: the game's process-wide state belongs to the world configured last
        var (path, throws, kills) = Record(seed: 4);
        var (again, throwsAgain, killsAgain) = Record(seed: 4);

        // Two runs without a throw could match and prove little, so the recording has to include
        // at least one.
        Assert.True(throws > 0, "the built-in player never threw in its first combat");
        Assert.Equal(path, again);
        Assert.Equal((throws, kills), (throwsAgain, killsAgain));
    }

    /// <summary>
    /// Plays 1500 frames, 25 seconds at 60 a second, and notes the pointer after each, so a single
    /// differing frame shows up in the comparison.
    /// </summary>
    private static (List<Vector2> Path, int Throws, int Kills) Record(int seed)
    {
        var host = Autoplayed(seed);
        var path = new List<Vector2>();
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
        // Autoplay is asked for here too, yet the menu must stay without a player.
        var asked = Autoplayed(seed: 1, GameSetup.MainMenuScene);
        Assert.Null(asked.World.FindFirst<Autoplayer>());
        foreach (var mode in GameSetup.ModeScenes)
        {
            asked.World.Scenes.Load(mode);
            asked.Step();
            Assert.NotNull(asked.World.FindFirst<Autoplayer>());
        }

        // This takes over the process-wide state, so the earlier world must not be stepped after
        // it.
        var plain = GameHost.Create();
        plain.Start(GameSetup.ClassicScene);
        Assert.Null(plain.World.FindFirst<Autoplayer>());
        Assert.True(plain.World.Input.PointerFromDevice);
    }

    [Fact]
    public void While_it_plays_the_hosts_pointer_is_ignored_and_once_the_run_is_decided_it_lets_go_and_hands_it_back()
    {
        var host = Autoplayed(seed: 4);
        // Waits up to 3600 frames for a drag, so that the button is held down when the run ends
        // and letting go is really put to the test.
        Assert.True(host.RunUntil(() => host.World.FindAll<WeaponThrower>().Any(h => h.IsDragging), 60 * 60), "it never picked a weapon up");
        Assert.False(host.World.Input.PointerFromDevice);

        // Raised by hand to decide the run in the middle of the drag.
        EventManager.Instance.Raise(new OnGameOver(false));
        host.Step(2);

        Assert.True(host.World.Input.PointerFromDevice);
        Assert.False(host.World.Input.IsButtonDown(MouseButton.Left));
        // A position from the host must count again once the pointer is handed back.
        var pointer = new Vector2(100f, 100f);
        host.MovePointer(pointer.X, pointer.Y);
        host.Step();
        Assert.Equal(pointer, host.World.Input.PointerPosition);
    }

    [Fact]
    public void It_sees_a_shield_bearers_head_and_legs_but_never_the_shield_or_what_the_shield_hides_and_nothing_while_a_monster_rises()
    {
        var arena = new MonsterArena();
        arena.AddPlayer();
        var bearer = arena.Spawn(MonsterRoster.ShieldBearer, new Vector3(0f, 0f, 4f));
        bearer.PauseAI();
        var sight = new MonsterSight(arena.World);
        var camera = CameraManager.Instance!.Main!;
        arena.Host.Step();
        bearer.StartCombat();
        // Paused again after StartCombat, so the bearer stays passive even if the start of combat
        // sets its AI going.
        bearer.PauseAI();
        arena.Host.Step(2);
        // Two frames into the combat the monster is still rising.
        Assert.Empty(sight.Look(camera, [bearer]));

        arena.Host.StepSeconds(1.5f);
        var seen = sight.Look(camera, [bearer]);
        // Each seen point is traced to the part whose collider holds it. A point on no part makes
        // First throw, so sight can't report empty air unnoticed.
        var parts = seen.Select(p => PartAt(bearer, p.World)).ToHashSet();
        Assert.Contains("Head", parts);
        // Either leg will do, as the shield may hide the other.
        Assert.True(parts.Contains("Leg Left") || parts.Contains("Leg Right"), $"no leg in sight: {string.Join(", ", parts)}");
        Assert.DoesNotContain("Shield", parts);
        Assert.DoesNotContain("Torso", parts);
        Assert.All(seen, p => Assert.InRange(p.Screen.Y, 0f, arena.World.Screen.Height));
    }

    /// <summary>The body part of <paramref name="monster"/> whose collider holds <paramref name="point"/>.</summary>
    private static string PartAt(Monster monster, Vector3 point) =>
        monster.BodyParts.First(p => Vector3.Distance(p.GetComponent<Collider>()!.ClosestPoint(point), point) < 1e-3f).Name;
}
