/*
 * Drives a seeded dungeon run with simulated pointer and key input and checks click-to-throw from
 * readying a hand to hitting a monster. Each test starts with FirstFight, which switches the mode
 * on and steps the run into combat. World positions are then projected to screen points and passed
 * to Click, and the outcome is read from the hand, its weapon and the run's throw count.
 */
using System.Numerics;
using Engine.Input;
using Game.Code.Gameplay;
using Game.Code;
using Game.Code.Patterns;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.Game.Weapons;

/// <summary>Click to throw in a real run: a press on a hand readies it, a click on a monster throws there, and the held
/// charge key charges the readied weapon.</summary>
public class ClickToThrowTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so throws counted in one run cannot
    /// leak into the other.
    /// </summary>
    private readonly DungeonRun _run = new(seed: 3);

    private WeaponThrower Hand(bool left) => _run.World.FindAll<WeaponThrower>().First(h => h._isLeft == left);

    private Vector2 ScreenOf(Vector3 point)
    {
        var screen = CameraManager.Of(_run.World)!.Main!.WorldToScreenPoint(point);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so the game sees the pointer resting
    /// on the target before the button goes down and handles press and release separately.
    /// </summary>
    private void Click(Vector2 at)
    {
        _run.Host.MovePointer(at.X, at.Y);
        _run.Host.Step();
        _run.Host.PressPointer();
        _run.Host.Step();
        _run.Host.ReleasePointer();
        _run.Host.Step();
    }

    /// <summary>
    /// The mode is set before combat begins. The wait gives up after 3600 frames, and one more
    /// second passes before the first fighting monster is returned.
    /// </summary>
    private Monster FirstFight()
    {
        ThrowControls.Of(_run.World).ClickToThrow = true;
        Assert.True(_run.Host.RunUntil(() => DungeonMonsterManager.Instance?.CombatingMonsters is { Count: > 0 }, maxFrames: 60 * 60), "no combat began");
        _run.Host.StepSeconds(1f);
        return DungeonMonsterManager.Instance!.CombatingMonsters[0];
    }

    [Fact]
    public void A_press_on_a_hand_readies_it_and_a_click_on_a_monster_throws_there_and_hits_it()
    {
        var monster = FirstFight();
        var left = Hand(left: true);
        var health = monster.CurrentHealth;

        Click(ScreenOf(left._weaponSlot!.Position));
        Assert.True(left.IsReady);
        Assert.False(left.IsDragging);
        // A second click on the same hand takes the readiness back, so the hand has to be clicked
        // again before the throw below.
        Click(ScreenOf(left._weaponSlot!.Position));
        Assert.False(left.IsReady);

        Click(ScreenOf(left._weaponSlot!.Position));
        Click(ScreenOf(monster.Transform.Position + Vector3.UnitY));

        Assert.False(left.IsReady, $"still ready after a click at {ScreenOf(monster.Transform.Position)} of {_run.World.Screen.Width}x{_run.World.Screen.Height}, thrown {left.Weapon == null}");
        Assert.Null(left.Weapon);
        Assert.Equal(1, RunStatistics.Of(_run.World).Throws);
        // The throw is counted at once, but the weapon still needs time to fly before the health
        // can drop.
        _run.Host.StepSeconds(1.5f);
        Assert.True(monster.CurrentHealth < health, "the thrown weapon missed the clicked monster");
    }

    [Fact]
    public void The_held_charge_key_charges_the_readied_weapon_and_a_click_while_not_ready_throws_nothing()
    {
        var monster = FirstFight();
        var right = Hand(left: false);
        // No hand is ready yet, so this click on the monster must leave the throw count at 0.
        Click(ScreenOf(monster.Transform.Position + Vector3.UnitY));
        Assert.Equal(0, RunStatistics.Of(_run.World).Throws);

        Click(ScreenOf(right._weaponSlot!.Position));
        Assert.True(right.IsReady);
        Assert.False(right.Weapon!.IsCharged);
        _run.Host.PressKey(Key.Space);
        Assert.True(_run.Host.RunUntil(() => right.Weapon!.IsCharged, maxFrames: 120), "holding the charge key did not charge the weapon");
        _run.Host.ReleaseKey(Key.Space);
    }
}
