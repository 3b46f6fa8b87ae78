using System.Numerics;
using System.Reflection;
using Game.Code.Gameplay;

namespace Tests.Game.Weapons;

/// <summary>The thrower's own defaults are the general ones; the player's hands author their tuning over them.</summary>
public class ThrowTuningTests
{
    private static object? Field(WeaponThrower thrower, string name) =>
        typeof(WeaponThrower).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(thrower);

    [Fact]
    public void A_new_thrower_carries_the_general_defaults()
    {
        var thrower = new WeaponThrower();
        var expected = new Dictionary<string, object>
        {
            ["_minimumDot"] = 0.2f,
            ["_pointerInfluence"] = new Vector2(0.8f, 0.2f),
            ["_startDisabled"] = true,
            ["_helpOnX"] = 0.5f,
            ["_helpOnY"] = 0.5f,
            ["_helpOnZ"] = 0.5f,
            ["_followSpeed"] = 50f,
            ["_forceMultiplier"] = 0.5f,
            ["_heightMultiplier"] = 0.5f,
            ["_toqueMultiplier"] = 2f,
            ["_curveInfluence"] = 5f,
            ["_minimumForce"] = 1f,
            ["_isLeft"] = false,
            ["_points"] = 10,
            ["_interval"] = 0.2f,
            ["_deathForce"] = Vector3.Zero,
            ["_deathTorque"] = Vector3.Zero,
        };
        foreach (var (name, value) in expected) Assert.True(value.Equals(Field(thrower, name)), $"{name} is {Field(thrower, name)}, not {value}");
    }

    [Theory]
    [InlineData("_followSpeed", 20f, "a follow fraction below 1 per physics step leaves the weapon trailing the pointer, the lever the spin needs")]
    [InlineData("_heightMultiplier", 0.35f, "the general arc carries a throw meant for a monster's body over its head")]
    [InlineData("_toqueMultiplier", 0.15f, "the general spin charges a weapon within two physics steps, so every throw would be charged")]
    [InlineData("_curveInfluence", 1.5f, "the general curve moves a charged throw 5 units aside, into the side wall of a 4-unit corridor")]
    public void The_hands_author_their_own_tuning(string field, float value, string reason)
    {
        var range = new ThrowRange();
        foreach (var hand in new[] { range.Left, range.Right })
            Assert.True(value.Equals(Field(hand, field)), $"{hand.GameObject.Name} {field} is {Field(hand, field)}, not {value}: {reason}");
    }
}
