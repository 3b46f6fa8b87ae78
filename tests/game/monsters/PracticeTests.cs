/*
 * Plays the practice scene on a headless host with a fixed seed, from the first monster's rise to
 * the player's loss. The constructor starts the scene, and the tests then advance it by frames or
 * seconds, intervening by damaging the monster, draining the player's health or moving the
 * pointer. Alive tells them which monsters are in play. Flick and ScreenHeight both work through
 * the camera's projection, one to throw a weapon by pointer input and the other to measure how
 * large the monster looks.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine;
using Game.Code.Gameplay.GameManagers.GameManagers;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay.UI;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Content.Dungeon;
using Game.Content.Monsters;
using Game.Content;
using Game.Setup;

namespace Tests.Game.Monsters;

public class PracticeTests
{
    private readonly HeadlessHost _host = GameHost.Create(new WorldOptions { Seed = 4 });
    private readonly List<string> _spawns = new();

    public PracticeTests()
    {
        _host.Start(GameSetup.PRACTICE_SCENE);
    }

    /// <summary>
    /// A killed monster that is still in the world is left out, so an empty list means that no
    /// replacement has arrived yet.
    /// </summary>
    private List<Monster> Alive() => _host.World.FindAll<Monster>().Where(m => m.IsAlive).ToList();

    [Fact]
    public void Practice_stands_one_monster_at_the_slot_which_rises_at_once_and_fights_the_player_standing_there()
    {
        var monster = Assert.Single(Alive());
        Assert.Equal(MonsterRoster.PracticeDummy.Name, monster.Name);
        Assert.Equal(new Vector3(0f, 0f, PracticeSceneBuilder.SLOT_DISTANCE), monster.Transform.Position);
        // The slot lies ahead on +Z, so a forward Z of -1 means that the monster looks back
        // towards the origin.
        Assert.Equal(-1f, monster.Transform.Forward.Z, 4);
        var model = monster.GetComponentInChildren<MonsterVisual>()!.Transform;

        // After three frames combat is on but the model is still down; 0.1 s later it must be at
        // exactly floor height.
        _host.Step(3);
        Assert.Equal(-5f, model.LocalPosition.Y);
        Assert.True(monster.IsInCombat);
        _host.StepSeconds(0.1f);
        Assert.Equal(0f, model.LocalPosition.Y);
        Assert.Equal(0f, PlayerController.Instance!.GetComponent<PlayerCorridorMover>()!.AccelerationValue);
    }

    [Fact]
    public void Each_death_brings_exactly_one_new_monster_two_seconds_later_in_the_practice_order()
    {
        // Kept in a variable because RemoveListener must be given the same delegate that was
        // added.
        EventManager.EventDelegate<OnMonsterSpawn> record = e => _spawns.Add($"{e.Monster.Name} at {_host.World.Time.GameTime:0.00}");
        EventManager.Instance.AddListener(record);
        var names = new List<string>();
        // Five rounds are one more than the four templates of the practice order, so the last name
        // must be the first template's again.
        for (var i = 0; i < 5; i++)
        {
            _host.Step(2);
            var monster = Assert.Single(Alive());
            names.Add(monster.Name);
            // Empties the record just before the kill, so the single entry expected later is the
            // replacement's spawn.
            _spawns.Clear();
            var death = _host.World.Time.GameTime;
            monster.Damage(1000f, monster.Transform.Position);

            // Brackets the two-second pause: nobody alive at 1.95 s, exactly one monster at 2.05
            // s.
            _host.StepSeconds(1.95f);
            Assert.Empty(Alive());
            _host.StepSeconds(0.1f);
            Assert.Single(Alive());
            Assert.Single(_spawns);
        }
        EventManager.Instance.RemoveListener(record);

        Assert.Equal(MonsterModes.Practice.Concat([MonsterModes.Practice[0]]).Select(t => t.Name), names);
        Assert.Equal(5, RunStatistics.Of(_host.World).Kills);
        Assert.False(_host.World.FindFirst<PracticeGameManager>()!.IsGameOver);
    }

    [Fact]
    public void Practice_ends_only_with_a_loss_and_offers_the_lose_screen()
    {
        _host.StepSeconds(1f);
        // Removes exactly what is left, taking health to zero; the wait that follows gives the run
        // time to end and show its screen.
        PlayerController.Instance!.Health.Remove(PlayerController.Instance.Health.CurrentHealth);
        _host.StepSeconds(3.1f);

        Assert.Equal(RunResult.Lose, GameSetup.Result(_host.World));
        Assert.True(_host.World.FindFirst<UIManager>()!._loseScreen!.ActiveSelf);
    }

    [Fact]
    public void Three_flicks_that_fall_short_make_the_monster_leap_at_the_camera_and_cost_the_player_one_hit_point()
    {
        _host.StepSeconds(1f);
        var monster = Assert.Single(Alive());
        var home = monster.Transform.Position;
        var camera = Camera.Main(_host.World)!;
        var health = PlayerController.Instance!.Health;
        // Puts the left hand first, so the three throws go left, right, left and the third needs
        // the left hand to have been given a new weapon.
        var hands = _host.World.FindAll<WeaponThrower>().OrderBy(h => h._isLeft ? 0 : 1).ToArray();

        for (var i = 0; i < 3; i++)
        {
            var hand = hands[i % 2];
            // Waits up to one second of frames for a weapon; RunUntil returns false if the time
            // runs out.
            Assert.True(_host.RunUntil(() => hand.Weapon != null, maxFrames: _host.FrameRate), "the hand has no weapon to throw");
            // Holds on to this weapon, because the check below is about the thrown one and not
            // about whatever the hand carries next.
            var weapon = hand.Weapon!;
            Flick(camera, hand, new Vector2(0f, 3f));
            Assert.True(_host.RunUntil(() => weapon.HasCollided, maxFrames: _host.FrameRate), "the flick struck nothing");
        }
        // Three throws that fall short fill the charge to its maximum, and that sets off the leap
        // followed below.
        Assert.Equal(MonsterAttack.MAXIMUM_CHARGE, monster.GetComponent<MonsterAttack>()!.CurrentCharge);

        var nearest = float.MaxValue;
        var largest = 0f;
        // Follows the leap frame by frame for 1.1 s, since its closest point falls between the
        // start and the return and a single sample could miss it.
        for (var frame = 0; frame < _host.FrameRate * 1.1f; frame++)
        {
            _host.Step();
            nearest = MathF.Min(nearest, Vector3.Distance(monster.Transform.Position, camera.Transform.Position));
            largest = MathF.Max(largest, ScreenHeight(camera, monster));
        }

        Assert.Equal(PlayerRig.MAX_HEALTH - 1, health.CurrentHealth);
        Assert.True(nearest < 3f, $"the leap came no nearer the camera than {nearest}");
        // Coming near isn't enough: at some frame the monster must also span more than 60 percent
        // of the view's height.
        Assert.True(largest > _host.World.Screen.Height * 0.6f, $"at its nearest the monster filled only {largest} pixels of the view's height");
        Assert.True(Vector3.Distance(home, monster.Transform.Position) < 1e-3f, "the monster did not jump back to its place");
    }

    /// <summary>Presses on <paramref name="hand"/>'s weapon, moves by <paramref name="perFrame"/> pixels a frame for
    /// half a second and lets go.</summary>
    private void Flick(Camera camera, WeaponThrower hand, Vector2 perFrame)
    {
        var slot = camera.WorldToScreenPoint(hand._weaponSlot!.Position);
        var p = new Vector2(slot.X, slot.Y);
        // The pointer gets a frame at the weapon before the press, and the press a frame before
        // the drag, so the host sees them as separate steps.
        _host.MovePointer(p.X, p.Y);
        _host.Step();
        _host.PressPointer();
        _host.Step();
        // 30 frames of 3 pixels make a drag of 90 pixels, the flick that falls short in the test
        // above.
        for (var i = 0; i < 30; i++)
        {
            p += perFrame;
            _host.MovePointer(p.X, p.Y);
            _host.Step();
        }
        _host.ReleasePointer();
        _host.Step();
    }

    /// <summary>How many pixels of the screen's height the monster's head to feet span.</summary>
    private static float ScreenHeight(Camera camera, Monster monster)
    {
        // Points at or behind the camera plane have no meaningful screen position and are dropped.
        // Parts at heights 100, 220 and 340 give 240; with fewer than two points left there is no
        // span, so the result is 0.
        var ys = monster.BodyParts.Select(p => camera.WorldToScreenPoint(p.Transform.Position)).Where(p => p.Z > 0f).Select(p => p.Y).ToList();
        return ys.Count < 2 ? 0f : ys.Max() - ys.Min();
    }
}
