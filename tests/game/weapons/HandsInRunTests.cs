/*
 * Checks the two hands inside a full dungeon run: switched off while the player walks, switched on
 * by combat, and able to throw. Each test first brings the player to full speed, and those that
 * need a fight then call StartLoneCombat.
 */
using System.Numerics;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Code;
using Game.Content.Weapons;
using Game.Content;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.Game.Weapons;

public class HandsInRunTests
{
    private readonly DungeonRun _run = new();

    private WeaponThrower[] Hands => _run.World.FindAll<WeaponThrower>().ToArray();

    /// <summary>
    /// Raises the combat event for a bare monster instead of waiting for the run to reach a fight,
    /// then steps one frame before the hands are inspected.
    /// </summary>
    private void StartLoneCombat()
    {
        var monster = _run.World.CreateObject("Lone Monster").AddComponent<Monster>();
        EventManager.Instance.Raise(new OnCombatStarted(monster));
        _run.Host.Step();
    }

    [Fact]
    public void The_hands_hold_a_weapon_each_and_are_off_while_the_player_walks()
    {
        _run.WalkAtFullSpeed();
        // Read from the player's toggle, so the count of two covers the hands it controls.
        var hands = _run.Player.GetComponent<PlayerWeaponToggle>()!.weaponControllers;
        Assert.Equal(2, hands.Length);
        foreach (var hand in hands)
        {
            Assert.False(hand.Enabled);
            Assert.False(hand._pointerCollider!.Enabled);
            Assert.NotNull(hand.Weapon);
        }
    }

    [Fact]
    public void A_combat_with_a_single_monster_opens_both_drag_areas()
    {
        _run.WalkAtFullSpeed();
        StartLoneCombat();

        Assert.Equal(2, Hands.Length);
        foreach (var hand in Hands)
        {
            Assert.True(hand.Enabled);
            Assert.True(hand._pointerCollider!.Enabled);
        }
    }

    [Fact]
    public void A_flick_in_a_run_throws_and_is_counted()
    {
        _run.WalkAtFullSpeed();
        StartLoneCombat();
        _run.Host.StepSeconds(0.3f);
        var left = Hands.First(h => h._isLeft);
        var camera = CameraManager.Instance!.Main!;
        var slot = camera.WorldToScreenPoint(left._weaponSlot!.Position);
        var at = new Vector2(slot.X, slot.Y);

        _run.Host.MovePointer(at.X, at.Y);
        _run.Host.Step();
        _run.Host.PressPointer();
        _run.Host.Step();
        Assert.True(left.IsDragging);
        // Thirty frames of 12 pixels carry the pointer 360 pixels up. The release follows without
        // a pause, so the hand is still in motion when it lets go.
        for (var i = 0; i < 30; i++)
        {
            at += new Vector2(0f, 12f);
            _run.Host.MovePointer(at.X, at.Y);
            _run.Host.Step();
        }
        _run.Host.ReleasePointer();
        _run.Host.Step();

        Assert.Equal(1, RunStatistics.Of(_run.World).Throws);
    }
}
